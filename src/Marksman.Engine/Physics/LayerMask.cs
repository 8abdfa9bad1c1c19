namespace Marksman.Engine;

/// <summary>
/// Names of the 32 layers and bit masks built from them. The first few layers have fixed
/// names; the game names the rest at start-up with <see cref="SetLayerName"/>.
/// </summary>
public static class LayerMask
{
    public const int Default = 0;
    public const int TransparentFx = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int Ui = 5;

    /// <summary>Every layer.</summary>
    public const int AllLayers = -1;
    /// <summary>Every layer but "Ignore Raycast": what a query sees when no mask is given.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    static readonly object gate = new();
    static readonly string[] names = new string[32];

    static LayerMask()
    {
        names[Default] = "Default";
        names[TransparentFx] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[Water] = "Water";
        names[Ui] = "UI";
    }

    /// <summary>Names a layer; an empty name clears it. The built-in layers (0, 1, 2, 4, 5) keep their names.</summary>
    public static void SetLayerName(int layer, string name)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), "Layers run from 0 to 31.");
        ArgumentNullException.ThrowIfNull(name);
        if (layer is Default or TransparentFx or IgnoreRaycast or Water or Ui) throw new InvalidOperationException($"Layer {layer} is built in and keeps its name '{names[layer] ?? ""}'.");
        lock (gate)
        {
            for (int i = 0; i < 32; i++)
                if (i != layer && name.Length > 0 && names[i] == name)
                    throw new InvalidOperationException($"The name '{name}' already belongs to layer {i}.");
            names[layer] = name.Length == 0 ? null! : name;
        }
    }

    /// <summary>The layer of that name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        lock (gate)
        {
            for (int i = 0; i < 32; i++) if (names[i] == name) return i;
        }
        return -1;
    }

    /// <summary>The layer's name, or "" when it has none.</summary>
    public static string LayerToName(int layer)
    {
        if ((uint)layer > 31) return "";
        lock (gate) return names[layer] ?? "";
    }

    /// <summary>A mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public static int MaskOf(int layer) => (uint)layer > 31 ? 0 : 1 << layer;

    public static bool Contains(int mask, int layer) => (uint)layer <= 31 && (mask & (1 << layer)) != 0;
}
