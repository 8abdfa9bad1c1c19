using Marksman.Engine;

namespace Marksman.Desktop.Showcase;

/// <summary>Sweeps an outline's alpha up and down between two values, like an enemy highlight.</summary>
sealed class OutlinePulse : Component
{
    Outline? outline;
    public float Min { get; set; } = 0.2f;
    public float Max { get; set; } = 0.8f;
    public float SecondsPerSweep { get; set; } = 1.2f;

    protected override void OnStart() => outline = GetComponent<Outline>();

    protected override void OnUpdate()
    {
        if (outline == null) return;
        float phase = (float)(Time.Time / SecondsPerSweep % 2.0);
        float t = phase < 1 ? phase : 2 - phase;
        outline.Color = outline.Color.WithAlpha(Min + (Max - Min) * t);
    }
}
