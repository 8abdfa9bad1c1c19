using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// The options page opened from the settings panel: one row per option, a label on the left and
/// its control on the right (a slider with its value, an on/off switch, or a choice with arrows).
/// Each row reads its value again whenever the page shows, so it always tells what is stored.
/// To add an option, add one row in <see cref="Build"/>.
/// </summary>
internal static class OptionsPanel
{
    const float Width = 760, RowHeight = 60, Top = 92, LabelX = 40, LabelWidth = 330, ControlX = 390, ControlWidth = 330;
    static readonly Color Calm = new(0.3f, 0.36f, 0.46f);

    public static OptionsPage Build(GameObject canvas)
    {
        var rows = new List<Action<OptionsPage, GameObject, float>>
        {
            (page, panel, y) => Slider(page, panel, y, "MouseSensitivity", "Mouse sensitivity", "MouseSensitivity",
                min: DesktopOptions.MinSensitivity, max: DesktopOptions.MaxSensitivity, step: 0.1f,
                () => DesktopOptions.MouseSensitivity, v => DesktopOptions.MouseSensitivity = v, v => $"{v:0.0}x"),
            (page, panel, y) => Slider(page, panel, y, "ScopeMouseSensitivity", "Scope sensitivity", "ScopeSensitivity",
                min: DesktopOptions.MinSensitivity, max: DesktopOptions.MaxSensitivity, step: 0.1f,
                () => DesktopOptions.ScopeMouseSensitivity, v => DesktopOptions.ScopeMouseSensitivity = v, v => $"{v:0.0}x"),
            (page, panel, y) => Slider(page, panel, y, "SoundVolume", "Volume", "Volume",
                min: 0f, max: 1f, step: 0.05f, () => DesktopOptions.SoundVolume, SetVolume, v => $"{v * 100:0}%"),
            (page, panel, y) => Toggle(page, panel, y, "InvertY", "Invert mouse Y", "InvertY",
                () => DesktopOptions.InvertY, v => DesktopOptions.InvertY = v),
            (page, panel, y) => Toggle(page, panel, y, "Fullscreen", "Full screen (F11)", "Fullscreen",
                () => DesktopOptions.Fullscreen, v => DesktopOptions.Fullscreen = v),
            (page, panel, y) => Choice(page, panel, y, "Language", "Language", "Language",
                () => Localization.knownLanguages, LanguageIndex, SelectLanguage, NativeName),
            (page, panel, y) => Choice(page, panel, y, "Antialiasing", "Antialiasing", "Antialiasing",
                () => AntialiasingNames, () => Array.IndexOf(DesktopOptions.AntialiasingChoices, DesktopOptions.Antialiasing),
                i => DesktopOptions.Antialiasing = DesktopOptions.AntialiasingChoices[i]),
        };

        float height = Top + rows.Count * RowHeight + 40;
        var (shade, panel) = MenuUi.Modal(canvas, "OptionsPanel", Width, height);
        MenuUi.Label("Title", panel, 0, 18, Width, 50, "Options", 38, TextAlign.MiddleCenter, MenuArt.Amber, "OptionsTitle");
        var page = shade.AddComponent<OptionsPage>();
        var close = MenuUi.Button("Button_Close", panel, Width - 64, 14, 48, 48, "X", null, Calm, 24, page.Close);
        page.closeButton = close;
        ModalPanels.Mark(shade, page.Close);

        for (int i = 0; i < rows.Count; i++) rows[i](page, panel, Top + i * RowHeight);
        shade.SetActive(false);
        return page;
    }

    static readonly Lazy<AudioClip> volumeTick = new(() => SoundPresets.Click(seed: 2));

    // A tick at the new volume lets the player hear what they chose.
    static void SetVolume(float volume)
    {
        DesktopOptions.SoundVolume = volume;
        World.Current?.Audio.PlayOneShot(volumeTick.Value);
    }

    // Auto smooths edges on a graphics card and leaves them on a software renderer, where it costs the most.
    static readonly string[] AntialiasingNames = ["Auto", "Off", "2x", "4x"];

    // A language is named in itself, so a player who cannot read the current one still finds theirs.
    static string NativeName(string language) => language switch
    {
        "French" => "Français",
        "German" => "Deutsch",
        "Spanish" => "Español",
        "Italian" => "Italiano",
        "Portuguese" => "Português",
        _ => language,
    };

