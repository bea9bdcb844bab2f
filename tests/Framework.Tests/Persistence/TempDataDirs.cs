using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Kolvex;
using Kolvex.Engine;

namespace Framework.Tests.Persistence;

/// <summary>
/// Fresh persistent-data and cache directories for one test, and a core settings state as a new
/// process would have it. Also derives the cipher key on its own from the shipped asset, so tests can
/// check stored files byte for byte without trusting the code under test.
/// </summary>
public sealed class TempDataDirs : IDisposable
{
    public string Data { get; }
    public string Cache { get; }
    /// <summary>The world of the current run.</summary>
    public HeadlessHost Host { get; private set; }
    private readonly string root;

    public TempDataDirs()
    {
        root = Path.Combine(Path.GetTempPath(), "kolvex-tests-" + Guid.NewGuid().ToString("N"));
        Host = NewRun();
        Data = Application.PersistentDataPath;
        Cache = Application.TemporaryCachePath;
    }

    /// <summary>A new run of the program on the same directories: a fresh world, nothing loaded yet.</summary>
    public HeadlessHost NewRun() => Host = TestApp.Host(Path.Combine(root, "data"));

    /// <summary>The key the shipped "Configs/Core" asset must give: key text + MD5(salt + salt) in hex.</summary>
    public static byte[] ExpectedKey()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "resources", "Configs", "Core.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var options = doc.RootElement.GetProperty("securityOptions");
        string key = options.GetProperty("cryptokey").GetString()!;
        string salt = options.GetProperty("salt").GetString()!;
        string hashsalt = Convert.ToHexString(MD5.HashData(Encoding.ASCII.GetBytes(salt + salt)));
        return Encoding.ASCII.GetBytes(key + hashsalt);
    }

    public static byte[] Encipher(byte[] data, int sign = 1)
    {
        var key = ExpectedKey();
        var result = new byte[data.Length];
        for (int i = 0; i < data.Length; i++) result[i] = (byte)(data[i] + sign * key[i % key.Length]);
        return result;
    }

    public static string ExpectedFileName(string key) =>
        Convert.ToBase64String(Encipher(Encoding.UTF8.GetBytes(key))).Replace('+', 's').Replace('/', 'g').Replace('=', 'n') + ".kolvex";

    /// <summary>The JSON text stored in a key's object file.</summary>
    public string ReadStoredJson(string key) =>
        Encoding.UTF8.GetString(Encipher(File.ReadAllBytes(Path.Combine(Data, ExpectedFileName(key))), -1));

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }
}
