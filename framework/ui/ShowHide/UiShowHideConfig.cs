using System.Numerics;
using Kolvex.Engine;

namespace Kolvex;

/// <summary>Shared presets of show/hide timing and motion, picked by id ("Configs/UiShowHideConfig").</summary>
public sealed class UiShowHideConfig : StaticConfig<UiShowHideConfig>
{
    [Serializable]
    public sealed class State
    {
        public string name = "";
        public float delay;
        public AnimationCurve curve = AnimationCurve.EaseInOut(0, 0, 1, 1);
        public Vector3 direction = Vector3.Zero;
        public Vector3 scale = Vector3.One;
        public float alpha;
        public int id;
    }

    public List<State> configs = new();

    /// <summary>The preset with <paramref name="id"/>; <paramref name="defaultState"/> for ids of 0 or less or unknown ids.</summary>
    public static State? GetStateById(int id, State? defaultState)
    {
        if (id <= 0) return defaultState;
        foreach (var s in Instance.configs)
            if (s.id == id) return s;
        return defaultState;
    }

    protected override void OnInitialize()
    {
        configs ??= new List<State>();
        // Presets without an id get the next free one, so every id is unique and positive.
        int max = 0;
        foreach (var s in configs) max = Math.Max(max, s.id);
        foreach (var s in configs)
            if (s.id < 1) s.id = ++max;
    }

    /// <summary>Uses <paramref name="config"/> in place of the asset, or forgets it so the asset loads again (tests).</summary>
    internal static void Replace(UiShowHideConfig? config)
    {
        config?.OnInitialize();
        instance = config;
    }
}
