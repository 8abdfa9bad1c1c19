using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // field names as the scenes know them
/// <summary>
/// Shows short self-removing tips, each with its own time. Tips run down a lane, the rectangle of
/// <see cref="uiRoot"/>: the oldest at its top, each newer one a slot below, so two tips never
/// cover each other; when the lane is full the oldest makes room. A scene puts its lane where no
/// other text is, so a tip is never drawn over a label.
/// </summary>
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
    /// <summary>Height of one tip in the lane, and the gap between two.</summary>
    public float tipHeight = 50f;
    public float tipGap = 8f;

    readonly List<GameObject> shown = [];

    RectTransform Lane => uiRoot ?? GameObject.RectTransform!;

    /// <summary>How many tips the lane holds at once (at least one).</summary>
    public int Capacity => Math.Max(1, (int)((Lane.Size.Y + tipGap) / (tipHeight + tipGap)));

    protected override void OnStart() => PerWorld<Slot>.Of(World).instance = this;

    protected override void OnDestroy()
    {
        var slot = PerWorld<Slot>.Of(World);
        if (slot.instance == this) slot.instance = null;
    }

    public void ShowTips(string tipsMsg, float showTime)
    {
        if (tipsViewGb == null) return;
        shown.RemoveAll(t => t.IsDestroyed);
        while (shown.Count >= Capacity)
        {
            Destroy(shown[0]);
            shown.RemoveAt(0);
        }
        var tip = tipsViewGb.Instantiate(World, Lane);
        tip.Transform.LocalScale = Vector3.One;
        tip.GetComponent<TipsView>()?.SetData(tipsMsg, showTime);
        shown.Add(tip);
        LayOut();
    }

    protected override void OnLateUpdate()
    {
        // A tip that has run its time leaves a gap: the ones below move up into it.
        if (shown.RemoveAll(t => t.IsDestroyed) > 0) LayOut();
    }

    void LayOut()
    {
        for (int i = 0; i < shown.Count; i++)
            shown[i].RectTransform?.Place(anchor: new(0.5f, 0), position: new(0, i * (tipHeight + tipGap)), size: new(Lane.Size.X, tipHeight), pivot: new(0.5f, 0));
    }

    /// <summary>The tips on screen, oldest first.</summary>
    public IReadOnlyList<GameObject> Shown
    {
        get
        {
            shown.RemoveAll(t => t.IsDestroyed);
            return shown;
        }
    }
}
#pragma warning restore IDE1006
