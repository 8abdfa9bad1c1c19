using System.Numerics;

namespace Marksman.Engine;

/// <summary>
/// Scales the canvas with the window: the reference resolution is matched by width (0), by height
/// (1) or by a blend of both in log space, so the canvas keeps one side of the reference and
/// stretches the other with the window's aspect. The most recently enabled scaler is the one in use;
/// without any, the UI system's own reference and match value apply.
/// </summary>
public sealed class CanvasScaler : Component
{
    Vector2 referenceResolution = new(1280, 720);
    float match;

    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set
        {
            if (!(value.X > 0) || !(value.Y > 0)) throw new ArgumentOutOfRangeException(nameof(value), "The reference resolution is positive on both axes.");
            referenceResolution = value;
        }
    }

    /// <summary>0 keeps the reference width, 1 the reference height.</summary>
    public float MatchWidthOrHeight { get => match; set => match = Math.Clamp(value, 0f, 1f); }

    /// <summary>Screen pixels per canvas unit for the current window size.</summary>
    public float ScaleFactor => (float)UiSystem.ComputeScale(World.Input.ScreenSize, referenceResolution, match);

    protected internal override void OnEnable() => World.Ui.Register(this);
    protected internal override void OnDisable() => World.Ui.Unregister(this);
}
