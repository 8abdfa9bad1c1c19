using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006
/// <summary>
/// Fills its text node with the looked-up text on its first frame and whenever it is enabled
/// again. An empty key takes the node's own content as the key.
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
        var label = GetComponent<ITextLabel>();
        if (string.IsNullOrEmpty(key) && label != null) key = label.Text;
        if (string.IsNullOrEmpty(key)) return;
        var value = Localization.Get(key);
        if (!string.IsNullOrEmpty(value) && label != null) label.Text = value;
    }
}
#pragma warning restore IDE1006
