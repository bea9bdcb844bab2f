/*
 * Tells callbacks how a request ended.
 */
namespace Kolvex;

public sealed partial class Http
{
    /// <summary>Progress of a request.</summary>
    public enum Status
    {
        Ready,
        Downloading,
        Done,
        /// <summary>
        /// Also covers time-outs, malformed addresses and oversized bodies.
        /// </summary>
        NetworkError,
        ServerError,
    }
}
