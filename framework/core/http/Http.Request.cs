namespace Kolvex;

public sealed partial class Http
{
    /// <summary>8 MiB: far above any text or configuration this game downloads, far below what would hurt.</summary>
    public const long DefaultMaxBodyBytes = 8L * 1024 * 1024;

    /// <summary>One request: a GET, or a JSON POST when <see cref="postData"/> is present.</summary>
    public sealed class Request
    {
        public Status status = Status.Ready;
        /// <summary>Per-attempt time limit in unscaled seconds; 0 or less means none.</summary>
        public int timeout;
        /// <summary>Number of attempts.</summary>
        public int efforts = 1;
        public string url = "";
        public string? postData;
        /// <summary>Extra request headers, sent in their order after the fixed ones.</summary>
        public IDictionary<string, string>? header;
        /// <summary>Called once at the end with the status and the body text (none on failure).</summary>
        public Action<Status, string?>? onCompletedText;
        /// <summary>Called once at the end with the status and the raw body (none on failure).</summary>
        public Action<Status, byte[]?>? onCompleted;
        /// <summary>Called once per frame while an attempt runs, with its progress from 0 to 1.</summary>
        public Action<float>? onProgress;
        /// <summary>The largest response body accepted, in bytes; a larger one ends the attempt as an error.</summary>
        public long maxBodyBytes = DefaultMaxBodyBytes;
    }
}
