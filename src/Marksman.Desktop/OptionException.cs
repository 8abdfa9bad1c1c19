namespace Marksman.Desktop;

/// <summary>A command line that cannot be run; the message is the one line the user sees.</summary>
public sealed class OptionException(string message) : Exception(message);
