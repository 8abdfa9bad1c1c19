namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the scenes know them
/// <summary>The head zone of a creature.</summary>
public sealed class Hit_Head : CreatureHitZone
{
    public Hit_Head()
    {
        Suffix = DamageManager.HeadPart;
        DamageMult = 3.0f;
    }
}
#pragma warning restore IDE1006
