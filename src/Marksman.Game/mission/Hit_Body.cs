namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the scenes know them
/// <summary>The body zone of a creature.</summary>
public sealed class Hit_Body : CreatureHitZone
{
    public Hit_Body()
    {
        Suffix = 0;
        DamageMult = 1.0f;
    }
}
#pragma warning restore IDE1006
