using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // field names as the scenes know them
/// <summary>
/// The process-wide pop-up messages: each one fades out over its time and goes (or stays, for a
/// time of 0). The first one made survives scene changes; later copies remove themselves.
/// </summary>
public sealed class Message : Component
{
    sealed class Slot
    {
        public Message? instance;
    }

    static Message? instance
    {
        get
        {
            var m = PerWorld<Slot>.Current.instance;
            return m == null || m.IsDestroyed ? null : m;
        }
        set => PerWorld<Slot>.Current.instance = value;
    }

    /// <summary>The pop-up template, with a text node "Text".</summary>
    public Template? popupMessage;

    protected override void OnCreate()
    {
        if (instance != null && instance != this)
        {
            Enabled = false;
            World.Destroy(GameObject);
            return;
        }
        instance = this;
        World.DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (PerWorld<Slot>.Of(World).instance == this) instance = null;
    }

    public static void PopupMessage(string msg, float destory) => instance?.PopMessage(msg, destory);

    public void PopMessage(string msg, float destory)
    {
        if (popupMessage == null) return;
        var popup = popupMessage.Instantiate(World, Transform);
        if (popup.RectTransform is { } rect) rect.AnchoredPosition = Vector2.Zero;
        popup.Transform.LocalScale = Vector3.One;
        CommonUtils.SetChildText(popup.Transform, "Text", msg);
        if (destory <= 0) return;
        var group = popup.GetComponent<CanvasGroup>() ?? popup.AddComponent<CanvasGroup>();
        World.Tweens.Fade(group, 0, destory).OnComplete(() => World.Destroy(popup));
    }
}
#pragma warning restore IDE1006
