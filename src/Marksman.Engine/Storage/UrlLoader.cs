using Marksman.Engine.Core;

namespace Marksman.Engine.Storage;

/// <summary>
/// A read by address; yield it from a routine to wait for it. Only local files (file://) are read:
/// the game has no reason to fetch anything from the network, so every other scheme is refused.
/// </summary>
public sealed class UrlRequest : IYieldInstruction
{
    private UrlRequest(string url) => Url = url;

    public string Url { get; }
    public bool IsDone { get; private set; }
    public byte[]? Bytes { get; private set; }
    public string? Error { get; private set; }
    public string Text => Bytes == null ? "" : System.Text.Encoding.UTF8.GetString(Bytes);
    bool IYieldInstruction.KeepWaiting => !IsDone;

    public static UrlRequest Get(string url)
    {
        var request = new UrlRequest(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
            request.Fail($"Not an address: {url}");
        else if (uri.Scheme != Uri.UriSchemeFile)
            request.Fail($"Refused to load {url}: only file:// addresses are read");
        else
        {
            try { request.Bytes = File.ReadAllBytes(uri.LocalPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                request.Fail($"Cannot read {url}: {e.Message}");
            }
        }
        request.IsDone = true;
        return request;
    }

    private void Fail(string error)
    {
        Error = error;
        Log.Error(error);
    }
}
