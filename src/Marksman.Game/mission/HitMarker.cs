using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// The hit marker at the reticle: a white mark when one of the player's bullets strikes an enemy,
/// a larger red one for a headshot, a little larger again for a kill. It fades out on real time,
/// so slow motion does not hold it on screen.
/// </summary>
public sealed class HitMarker : Component
{
    public UiImage? body;
    public UiImage? head;
    /// <summary>Real seconds a marker stays, fading over the second half.</summary>
    public float showSeconds = 0.45f;

    UiImage? showing;
    float left;

    /// <summary>The last hit shown (for tests and the autopilot's pictures).</summary>
    public ShotHit? Last { get; private set; }

    protected override void OnEnable() => ShotFeedback.Of(World).Hit += OnHit;
    protected override void OnDisable() => ShotFeedback.Of(World).Hit -= OnHit;

    protected override void OnStart()
    {
        body?.GameObject.SetActive(false);
        head?.GameObject.SetActive(false);
    }

    void OnHit(ShotHit hit)
    {
        Last = hit;
        body?.GameObject.SetActive(false);
        head?.GameObject.SetActive(false);
        showing = hit.Head ? head : body;
        if (showing == null) return;
        showing.GameObject.SetActive(true);
        showing.Transform.LocalScale = Vector3.One * (hit.Killed ? 1.25f : 1f);
        left = showSeconds;
        Fade();
    }

    protected override void OnUpdate()
    {
        if (showing == null) return;
        left -= World.Time.UnscaledDeltaTime;
        if (left <= 0)
        {
            showing.GameObject.SetActive(false);
            showing = null;
            return;
        }
        Fade();
    }

    void Fade()
    {
        if (showing == null) return;
        float half = showSeconds * 0.5f;
        showing.Color = showing.Color.WithAlpha(left >= half ? 1f : left / half);
    }

    /// <summary>The marker on screen now, if any.</summary>
    public UiImage? Showing => showing;
}
