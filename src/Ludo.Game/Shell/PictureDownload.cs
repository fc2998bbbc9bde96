using Ludo.Engine.Core;
using Ludo.Engine.Graphics;

namespace Zorvik;

/// <summary>
/// Downloads a picture (a promotion banner) and decodes it off the main thread. Whatever goes wrong (no address, no
/// answer in time, a body over <see cref="MaxBytes"/>, a picture over <see cref="MAX_SIDE"/> pixels a side, bytes that
/// are no picture) ends in a null sprite, and is logged; the callback runs once, on the main thread.
/// </summary>
public sealed class PictureDownload
{
    public const int MAX_SIDE = 2048;

    private static readonly HttpClient Http = new() { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

    /// <summary>How long the whole download may take.</summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(10);

    public long MaxBytes { get; set; } = 2 * 1024 * 1024;

    /// <summary>The download service of <paramref name="context"/>.</summary>
    public static PictureDownload For(EngineContext context) => context.GetOrCreate<PictureDownload>();

    public void Fetch(EngineContext context, string? address, Action<Sprite?> onDone)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            context.Dispatcher.Post(() => onDone(null));
            return;
        }
        var decoder = ImageDecoding.For(context);
        var (timeout, maxBytes) = (Timeout, MaxBytes);
        _ = Task.Run(async () =>
        {
            var sprite = await DownloadAsync(uri, decoder, timeout, maxBytes);
            context.Dispatcher.Post(() => onDone(sprite));
        });
    }

    private static async Task<Sprite?> DownloadAsync(Uri uri, IImageDecoder decoder, TimeSpan timeout, long maxBytes)
    {
        try
        {
            using var cancel = new CancellationTokenSource(timeout);
            using var response = await Http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cancel.Token);
            if (!response.IsSuccessStatusCode)
                return Refused(uri, $"the server answered {(int)response.StatusCode}");
            if (response.Content.Headers.ContentLength > maxBytes)
                return Refused(uri, $"it is larger than {maxBytes} bytes");
            await using var body = await response.Content.ReadAsStreamAsync(cancel.Token);
            if (await ReadAtMostAsync(body, maxBytes, cancel.Token) is not { } bytes)
                return Refused(uri, $"it is larger than {maxBytes} bytes");
            return decoder.Decode(uri.AbsolutePath, bytes, MAX_SIDE) ?? Refused(uri, $"it is not a picture of at most {MAX_SIDE} pixels a side");
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or ArgumentException)
        {
            return Refused(uri, e is OperationCanceledException ? $"it did not arrive within {timeout.TotalSeconds:0.#} s" : e.Message);
        }
    }

    private static Sprite? Refused(Uri uri, string reason)
    {
        EngineLog.Info($"The picture {uri} was not loaded: {reason}.");
        return null;
    }

    /// <summary>The body, or null when it is longer than <paramref name="maxBytes"/>.</summary>
    private static async Task<byte[]?> ReadAtMostAsync(Stream body, long maxBytes, CancellationToken cancellationToken)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int read;
        while ((read = await body.ReadAsync(chunk, cancellationToken)) > 0)
        {
            if (buffer.Length + read > maxBytes) return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }
}
