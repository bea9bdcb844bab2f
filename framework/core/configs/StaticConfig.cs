using Kolvex.Engine;

namespace Kolvex;

/// <summary>
/// A settings asset loaded on first use from "Configs/" + the simple name of
/// <typeparamref name="FIELNAME"/>, plus the per-player data that belongs to it. Each world loads
/// its own: initializing reads per-player data and run facts (device id, game name) of that run.
/// </summary>
public abstract class StaticConfig<T, FIELNAME> : StaticConfigBase where T : StaticConfig<T, FIELNAME>, new()
{
    private sealed class Loaded { public T? instance; }

    /// <summary>The current world's loaded asset, or null before its first use.</summary>
    protected static T? instance
    {
        get => World.Current.Services.Get<Loaded>().instance;
        set => World.Current.Services.Get<Loaded>().instance = value;
    }

    public static string AssetPath => "Configs/" + typeof(FIELNAME).Name;

    /// <summary>The asset, loaded and initialized on first use and kept for the whole run.</summary>
    public static T Instance
    {
        get
        {
            var known = instance;
            if (known != null) return known;
            // A record of its own per run: initializing and remote values change it.
            Action<string>? missing = typeof(T).IsDefined(typeof(EffectsOnlyReferencesAttribute), false)
                ? static problem => Log.Warning(problem + "; that effect is left out")
                : null;
            var loaded = Resources.ReadConfig<T>(AssetPath, missing)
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

    /// <summary>As <see cref="LoadData{D}(D)"/>; <paramref name="damaged"/> tells that a saved copy was damaged and set aside.</summary>
    public static D LoadData<D>(D defauleObj, out bool damaged) => PrefsEx.GetObject(Instance.DataKey, defauleObj, out damaged);

    /// <summary>Saves this configuration's per-player data.</summary>
    public static void SaveData<D>(D data) => PrefsEx.SetObject(Instance.DataKey, data);

}
