using Kolvex.Engine;

namespace Kolvex;

/// <summary>
/// A process-wide settings asset loaded on first use from "Configs/" + the simple name of
/// <typeparamref name="FIELNAME"/>, plus the per-player data that belongs to it.
/// </summary>
public abstract class StaticConfig<T, FIELNAME> : StaticConfigBase where T : StaticConfig<T, FIELNAME>, new()
{
    protected static T? instance;

    public static string AssetPath => "Configs/" + typeof(FIELNAME).Name;

    /// <summary>The asset, loaded and initialized on first use and kept for the whole run.</summary>
    public static T Instance
    {
        get
        {
            if (instance != null) return instance;
            var loaded = Resources.LoadConfig<T>(AssetPath)
                ?? throw new InvalidOperationException($"The configuration asset '{AssetPath}' is missing from the resources");
            loaded.Name = typeof(FIELNAME).Name;
            // Stored before initializing, so OnInitialize may already read its own per-player data.
            instance = loaded;
            try
            {
                loaded.Initialize();
            }
            catch
            {
                instance = null;
                throw;
            }
            return loaded;
        }
    }

    /// <summary>Whether the asset has been loaded in this run.</summary>
    public static bool IsLoaded => instance != null;

    /// <summary>This configuration's saved per-player data, or <paramref name="defauleObj"/> when none is saved.</summary>
    public static D LoadData<D>(D defauleObj) => PrefsEx.GetObject(Instance.DataKey, defauleObj);

    /// <summary>Saves this configuration's per-player data.</summary>
    public static void SaveData<D>(D data) => PrefsEx.SetObject(Instance.DataKey, data);

    /// <summary>Forgets the loaded asset, so the next use loads it again (tests that restart the game).</summary>
    internal static void Unload() => instance = null;
}
