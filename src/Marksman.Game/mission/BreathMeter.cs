using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // field names as the scope overlay knows them
/// <summary>
/// The breath left to hold, under the scope's lens: a thin bar and a hint. It fills back while
/// the breath returns and turns red when the player ran out and must wait.
/// </summary>
public sealed class BreathMeter : Component
{
    public DesktopControls? controls;
    public UiImage? fill;
    public UiText? hint;
    static readonly Color Full = new(0.85f, 0.9f, 0.95f, 0.9f), Holding = new(0.55f, 0.85f, 1f, 0.95f), Spent = new(0.9f, 0.3f, 0.25f, 0.9f);

    protected override void OnStart() => controls ??= World.FindObjectOfType<DesktopControls>();

    protected override void OnUpdate()
    {
        if (controls == null || fill == null) return;
        fill.FillAmount = controls.Breath;
        fill.Color = controls.HoldingBreath ? Holding : controls.OutOfBreath ? Spent : Full;
        if (hint != null)
            hint.Text = controls.HoldingBreath ? "STEADY" : controls.OutOfBreath ? "CATCHING BREATH" : "HOLD SHIFT TO STEADY";
    }
}
#pragma warning restore IDE1006
