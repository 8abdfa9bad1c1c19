using Marksman.Engine;

namespace Marksman.Desktop.Showcase;

/// <summary>A round dial that empties at a shot and fills back up over the reload time.</summary>
sealed class ReloadDial : Component
{
    UiImage? image;
    double startedAt = double.NegativeInfinity;

    public float ReloadSeconds { get; set; } = 2.5f;

    protected override void OnStart() => image = GetComponent<UiImage>();

    public void Restart() => startedAt = Time.Time;

    protected override void OnUpdate()
    {
        if (image != null) image.FillAmount = (float)Math.Min(1, (Time.Time - startedAt) / ReloadSeconds);
    }
}
