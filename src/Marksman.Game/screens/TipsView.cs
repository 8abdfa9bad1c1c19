using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // field names as the tip template knows them
/// <summary>One tip: a line of text that removes itself after its time of running game time.</summary>
public sealed class TipsView : Component
{
    public UiText? tipsLable;

    public void SetData(string tipsMsg, float showTime)
    {
        Transform.LocalPosition = Vector3.Zero;
        if (tipsLable != null) tipsLable.Text = tipsMsg;
        // Game time: a tip shown during a pause stays until the game runs again.
        Invoke(Disappear, showTime);
    }

    public void Disappear() => Destroy(GameObject);
}
#pragma warning restore IDE1006
