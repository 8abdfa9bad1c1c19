using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// A stretch of tracer that fades out in a moment and goes back to the world's pool (the bullet
/// leaves one per physics step); taken again, it starts at its template's colours.
/// </summary>
public sealed class TracerFade : Component, IPooled
{
    public float seconds = 0.25f;
    float age;
    LineRenderer? line;
    Color start, end;

    protected override void OnCreate()
    {
        line = GetComponent<LineRenderer>();
        if (line != null) { start = line.StartColor; end = line.EndColor; }
    }

    void IPooled.OnReuse()
    {
        age = 0;
        if (line == null) return;
        line.StartColor = start;
        line.EndColor = end;
    }

    protected override void OnUpdate()
    {
        if (line == null) return;
        age += Time.DeltaTime;
        float k = Math.Clamp(1 - age / seconds, 0f, 1f);
        line.StartColor = start.WithAlpha(start.A * k);
        line.EndColor = end.WithAlpha(end.A * k);
        // Gone as soon as it has faded: a bullet leaves one of these every physics step.
        if (k <= 0) World.Pools.Release(GameObject);
    }
}
