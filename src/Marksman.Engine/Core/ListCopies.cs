namespace Marksman.Engine;

/// <summary>
/// Copies of a collection to walk while the walk's callbacks may change it, their storage kept
/// for the next walk so a frame allocates none. A walk inside a walk takes a copy of its own.
/// </summary>
internal sealed class ListCopies<T>
{
    readonly Stack<List<T>> free = new();

    public List<T> Take(IReadOnlyCollection<T> source)
    {
        var copy = free.Count > 0 ? free.Pop() : new List<T>(source.Count);
        copy.AddRange(source);
        return copy;
    }

    public void Give(List<T> copy)
    {
        copy.Clear();
        free.Push(copy);
    }
}