    static int LanguageIndex()
    {
        var list = Localization.knownLanguages;
        for (int i = 0; i < list.Count; i++)
            if (string.Equals(list[i], Localization.language, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    static void SelectLanguage(int index)
    {
        var list = Localization.knownLanguages;
        if (index < 0 || index >= list.Count) return;
        Localization.language = list[index];
        DesktopOptions.ChosenLanguage = list[index];
        // Every label on screen, shown or hidden, takes the new language now.
        if (World.Current is { } world)
            foreach (var label in world.FindObjectsOfType<UGUILocalize>(includeInactive: true)) label.OnLocalize();
    }

    static GameObject Row(GameObject panel, float y, string name, string label, string key)
    {
        var row = MenuUi.Node(name, panel, 0, y, Width, RowHeight);
        MenuUi.Label("Label", row, LabelX, 6, LabelWidth, RowHeight - 12, label, 26, TextAlign.MiddleLeft, MenuArt.Paper, key);
        return row;
    }

    /// <summary>A slider that moves in steps, with the value written beside it.</summary>
    public static UiSlider Slider(OptionsPage page, GameObject panel, float y, string name, string label, string key,
        float min, float max, float step, Func<float> get, Action<float> set, Func<float, string> format)
    {
        var row = Row(panel, y, name, label, key);
        const float valueWidth = 80;
        var track = MenuUi.Node("Slider", row, ControlX, RowHeight / 2 - 9, ControlWidth - valueWidth - 12, 18);
        MenuUi.Panel(track, new Color(0.22f, 0.25f, 0.31f), radius: 8);
        var fill = MenuUi.Stretch("Fill", track);
        MenuUi.Image(fill, MenuArt.Amber * 0.9f);
        var handle = MenuUi.Node("Handle", track, 0, 0, 26, 34);
        handle.RectTransform!.Place(anchor: new Vector2(0, 0.5f), position: Vector2.Zero, size: new Vector2(26, 34), pivot: new Vector2(0.5f, 0.5f));
        MenuUi.Panel(handle, MenuArt.Paper, radius: 8, raycast: false);
        var valueText = MenuUi.Label("Value", row, ControlX + ControlWidth - valueWidth, 6, valueWidth, RowHeight - 12, "", 24,
            TextAlign.MiddleRight, MenuArt.Paper);

        var slider = track.AddComponent<UiSlider>();
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        // Whole steps of the slider are the option's steps: the stored value never has odd digits.
        int steps = (int)MathF.Round((max - min) / step);
        slider.MinValue = 0;
        slider.MaxValue = steps;
        slider.WholeNumbers = true;
        float ValueAt(float s) => MathF.Round((min + s * step) * 1000) / 1000;
        slider.OnValueChanged.AddListener(s =>
        {
            set(ValueAt(s));
            valueText.Text = format(get());
        });
        page.refreshers.Add(() =>
        {
            float v = get();
            slider.SetValueWithoutNotify(MathF.Round((v - min) / step));
            valueText.Text = format(v);
        });
        return slider;
    }

    /// <summary>An on/off switch whose caption says the state.</summary>
    public static UiButton Toggle(OptionsPage page, GameObject panel, float y, string name, string label, string key,
        Func<bool> get, Action<bool> set)
    {
        var row = Row(panel, y, name, label, key);
        var button = MenuUi.Button("Switch", row, ControlX + ControlWidth - 140, 8, 140, RowHeight - 16, "", null, Calm, 24);
        var caption = MenuUi.Text(MenuUi.Stretch("Text", button.GameObject), "", 24, TextAlign.MiddleCenter, Color.White);
        void Show(bool on)
        {
            caption.Text = Localization.Get(on ? "On" : "Off");
            MenuUi.Tint(button, on ? MenuArt.Steel : Calm);
        }
        button.OnClick.AddListener(() =>
        {
            set(!get());
            Show(get());
        });
        page.refreshers.Add(() => Show(get()));
        return button;
    }

    /// <summary>One of a list, stepped through with arrows on either side of its name.</summary>
    public static UiText Choice(OptionsPage page, GameObject panel, float y, string name, string label, string key,
        Func<IReadOnlyList<string>> choices, Func<int> get, Action<int> set, Func<string, string>? caption = null)
    {
        var row = Row(panel, y, name, label, key);
        const float arrow = 48;
        var text = MenuUi.Label("Value", row, ControlX + arrow + 6, 6, ControlWidth - 2 * arrow - 12, RowHeight - 12, "", 24,
            TextAlign.MiddleCenter, MenuArt.Paper);
        void Show()
        {
            var list = choices();
            int i = get();
            text.Text = i >= 0 && i < list.Count ? (caption?.Invoke(list[i]) ?? list[i]) : "";
        }
        void Step(int by)
        {
            var list = choices();
            if (list.Count == 0) return;
            int i = get();
            set(((i < 0 ? 0 : i + by) % list.Count + list.Count) % list.Count);
            Show();
        }
        MenuUi.Button("Previous", row, ControlX, 6, arrow, RowHeight - 12, "<", null, Calm, 26, () => Step(-1));
        MenuUi.Button("Next", row, ControlX + ControlWidth - arrow, 6, arrow, RowHeight - 12, ">", null, Calm, 26, () => Step(1));
        page.refreshers.Add(Show);
        return text;
    }
}

/// <summary>The options page's behaviour: rows read their values again each time it shows.</summary>
public sealed class OptionsPage : Component
{
    internal readonly List<Action> refreshers = [];
    public UiButton? closeButton;

    protected override void OnEnable()
    {
        foreach (var refresh in refreshers) refresh();
    }

    public void Close()
    {
        GameObject.SetActive(false);
        // Options are few and rarely changed: keep them even if the game is killed right after.
        World.Store?.Save();
    }
}
