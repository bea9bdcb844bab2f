using Kolvex.Engine;

namespace Kolvex;

/// <summary>
/// The console's state for one run, kept by the world: it outlives the console object, so lines
/// captured earlier reappear when the console is switched on again.
/// </summary>
public sealed class ConsoleState
{
    public const int DefaultMaxTextLength = 15000;
    public const int LowMemoryMaxTextLength = 2000;

    public Console? instance;
    public Func<string, string>? OnDisplayInfo;
    public float fpsTimeCounter;
    public int fpsFrameCounter;
    public int maxTextLength = DefaultMaxTextLength;
    public int threadCounter;
    public readonly ConsoleLogQueue threadedList = new();
    public readonly List<LogText> textList = new();
    public readonly List<MethodObject> methods = new();

    /// <summary>The state of the current world.</summary>
    public static ConsoleState Current => World.Current.Services.Get<ConsoleState>();
}
