namespace Marksman.Engine;

/// <summary>A component whose node's rectangle catches the pointer (graphics, invisible touch areas).</summary>
public interface IRaycastTarget
{
    bool RaycastTarget { get; }
}
