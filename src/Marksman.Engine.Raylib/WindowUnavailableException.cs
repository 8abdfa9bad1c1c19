namespace Marksman.Engine.Raylib;

/// <summary>No window could be opened (no display, no OpenGL 3.3).</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
