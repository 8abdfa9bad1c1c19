using Marksman.Engine;

namespace Marksman.Game;

/// <summary>The mission's short messages ("No bullet", "TIME+20 HP+100"): shown in the middle of the screen, gone after their seconds.</summary>
public sealed class HudTips : Component, ITipsView
{
    public UiText? label;
    public GameObject? panel;
    float left;

    public void ShowTips(string text, float seconds)
    {
        if (label == null) return;
        label.Text = text;
        left = seconds;
        panel?.SetActive(true);
    }

    protected override void OnStart() => panel?.SetActive(false);

    protected override void OnUpdate()
    {
        if (left <= 0) return;
        left -= Time.UnscaledDeltaTime;
        if (left <= 0) panel?.SetActive(false);
    }
}
