/*
 * Fetches a picture's bytes in a background task and passes them to a callback. Get first refuses
 * a bad address or a missing network, then reads the body under a time and a size limit. Refusals
 * and downloads alike are answered through the world's MainThread, so the callback may touch game
 * objects.
 */
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// Downloads of promotion pictures: off the main thread, http and https only, at most
/// <see cref="PromotionInput.MaxPictureBytes"/>, the outcome handed back on the main thread
/// (the bytes, or null and the reason). Nothing is asked without the network.
/// </summary>
public static class PictureFetch
{
    /// <summary>
    /// Covers the whole exchange, since one token goes to the request and to each read of the body.
    /// </summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(15);

    public static void Get(World world, string address, Action<byte[]?, string> done)
    {
        var platform = GamePlatform.Of(world);
        string? refusal = !PromotionInput.IsWebAddress(address) ? "not an http or https address"
            : !platform.Network.IsInternetReachable ? "no network" : null;
        if (refusal != null)
        {
            world.MainThread.Post(() => done(null, refusal));
            return;
        }
        var http = platform.Http;
        Task.Run(async () =>
        {
            byte[]? bytes = null;
            string error = "";
            try
            {
                using var timeout = new CancellationTokenSource(Timeout);
                // Returns once the headers are in, so the stated size can be checked before the
                // body is read.
                using var answer = await http.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, timeout.Token);
                if (!answer.IsSuccessStatusCode) error = $"HTTP {(int)answer.StatusCode}";
                else if (answer.Content.Headers.ContentLength > PromotionInput.MaxPictureBytes) error = $"a body of {answer.Content.Headers.ContentLength} bytes";
                else
                {
                    await using var body = await answer.Content.ReadAsStreamAsync(timeout.Token);
                    using var copy = new MemoryStream();
                    var buffer = new byte[81920];
                    int n;
                    // A body without a stated length passes the header check, as null is not
                    // greater than the limit, so the size is counted again while reading.
                    while ((n = await body.ReadAsync(buffer, timeout.Token)) > 0)
                    {
                        copy.Write(buffer, 0, n);
                        if (copy.Length > PromotionInput.MaxPictureBytes) { error = "a body over the size limit"; break; }
                    }
                    // Keeps a body cut off at the limit from being handed back as a picture.
                    if (error.Length == 0) bytes = copy.ToArray();
                }
            }
            catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException or InvalidOperationException)
            {
                // The token is cancelled by the timer alone, so a cancellation is reported as a
                // timeout.
                error = e is OperationCanceledException ? "no answer in time" : e.Message;
            }
            world.MainThread.Post(() => done(bytes, error));
        });
    }
}
