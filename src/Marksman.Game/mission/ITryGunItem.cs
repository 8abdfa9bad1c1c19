namespace Marksman.Game;

/// <summary>A gun of the shop's catalogue as the result screen's try-gun offer needs it.</summary>
public interface ITryGunItem
{
    int GunId { get; }
    string GunName { get; }
}
