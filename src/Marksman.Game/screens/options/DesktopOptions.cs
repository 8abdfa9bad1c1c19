using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// The desktop player's own options, kept in the persistent store beside the rest of the
/// settings. Every read goes to the store (nothing is cached), so a change made on the options
/// page is seen by the mission at once. Values out of range (another tool wrote them, an older
/// build) are read as the nearest allowed value.
/// </summary>
public static class DesktopOptions
{
    public const string MouseSensitivityKey = "MouseSensitivity";
    public const string ScopeMouseSensitivityKey = "ScopeMouseSensitivity";
    public const string InvertYKey = "InvertY";
    public const string SoundVolumeKey = "SoundVolume";

    /// <summary>The language the player picked on the options page; empty until they pick one.</summary>
    public const string ChosenLanguageKey = "ChosenLanguage";
    public const string AntialiasingKey = "Antialiasing";
    public const string FullscreenKey = "Fullscreen";

    /// <summary>The antialiasing choices in the order the options page steps through them.</summary>
    public static readonly Antialiasing[] AntialiasingChoices = [Antialiasing.Auto, Antialiasing.Off, Antialiasing.X2, Antialiasing.X4];

    /// <summary>Sensitivities are multipliers of the game's own mouse response.</summary>
    public const float MinSensitivity = 0.2f, MaxSensitivity = 3f, DefaultSensitivity = 1f;

    /// <summary>The volume of every sound, 0..1; the settings' sound switch still silences them all.</summary>
    public const float DefaultSoundVolume = 1f;

    static KeyValueStore? Store => World.Current?.Store;

    public static float MouseSensitivity
    {
        get => Sensitivity(MouseSensitivityKey);
        set => SetSensitivity(MouseSensitivityKey, value);
    }

    public static float ScopeMouseSensitivity
    {
        get => Sensitivity(ScopeMouseSensitivityKey);
        set => SetSensitivity(ScopeMouseSensitivityKey, value);
    }

    public static bool InvertY
    {
        get => Store?.GetInt(InvertYKey, 0) == 1;
        set => Store?.SetInt(InvertYKey, value ? 1 : 0);
    }

    public static float SoundVolume
    {
        get
        {
            float v = Store?.GetFloat(SoundVolumeKey, DefaultSoundVolume) ?? DefaultSoundVolume;
            return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : DefaultSoundVolume;
        }
        set
        {
            if (!float.IsFinite(value)) return;
            Store?.SetFloat(SoundVolumeKey, Math.Clamp(value, 0f, 1f));
            if (World.Current is { } world) ApplySoundVolume(world);
        }
    }

    /// <summary>Sets what every sound plays at: the chosen volume, or nothing while the sound switch is off.</summary>
    public static void ApplySoundVolume(World world) =>
        world.Audio.MasterVolume = ArchiveData.GetInstance().GetMusicIsOn() ? SoundVolume : 0f;

    /// <summary>
    /// Whether the game fills the monitor. Reads what is on screen (F11 flips it too); a change is
    /// kept in the store so the next run opens the same way.
    /// </summary>
    public static bool Fullscreen
    {
        get => World.Current?.Screen.FullScreen ?? Store?.GetInt(FullscreenKey, 0) == 1;
        set
        {
            if (World.Current is { } w) w.Screen.FullScreen = value;
            Store?.SetInt(FullscreenKey, value ? 1 : 0);
        }
    }

    /// <summary>Stored as its name; the window takes a change on its next frame.</summary>
    public static Antialiasing Antialiasing
    {
        get => ReadAntialiasing(Store);
        set
        {
            if (!Enum.IsDefined(value)) return;
            Store?.SetString(AntialiasingKey, value.ToString());
            if (World.Current is { } world) world.Render.Antialiasing = value;
        }
    }

    /// <summary>
    /// Puts the stored choices that the window reads into the world (at start), and keeps the store
    /// in step with the window's own full-screen key.
    /// </summary>
    public static void ApplyToWindow(World world)
    {
        world.Render.Antialiasing = ReadAntialiasing(world.Store);
        world.Screen.FullScreen = world.Store?.GetInt(FullscreenKey, 0) == 1;
        world.Screen.Toggled += on => world.Store?.SetInt(FullscreenKey, on ? 1 : 0);
    }

    static Antialiasing ReadAntialiasing(KeyValueStore? store)
    {
        var text = store?.GetString(AntialiasingKey, "") ?? "";
        foreach (var choice in AntialiasingChoices)
            if (choice.ToString() == text) return choice;
        return Antialiasing.Auto;
    }

    /// <summary>The player's own pick of language, which wins over the device's at start ("" for none).</summary>
    public static string ChosenLanguage
    {
        get => Store?.GetString(ChosenLanguageKey, "") ?? "";
        set => Store?.SetString(ChosenLanguageKey, value);
    }

    static float Sensitivity(string key)
    {
        float v = Store?.GetFloat(key, DefaultSensitivity) ?? DefaultSensitivity;
        return float.IsFinite(v) ? Math.Clamp(v, MinSensitivity, MaxSensitivity) : DefaultSensitivity;
    }

    static void SetSensitivity(string key, float value)
    {
        if (!float.IsFinite(value)) return;
        Store?.SetFloat(key, Math.Clamp(value, MinSensitivity, MaxSensitivity));
    }
}
