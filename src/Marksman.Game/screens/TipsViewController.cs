using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // field names as the scenes know them
/// <summary>Shows short self-removing tips over the screen; several can be up at once, each with its own time.</summary>
public sealed class TipsViewController : Component, ITipsView
{
    sealed class Slot
    {
        public TipsViewController? instance;
    }

    /// <summary>The tips of the current scene, set on its first frame; null when the scene has none.</summary>
    public static TipsViewController? Instance
    {
        get
        {
            var c = PerWorld<Slot>.Current.instance;
            return c == null || c.IsDestroyed ? null : c;
        }
    }

    public RectTransform? uiRoot;
    public Template? tipsViewGb;

    protected override void OnStart() => PerWorld<Slot>.Of(World).instance = this;

    protected override void OnDestroy()
    {
        var slot = PerWorld<Slot>.Of(World);
        if (slot.instance == this) slot.instance = null;
    }

    public void ShowTips(string tipsMsg, float showTime)
    {
        if (tipsViewGb == null) return;
        var tip = tipsViewGb.Instantiate(World, uiRoot ?? GameObject.RectTransform);
        tip.Transform.LocalScale = Vector3.One;
        tip.GetComponent<TipsView>()?.SetData(tipsMsg, showTime);
    }
}
#pragma warning restore IDE1006
