namespace Kolvex;

public sealed partial class Http
{
    /// <summary>GET with the raw body.</summary>
    public static Request Download(string url, Action<Status, byte[]?> onCompleted, int timeout = 0, int efforts = 1) =>
        Start(new Request { url = url, onCompleted = onCompleted, timeout = timeout, efforts = efforts });

    /// <summary>GET, or POST when <paramref name="postdata"/> is present, with the raw body.</summary>
    public static Request Download(string url, string? postdata, IDictionary<string, string>? header,
        Action<Status, byte[]?> onCompleted, Action<float>? onProgress = null, int timeout = 0, int efforts = 1) =>
        Start(new Request
        {
            url = url, postData = postdata, header = header, onCompleted = onCompleted,
            onProgress = onProgress, timeout = timeout, efforts = efforts,
        });

    /// <summary>GET or POST with the status and the body text.</summary>
    public static Request DownloadText(string url, string? postdata, IDictionary<string, string>? header,
        Action<Status, string?> onCompletedText, Action<float>? onProgress = null, int timeout = 0, int efforts = 1) =>
        Start(new Request
        {
            url = url, postData = postdata, header = header, onCompletedText = onCompletedText,
            onProgress = onProgress, timeout = timeout, efforts = efforts,
        });

    /// <summary>GET or POST with just the body text (none on failure).</summary>
    public static Request DownloadText(string url, string? postdata, IDictionary<string, string>? header,
        Action<string?> onCompleted, Action<float>? onProgress = null, int timeout = 0, int efforts = 1) =>
        DownloadText(url, postdata, header, (_, text) => onCompleted(text), onProgress, timeout, efforts);

    /// <summary>GET with just the body text (none on failure).</summary>
    public static Request DownloadText(string url, Action<string?> onCompleted, int timeout = 0, int efforts = 1) =>
        DownloadText(url, null, null, onCompleted, null, timeout, efforts);

    /// <summary>GET, or POST when <paramref name="postdata"/> is present, with just the body text.</summary>
    public static Request DownloadText(string url, string? postdata, Action<string?> onCompleted, int timeout = 0, int efforts = 1) =>
        DownloadText(url, postdata, null, onCompleted, null, timeout, efforts);

    private static Request Start(Request request)
    {
        Host.Download(request);
        return request;
    }
}
