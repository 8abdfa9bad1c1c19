using System.Numerics;

namespace Marksman.Engine;

/// <summary>The UI canvas: reference size, scaler and pointer routing.</summary>
public sealed class UiSystem
{
    readonly World world;
    internal UiSystem(World world) => this.world = world;
    public Vector2 ReferenceSize { get; set; } = new(1280, 720);
    public Vector2 CanvasSize => ReferenceSize;
    internal void ProcessInput() { }
    /// <summary>Appends the canvas's draw commands, back to front (none until the UI model lands).</summary>
    public void CollectDrawCommands(List<UiDrawCommand> commands) { }
}
