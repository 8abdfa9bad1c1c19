namespace Marksman.Game;

/// <summary>A string-bus listener or trigger whose argument types do not match the code's listeners.</summary>
public sealed class EventSignatureException(string message) : Exception(message);
