/*
 * Tracks the fetch: Fetching spans the retries, Failed follows the tenth failure.
 */
namespace Infrastructure;

public static partial class Analytics
{
    public enum RemoteConfigState
    {
        Fetching = 0,
        Failed = 1,
        Received = 2,
    }
}
