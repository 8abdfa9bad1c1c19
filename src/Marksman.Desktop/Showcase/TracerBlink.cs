using Marksman.Engine;

namespace Marksman.Desktop.Showcase;

/// <summary>Shows a tracer line briefly at a steady interval, like repeated shots.</summary>
sealed class TracerBlink : Component
{
    LineRenderer? line;
    public float Interval { get; set; } = 0.9f;
    public float Shown { get; set; } = 0.5f;

    protected override void OnStart() => line = GetComponent<LineRenderer>();

    double flashUntil;

    /// <summary>Shows the tracer now for a moment, whatever the rhythm.</summary>
    public void Flash() => flashUntil = Time.Time + 0.35;

    protected override void OnUpdate()
    {
        if (line != null) line.Visible = Time.Time % Interval < Shown || Time.Time < flashUntil;
    }
}
