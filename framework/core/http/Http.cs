using System.Collections;
using System.Net.Http.Headers;
using System.Text;
using Kolvex.Engine;

namespace Kolvex;

/// <summary>
/// A callback-style HTTP client. Requests run as routines on one host object per world, with
/// a per-attempt time-out on unscaled time and retries one second of game time apart; the callbacks
/// run once, on the main thread, after the last attempt. Every attempt is logged, credential header
/// values hidden.
/// </summary>
public sealed partial class Http : Behaviour
{
    /// <summary>The scene's host object, if it was made.</summary>
    public static Http? instance => SceneSingleton.Find<Http>();

    private static readonly UTF8Encoding utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Creates the persistent "Internet" object that runs every request.</summary>
    [StartupHook(StartupPhase.BeforeSceneLoad)]
    public static void Initialize()
    {
        if (instance.IsLive()) return;
        var go = new SceneObject("Internet");
        EngineObject.DontDestroyOnLoad(go);
        go.AddComponent<Http>();
    }

    private static Http Host
    {
        get
        {
            var found = instance;
            if (found.IsLive()) return found;
            Initialize();
            return instance!;
        }
    }

    /// <summary>Starts the request's routine on this host.</summary>
    public Routine Download(Request request) => StartRoutine(Run(request));

    private IEnumerator Run(Request request)
    {
        int efforts = Math.Max(1, request.efforts);
        for (int attempt = 1; attempt <= efforts; attempt++)
        {
            string method = request.postData != null ? "POST" : "GET";
            HttpTransfer transfer;
            try
            {
                transfer = new HttpTransfer(BuildMessage(request, method), request.postData != null ? utf8.GetBytes(request.postData) : null, request.maxBodyBytes);
            }
            catch (Exception e)
            {
                // A malformed address or header: no attempt can succeed.
                Log.Error($"\n{method} {HttpHeaderLog.Url(request.url)}\nError: {e.Message}\n");
                request.status = Status.NetworkError;
                break;
            }
            LogRequest(request, method);

            float start = Time.UnscaledTime;
            request.status = Status.Downloading;
            transfer.Start();
            while (!transfer.IsDone)
            {
                Report(request.onProgress, transfer.Progress);
                if (request.timeout >= 1 && Time.UnscaledTime - start > request.timeout) break;
                yield return null;
            }

            bool finished = transfer.IsDone;
            if (!finished) transfer.Cancel();
            LogResponse(request, method, transfer, finished);
            bool success = finished && transfer.ResponseCode >= 200 && transfer.ResponseCode <= 299 && transfer.Error.Length == 0;
            byte[] body = finished ? transfer.Body : [];
            if (success)
            {
                request.status = Status.Done;
                transfer.Dispose();
                Complete(request, WithoutByteOrderMark(body), body);
                yield break;
            }
            request.status = finished && transfer.IsHttpError ? Status.ServerError : Status.NetworkError;
            transfer.Dispose();
            if (attempt < efforts) yield return new WaitForSeconds(1f);
        }
        Complete(request, null, null);
    }

    private static HttpRequestMessage BuildMessage(Request request, string method)
    {
        var message = new HttpRequestMessage(request.postData != null ? HttpMethod.Post : HttpMethod.Get, request.url);
        if (request.postData != null)
        {
            var content = new ByteArrayContent(utf8.GetBytes(request.postData));
            content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            message.Content = content;
        }
        SetHeader(message, "Accept", "*/*");
        SetHeader(message, "Cache-Control", "no-cache, no-store, must-revalidate");
        if (request.header != null)
            foreach (var (name, value) in request.header) SetHeader(message, name, value);
        return message;
    }

    // A later header of the same name replaces the earlier one; body headers go on the body.
    private static void SetHeader(HttpRequestMessage message, string name, string value)
    {
        message.Headers.Remove(name);
        if (message.Headers.TryAddWithoutValidation(name, value)) return;
        if (message.Content != null)
        {
            message.Content.Headers.Remove(name);
            if (message.Content.Headers.TryAddWithoutValidation(name, value)) return;
        }
        throw new ArgumentException($"The header '{name}' cannot be sent with a {message.Method} request");
    }

    private static void LogRequest(Request request, string method)
    {
        var sb = new StringBuilder();
        sb.Append('\n').Append(method).Append(' ').Append(HttpHeaderLog.Url(request.url));
        if (request.header != null) sb.Append("\nHeader: ").Append(HttpHeaderLog.Format(request.header));
        // Bodies carry player data and keys: the log shows their size and shape only.
        if (request.postData != null) sb.Append("\nPostData:").Append(HttpHeaderLog.Body(request.postData, utf8.GetByteCount(request.postData)));
        sb.Append('\n');
        Log.Info(sb.ToString());
    }

    private static void LogResponse(Request request, string method, HttpTransfer transfer, bool finished)
    {
        // An attempt cut off by the time-out is still being written by its task: report only what is safe to read.
        string error = finished ? transfer.Error : "Request timeout";
        var sb = new StringBuilder();
        sb.Append("\nDownloaded ").Append(transfer.DownloadedBytes).Append(" Bytes from ").Append(method).Append(' ').Append(HttpHeaderLog.Url(request.url))
          .Append("\nResponseCode: ").Append(finished ? transfer.ResponseCode : 0)
          .Append("\nHeader: ").Append(HttpHeaderLog.Format(finished ? transfer.ResponseHeaders : []))
          .Append("\nError: ").Append(error.Length == 0 ? "No error" : error)
          .Append("\nBody: ").Append(finished ? HttpHeaderLog.Body(Preview(transfer.Body), transfer.Body.Length) : "none")
          .Append('\n');
        Log.Info(sb.ToString());
    }

    // Only the start is decoded: the preview never needs the whole body.
    private static string Preview(byte[] body) =>
        utf8.GetString(body, 0, Math.Min(body.Length, HttpHeaderLog.PreviewLength * 4));

    private static string WithoutByteOrderMark(byte[] body)
    {
        string text = utf8.GetString(body);
        return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
    }

    private static void Complete(Request request, string? text, byte[]? data)
    {
        if (request.onCompletedText != null)
        {
            try { request.onCompletedText(request.status, text); }
            catch (Exception e) { Log.Exception(e); }
        }
        if (request.onCompleted != null)
        {
            try { request.onCompleted(request.status, data); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    private static void Report(Action<float>? onProgress, float progress)
    {
        if (onProgress == null) return;
        try { onProgress(progress); }
        catch (Exception e) { Log.Exception(e); }
    }
}
