namespace Marksman.Engine;

/// <summary>Clips everything below its node, for drawing and for the pointer, to the node's rectangle.</summary>
public sealed class RectMask : Component
{
}
