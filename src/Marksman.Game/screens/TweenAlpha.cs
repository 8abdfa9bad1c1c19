using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006
/// <summary>Pulses the alpha of its text between its own value and <see cref="to"/>, back and forth while enabled.</summary>
public sealed class TweenAlpha : Component
{
    public float to;
    public float duration = 1;

    Tween? tween;

    protected override void OnEnable()
    {
        var text = GetComponent<UiText>();
        if (text == null) return;
        tween = World.Tweens.Fade(text, to, duration).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDisable()
    {
        tween?.Kill();
        tween = null;
    }
}
#pragma warning restore IDE1006
