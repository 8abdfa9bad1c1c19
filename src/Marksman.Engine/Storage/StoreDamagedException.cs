namespace Marksman.Engine;

/// <summary>The file is a database, but not one of ours: it is moved aside like a damaged file.</summary>
sealed class StoreDamagedException(string message) : Exception(message);
