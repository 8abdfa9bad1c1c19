using Marksman.Engine;

namespace Marksman.Game;

/// <summary>A stretch of tracer that fades out in a moment and goes (the bullet leaves one per physics step).</summary>
public sealed class TracerFade : Component
{
    public float seconds = 0.25f;
    float age;
    LineRenderer? line;
    Color start, end;

    protected override void OnStart()
    {
        line = GetComponent<LineRenderer>();
        if (line != null) { start = line.StartColor; end = line.EndColor; }
    }

    protected override void OnUpdate()
    {
        if (line == null) return;
        age += Time.DeltaTime;
        float k = Math.Clamp(1 - age / seconds, 0f, 1f);
        line.StartColor = start.WithAlpha(start.A * k);
        line.EndColor = end.WithAlpha(end.A * k);
        // Gone as soon as it has faded: a bullet leaves one of these every physics step.
        if (k <= 0) Destroy(GameObject);
    }
}
