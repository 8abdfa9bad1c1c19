using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006
/// <summary>Takes the size of another rectangle on its first frame.</summary>
public sealed class ToPrentRect : Component
{
    public RectTransform? parent;

    protected override void OnStart()
    {
        if (parent == null || GameObject.RectTransform is not { } own) return;
        var size = parent.Size;
        own.SetWidth(size.X);
        own.SetHeight(size.Y);
    }
}
#pragma warning restore IDE1006
