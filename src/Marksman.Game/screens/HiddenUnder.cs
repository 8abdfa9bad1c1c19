using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// Keeps this node's pictures from being drawn while another node lies on top of it (the sound
/// switch's "off" picture over its "on" one, both active right after a press), so a see-through
/// picture on top never shows the one below through its gaps.
/// </summary>
public sealed class HiddenUnder : Component
{
    public GameObject? over;

    protected override void OnEnable() => Follow();

    protected override void OnLateUpdate() => Follow();

    void Follow()
    {
        bool hidden = over != null && !over.IsDestroyed && over.ActiveSelf;
        foreach (var g in GameObject.GetComponents<UiGraphic>()) g.Enabled = !hidden;
    }
}
