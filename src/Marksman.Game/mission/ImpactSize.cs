using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// Keeps a bullet's impact readable at any range: a puff sized for a few metres would be a pixel
/// at two hundred, so the effect grows with its distance from the view until it covers about
/// <see cref="MinPixels"/> of the screen's height. Sizes are taken from the template each time,
/// so a reused effect never grows twice.
/// </summary>
public sealed class ImpactSize : Component
{
    /// <summary>How tall, in 720-line screen pixels, the puff should at least look halfway through its life.</summary>
    public float MinPixels = 30f;

    /// <summary>How far along the hit normal it is lifted, as a share of its grown size.</summary>
    public float Lift = 0.3f;

    (ParticleEmitter e, float start, float end, float speedMin, float speedMax, float radius, float gravityY)[]? baseline;

    /// <summary>The growth for an effect at <paramref name="distance"/> seen with <paramref name="fieldOfView"/> degrees.</summary>
    public static float GrowthAt(float distance, float fieldOfView, float worldSize, float minPixels)
    {
        if (worldSize <= 0 || distance <= 0) return 1f;
        float span = 2f * distance * MathF.Tan(fieldOfView * MathF.PI / 360f);
        float needed = minPixels / 720f * span;
        return Math.Clamp(needed / worldSize, 1f, 40f);
    }

    /// <summary>Sizes the effect for the view that sees it.</summary>
    public void Fit(Camera? camera)
    {
        baseline ??= [.. GetComponentsInChildren<ParticleEmitter>(true).Select(e => (e, e.StartSize, e.EndSize, e.SpeedMin, e.SpeedMax, e.EmitRadius, e.Gravity.Y))];
        // Particles grow or shrink over their life: their middle size is what the eye catches.
        float largest = baseline.Length == 0 ? 0 : baseline.Max(b => (b.start + b.end) / 2);
        float k = camera == null ? 1f : GrowthAt(System.Numerics.Vector3.Distance(camera.Transform.Position, Transform.Position), camera.FieldOfView, largest, MinPixels);
        // Lift it off the surface along the hit normal, so a road or a floor laid just above the
        // collider does not hide its lower half.
        Transform.Position += Transform.Forward * (Lift * largest * k);
        foreach (var (e, start, end, speedMin, speedMax, radius, gravityY) in baseline)
        {
            // Everything scales together, so the puff keeps its shape: sizes, spread speeds, fall.
            e.StartSize = start * k;
            e.EndSize = end * k;
            e.SpeedMin = speedMin * k;
            e.SpeedMax = speedMax * k;
            e.EmitRadius = radius * k;
            e.Gravity = e.Gravity with { Y = gravityY * k };
        }
    }
}
