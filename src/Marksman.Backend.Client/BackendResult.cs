namespace Marksman.Backend.Client;

/// <summary>The outcome of one call: <see cref="Success"/> with <see cref="Data"/>, or an <see cref="Error"/>.</summary>
public sealed class BackendResult<T>
{
    public bool Success => Error == null;
    public T? Data { get; init; }
    public BackendError? Error { get; init; }

    public static BackendResult<T> Ok(T data) => new() { Data = data };
    public static BackendResult<T> Fail(BackendError error) => new() { Error = error };
}
