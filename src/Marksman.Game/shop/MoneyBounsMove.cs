using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006
/// <summary>A reward popup that rises by <see cref="distance"/> over <see cref="time"/> seconds and then goes.</summary>
public sealed class MoneyBounsMove : Component
{
    public float distance = 60;
    public float time = 1;

    protected override void OnStart()
    {
        Tween tween;
        if (GameObject.RectTransform is { } rect)
        {
            // On the canvas Y grows downward, so rising is a smaller Y.
            tween = World.Tweens.MoveLocalY(rect, rect.LocalPosition.Y - distance, time);
        }
        else
        {
            tween = World.Tweens.MoveY(Transform, Transform.Position.Y + distance, time);
        }
        tween.OnComplete(() => Destroy(GameObject));
    }
}
#pragma warning restore IDE1006
