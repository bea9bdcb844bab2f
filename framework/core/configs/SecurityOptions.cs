namespace Kolvex;

/// <summary>
/// The secret texts from which the cipher key and the hash salt are derived. They come from the
/// shipped core settings asset and must never change for an installation: every stored file depends
/// on them.
/// </summary>
[Serializable]
public sealed class SecurityOptions
{
    public string cryptokey = "";
    public string salt = "";
}
