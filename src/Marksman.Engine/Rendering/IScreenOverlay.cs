namespace Marksman.Engine;

/// <summary>
/// A full-screen layer drawn after the UI canvas (ads, store dialogs). It draws with the same
/// commands as the UI, on a canvas of the same size, on top of everything else.
/// </summary>
public interface IScreenOverlay
{
    bool Visible { get; }

    /// <summary>Appends this frame's commands, back to front.</summary>
    void CollectDrawCommands(List<UiDrawCommand> commands);
}
