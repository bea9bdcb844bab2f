using System.Security.Cryptography;
using System.Text;
using Kolvex.Engine;

namespace Kolvex;

/// <summary>
/// The framework's core settings: the security options from which the cipher key and the device id are
/// derived, the byte cipher of every stored file, the game's short name and the framework version.
/// The secret texts live only in the shipped "Configs/Core" asset and are wiped from memory once the
/// key has been derived.
/// </summary>
public sealed class Core : StaticConfig<Core>
{
    public SecurityOptions securityOptions = new();

    private string baseDeviceId = "";
    private string deviceId = "";
    private string hashsalt = "";
    private byte[] cryptoKey = [];
    private sealed class RunFacts
    {
        public string? gameName;
        public Func<string> deviceIdentifierSource = DefaultDeviceIdentifier;
    }

    private static RunFacts Facts => World.Current.Services.Get<RunFacts>();

    /// <summary>Where the device's own identifier comes from; the desktop layer may supply its own.</summary>
    public static Func<string> DeviceIdentifierSource
    {
        get => Facts.deviceIdentifierSource;
        set => Facts.deviceIdentifierSource = value;
    }

    public static string Version => "6.3.1";

    public static string BaseDeviceId => Instance.baseDeviceId;
    public static string DeviceId => Instance.deviceId;
    public static string Salt => Instance.hashsalt;

    /// <summary>A copy of the derived cipher key.</summary>
    public static byte[] CryptoKey => (byte[])Instance.cryptoKey.Clone();

    /// <summary>Short name of the game (the last piece of the application identifier unless set).</summary>
    public static string GameName
    {
        get => Facts.gameName ??= GetGameName(Application.Identifier, Application.ProductName);
        set => Facts.gameName = value;
    }

    protected override void OnInitialize()
    {
        string key = securityOptions.cryptokey ?? "";
        string salt = securityOptions.salt ?? "";
        if (key.Length == 0) throw new TemplateException(AssetPath + ".json", "securityOptions.cryptokey", "must be set (every saved file is enciphered with it)");
        if (salt.Length == 0) throw new TemplateException(AssetPath + ".json", "securityOptions.salt", "must be set (every saved file is enciphered with it)");
        baseDeviceId = DeviceIdentifierSource() ?? "";
        deviceId = ComputeMD5(baseDeviceId, salt);
        hashsalt = ComputeMD5(salt, salt);
        cryptoKey = Encoding.ASCII.GetBytes(key + hashsalt);
        repeatedKey = null;
        securityOptions.cryptokey = "";
        securityOptions.salt = "";
        GameName = GetGameName(Application.Identifier, Application.ProductName);
    }

    /// <summary>MD5 of the ASCII bytes of <paramref name="str"/> followed by <paramref name="salt"/>, as 32 upper-case hex digits.</summary>
    public static string ComputeMD5(string str, string salt) =>
        Convert.ToHexString(MD5.HashData(Encoding.ASCII.GetBytes(str + salt)));

    /// <summary>Each byte plus the matching key byte, modulo 256; the result has the input's length.</summary>
    public static byte[] Encrypt(byte[] data) => Cipher(data, Instance.cryptoKey, +1);

    /// <summary><see cref="Encrypt(byte[])"/> into a buffer of the caller (at least as long as the data).</summary>
    public static void Encrypt(ReadOnlySpan<byte> data, Span<byte> into)
    {
        if (into.Length < data.Length) throw new ArgumentException("the buffer is shorter than the data", nameof(into));
        // The key repeated to a whole number of vectors: the profile is enciphered on the main thread at every save.
        var key = Instance.RepeatedKey;
        if (key.Length == 0) throw new InvalidOperationException("no cipher key");
        int width = System.Numerics.Vector<byte>.Count, i = 0;
        while (i < data.Length)
        {
            int n = Math.Min(key.Length, data.Length - i);
            var part = data.Slice(i, n);
            var target = into.Slice(i, n);
            int j = 0;
            for (; j + width <= n; j += width)
                (new System.Numerics.Vector<byte>(part.Slice(j)) + new System.Numerics.Vector<byte>(key, j)).CopyTo(target.Slice(j));
            for (; j < n; j++) target[j] = unchecked((byte)(part[j] + key[j]));
            i += n;
        }
    }

    private byte[]? repeatedKey;

    private byte[] RepeatedKey
    {
        get
        {
            if (repeatedKey != null) return repeatedKey;
            int width = System.Numerics.Vector<byte>.Count;
            var r = new byte[cryptoKey.Length * width];
            for (int i = 0; i < r.Length; i++) r[i] = cryptoKey[i % cryptoKey.Length];
            return repeatedKey = r;
        }
    }

    /// <summary>The inverse of <see cref="Encrypt(byte[])"/>.</summary>
    public static byte[] Decrypt(byte[] data) => Cipher(data, Instance.cryptoKey, -1);

    private static byte[] Cipher(byte[] data, byte[] key, int sign)
    {
        var result = new byte[data.Length];
        for (int i = 0; i < data.Length; i++)
            result[i] = unchecked((byte)(data[i] + sign * key[i % key.Length]));
        return result;
    }

    /// <summary>The last non-empty piece of the identifier, or else the product name without spaces in lower case.</summary>
    public static string GetGameName(string identifier, string productName)
    {
        var pieces = (identifier ?? "").Split('.', StringSplitOptions.RemoveEmptyEntries);
        if (pieces.Length > 0) return pieces[^1];
        return (productName ?? "").Replace(" ", "").ToLowerInvariant();
    }

    private static string DefaultDeviceIdentifier()
    {
        foreach (var path in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
        {
            try
            {
                if (System.IO.File.Exists(path))
                {
                    string id = System.IO.File.ReadAllText(path).Trim();
                    if (id.Length > 0) return id;
                }
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return Environment.MachineName;
    }
}
