using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006
/// <summary>
/// Fills its text node with the looked-up text on its first frame and whenever it is enabled
/// again. An empty key takes the node's own content as the key. When nothing is found (no table
/// at all) the node keeps the text it was authored with.
/// </summary>
public sealed class UGUILocalize : Component
{
    public string key = "";
    public bool mStarted;

    protected override void OnStart()
    {
        mStarted = true;
        OnLocalize();
    }

    protected override void OnEnable()
    {
        if (mStarted) OnLocalize();
    }

    public void OnLocalize()
    {
        var text = GetComponent<UiText>();
        var label = text == null ? GetComponent<ITextLabel>() : null;
        if (text == null && label == null) return;
        if (string.IsNullOrEmpty(key)) key = text?.Text ?? label!.Text;
        if (string.IsNullOrEmpty(key)) return;
        var value = Localization.Get(key);
        if (string.IsNullOrEmpty(value)) return;
        if (text != null) text.Text = value;
        else label!.Text = value;
    }
}
#pragma warning restore IDE1006
