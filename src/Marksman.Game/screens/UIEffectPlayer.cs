using Marksman.Engine;

namespace Marksman.Game;

/// <summary>Puts a UI effect's whole subtree on the UI layer.</summary>
public sealed class UIEffectPlayer : Component
{
    public const int UiLayer = 5;

    protected override void OnCreate()
    {
        // Nodes get their kind of transform when they are made, so one without a rectangle keeps its own.
        SetLayer(Transform);
    }

    static void SetLayer(Transform t)
    {
        t.GameObject.Layer = UiLayer;
        foreach (var child in t.Children) SetLayer(child);
    }
}
