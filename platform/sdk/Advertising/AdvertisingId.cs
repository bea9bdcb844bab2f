using Kolvex.Engine;

namespace Kolvex.Sdk;

/// <summary>
/// The advertising identifier on the desktop, which has none of its own: a random id made once per
/// installation and kept in <see cref="FileName"/> of the data directory (delete it to reset, as a
/// phone's settings would). Tracking is reported as allowed.
/// </summary>
public static class AdvertisingId
{
    public const string FileName = "advertising-id";

    /// <summary>Answers at once: the id, whether tracking is allowed, and an error text (empty).</summary>
    public static void Request(Action<string, bool, string> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        answer(Get(), true, "");
    }

    public static string Get()
    {
        string file = Path.Combine(Application.PersistentDataPath, FileName);
        try
        {
            if (File.Exists(file))
            {
                string stored = File.ReadAllText(file).Trim();
                if (Guid.TryParse(stored, out _)) return stored;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        string made = Guid.NewGuid().ToString("D");
        try { PrivateFile.WriteAllText(file, made); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Advertising id: can't keep the new id in {file}: {e.Message}");
        }
        return made;
    }
}
