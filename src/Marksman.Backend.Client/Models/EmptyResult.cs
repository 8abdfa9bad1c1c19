namespace Marksman.Backend.Client;

/// <summary>An answer whose data carries nothing.</summary>
public sealed class EmptyResult
{
}
