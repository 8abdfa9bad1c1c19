namespace Marksman.Engine;

public enum StoreValueType { Int = 1, Float = 2, String = 3 }

/// <summary>One stored key with its type and value.</summary>
public readonly record struct StoreEntry(string Key, StoreValueType Type, object Value);
