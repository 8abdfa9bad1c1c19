namespace Marksman.Engine;

/// <summary>Sound requests of the game; the host plays them.</summary>
public sealed class AudioSystem
{
}
