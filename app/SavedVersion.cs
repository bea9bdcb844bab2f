using Kolvex.Engine;

namespace KolvexKitchen;

/// <summary>
/// Which version of the program last wrote this player's saves, kept as a preference beside them so
/// a later version can tell what it is reading. Saves from before it was kept read as "unknown".
/// </summary>
public static class SavedVersion
{
    public const string Key = "Kolvex.SavedByVersion";
    public const string Unknown = "unknown";

    /// <summary>Reads the version that wrote the saves so far and records <paramref name="current"/> for the next save.</summary>
    public static string Record(string current)
    {
        string before = Prefs.GetString(Key, "");
        if (string.IsNullOrWhiteSpace(before)) before = Unknown;
        Prefs.SetString(Key, current);
        Log.Info($"version {current}; the saves were last written by version {before}");
        return before;
    }
}
