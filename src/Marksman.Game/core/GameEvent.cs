namespace Marksman.Game;

/// <summary>One delivery of a game event: the id and its optional payload (receivers check its type).</summary>
public sealed class GameEvent(int id, object? data)
{
    public int id = id;
    public object? data = data;

    public override string ToString() => $"GameEvent({id}, {data ?? "no data"})";
}
