/*
 * Switches a background picture between its on and off looks through IsOn, which swaps sprite and
 * tint and shows or hides the logo. OnCreate must have read the picture's tint before the first
 * dimming, since that tint is what on restores. The latest instance is kept per world.
 */
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // field names as the scenes know them
/// <summary>A two-state picture with a logo: on shows the on picture, the logo and the original tint; off dims it.</summary>
public sealed class RunBackGround : Component
{
    sealed class Slot
    {
        public RunBackGround? instance;
    }

    /// <summary>The last one created.</summary>
    public static RunBackGround? instance
    {
        get => PerWorld<Slot>.Current.instance;
        private set => PerWorld<Slot>.Current.instance = value;
    }

    public UiImage? _backRawImage;
    public Sprite? _onStateTexture;
    public Sprite? _offStateTexture;
    public GameObject? logoImage;
    public Color oldColor = Color.White;
    public Color offColor = new(90 / 255f, 90 / 255f, 90 / 255f, 1f);

    protected override void OnCreate()
    {
        instance = this;
        if (_backRawImage != null) oldColor = _backRawImage.Color;
        // The same grey as the field's initial value (90 / 255 = 0.3529412); it replaces an
        // offColor set before creation.
        offColor = new Color(0.3529412f, 0.3529412f, 0.3529412f, 1f);
    }

    protected override void OnDestroy()
    {
        // Only the registered one clears the slot, so destroying an older one leaves its successor
        // in place.
        if (PerWorld<Slot>.Of(World).instance == this) instance = null;
    }

    public void IsOn(bool isOn)
    {
        if (_backRawImage != null)
        {
            _backRawImage.Sprite = isOn ? _onStateTexture : _offStateTexture;
            _backRawImage.Color = isOn ? oldColor : offColor;
        }
        logoImage?.SetActive(isOn);
    }
}
#pragma warning restore IDE1006
