namespace Marksman.Engine;

/// <summary>The persistent key-value store of the app's data folder.</summary>
public sealed class KeyValueStore : IDisposable
{
    public void Dispose() { }
}
