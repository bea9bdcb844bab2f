using Kolvex;

namespace Infrastructure;

/// <summary>The loader's default text fetch: an HTTP GET whose result is handed back on the calling thread's context.</summary>
internal static class LoaderHttp
{
    private static readonly HttpClient client = new();

    public static void DownloadText(string url, Action<string?> completed)
    {
        var context = SynchronizationContext.Current;
        _ = Fetch(url).ContinueWith(t =>
        {
            string? text = t.IsCompletedSuccessfully ? t.Result : null;
            if (context != null) context.Post(_ => completed(text), null);
            else completed(text);
        }, TaskScheduler.Default);
    }

    private static async Task<string?> Fetch(string url)
    {
        try
        {
            using var response = await client.GetAsync(url).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return null;
            string body = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            return body.GetWithoutBOM();
        }
        catch (Exception)
        {
            // A failed fetch hands back null; the loader logs nothing for a missing text.
            return null;
        }
    }
}
