using Kolvex.Engine;

namespace Kolvex;

/// <summary>Opens and closes the developer console on a key, while its owner allows it (the debug mode).</summary>
public sealed class ConsoleHotkey : Behaviour
{
    public const string ObjectName = "ConsoleHotkey";
    /// <summary>F1: free in the game, and on every desktop keyboard.</summary>
    public const Key DefaultKey = Key.F1;

    public Key key = DefaultKey;
    /// <summary>Whether the key works now; none means always.</summary>
    public Func<bool>? allowed;

    /// <summary>Makes the persistent key object of this run, or returns the one there is.</summary>
    public static ConsoleHotkey Create(Func<bool>? allowed)
    {
        var found = World.Current.FindObjectOfType<ConsoleHotkey>();
        if (found.IsLive())
        {
            found.allowed = allowed;
            return found;
        }
        var o = new SceneObject(ObjectName);
        DontDestroyOnLoad(o);
        var hotkey = o.AddComponent<ConsoleHotkey>();
        hotkey.allowed = allowed;
        return hotkey;
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(key)) return;
        if (allowed != null && !allowed()) return;
        Console.Enabled = !Console.Enabled;
    }
}
