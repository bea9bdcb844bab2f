namespace Kolvex.Engine;

/// <summary>The current world's key-value preferences (see <see cref="PrefsStore"/>).</summary>
public static class Prefs
{
    public const string FileName = "prefs.json";

    /// <summary>
    /// Looked up again on each access and not cached here, so after World.Current changes, the same
    /// call reaches the other world's store. A current world with its AppState must therefore exist
    /// before any member that uses the store is called.
    /// </summary>
    private static PrefsStore S => World.Current.AppState.Prefs;

    /// <summary>The full path of the preferences file.</summary>
    public static string FilePath => S.FilePath;

    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    /// <summary>The int when in [min, max], else the default (an out-of-range value is told once).</summary>
    public static int GetInt(string key, int defaultValue, int min, int max) => S.GetInt(key, defaultValue, min, max);
    /// <summary>The float when a number in [min, max], else the default (an out-of-range value is told once).</summary>
    public static float GetFloat(string key, float defaultValue, float min, float max) => S.GetFloat(key, defaultValue, min, max);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();

    /// <inheritdoc cref="PrefsStore.Save"/>
    public static bool Save() => S.Save();
}
