/*
 * Sets its object's light each frame to a base plus three sines of the clock.
 */
using Marksman.Engine;

namespace Marksman.Desktop.Showcase;

/// <summary>Makes a light waver like a fire.</summary>
sealed class Flicker : Component
{
    Light? light;
    public float Base { get; set; } = 2f;
    public float Amount { get; set; } = 0.6f;

    protected override void OnStart() => light = GetComponent<Light>();

    protected override void OnUpdate()
    {
        if (light == null) return;
        float t = Time.TimeF;
        // The weights sum to 1, so the defaults keep the intensity within 1.4 and 2.6.
        light.Intensity = Base + Amount * (MathF.Sin(t * 13f) * 0.5f + MathF.Sin(t * 7.3f + 1f) * 0.3f + MathF.Sin(t * 23f) * 0.2f);
    }
}
