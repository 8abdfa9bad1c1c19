using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// What the enemies' fire does to the player in one mission: the rounds fired at him and the
/// health they took, and a marker around the reticle pointing toward the shooter of the last
/// round that struck (turning with the view, so it keeps pointing at him), fading in real time.
/// The red glow on the screen edge is <see cref="HUDDamageFlash"/>'s. Put it on the player's hit
/// zone (or below it) so the zone's damage message reaches it.
/// </summary>
public sealed class IncomingFire : Component
{
    /// <summary>The direction marker: a square about the reticle with the mark at its top, turned to point.</summary>
    public UiImage? marker;
    /// <summary>The view whose facing the marker is read against.</summary>
    public Transform? view;
    public DamageManager? damage;
    public float markerSeconds = 1.6f;

    float markerLeft;
    Vector3 from;

    /// <summary>Rounds the enemies fired at the player in this mission.</summary>
    public int EnemyShots { get; private set; }

    /// <summary>Health the player lost to enemy rounds in this mission.</summary>
    public int DamageTaken { get; private set; }

    /// <summary>Rounds that struck the player.</summary>
    public int Hits { get; private set; }

    /// <summary>Where the last round that struck came from.</summary>
    public Vector3 LastFrom => from;

    /// <summary>The indicator of the running world's mission, if there is one.</summary>
    public static IncomingFire? Of(World world) =>
        world.FindSingle<IncomingFire>() is { IsActiveAndEnabled: true } kept ? kept : world.FindObjectOfType<IncomingFire>();

    /// <summary>An enemy fired a round at the player.</summary>
    public void Shot() => EnemyShots++;

    public void OnMessage_HUDDamageFlash(vp_DamageInfo info)
    {
        if (info.Type != vp_DamageInfo.DamageType.Bullet) return;
        int dealt = (int)info.Damage;
        // The message follows the damage: a round that struck a dead player took nothing.
        if (damage != null)
        {
            int before = damage.hp + dealt;
            if (before <= 0) return;
            dealt = Math.Min(dealt, before);
        }
        Hits++;
        DamageTaken += dealt;
        if (info.Source != null && !info.Source.GameObject.IsDestroyed) from = info.Source.Position;
        markerLeft = info.Source != null ? markerSeconds : 0;
        Show();
    }

    /// <summary>The marker's angle on screen, degrees clockwise from straight up, for a shooter at <paramref name="source"/> seen by a view.</summary>
    public static float ScreenAngle(Transform view, Vector3 source)
    {
        var to = source - view.Position;
        var fwd = view.Forward;
        var right = view.Right;
        var flat = new Vector3(fwd.X, 0, fwd.Z);
        if (flat.LengthSquared() > 1e-6f) fwd = Vector3.Normalize(flat);
        float x = Vector3.Dot(to, right), z = Vector3.Dot(to, fwd);
        return MathF.Atan2(x, z) * 180f / MathF.PI;
    }

    protected override void OnUpdate()
    {
        if (markerLeft <= 0) return;
        markerLeft = MathF.Max(0, markerLeft - World.Time.UnscaledDeltaTime);
        Show();
    }

    void Show()
    {
        if (marker == null) return;
        marker.GameObject.SetActive(markerLeft > 0);
        // Full strength for most of its time, then a quick fade.
        marker.Alpha = MathF.Min(1, markerLeft / (markerSeconds * 0.4f));
        var cam = view ?? Camera.Main?.Transform;
        // A positive Z turns a UI node counter-clockwise; the angle is clockwise from straight up.
        if (cam != null && markerLeft > 0) marker.Transform.LocalRotation = MathUtil.FromEuler(0, 0, -ScreenAngle(cam, from));
    }
}
