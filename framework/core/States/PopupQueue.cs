using Kolvex.Engine;

namespace Kolvex;

/// <summary>
/// Delayed popup commands, run one per frame at most and only while no popup is open; a command's delay
/// counts only popup-free frames from when it reaches the head of the queue.
/// </summary>
public static class PopupQueue
{
    private struct Command
    {
        public float delay;
        public Action func;
    }

    private sealed class State
    {
        public readonly List<Command> commands = new(20);
    }

    private static State S => World.Current.Services.Get<State>();

    public static int Count => S.commands.Count;

    /// <summary>Queues <paramref name="func"/> to run <paramref name="delay"/> seconds after it reaches the head of the queue.</summary>
    public static void Add(float delay, Action func)
    {
        ArgumentNullException.ThrowIfNull(func);
        EnsureRunner();
        S.commands.Add(new Command { delay = delay, func = func });
    }

    private static void EnsureRunner()
    {
        if (SceneSingleton.Find<PopupQueueRunner>().IsLive()) return;
        var o = new SceneObject("PopupQueue");
        EngineObject.DontDestroyOnLoad(o);
        o.AddComponent<PopupQueueRunner>();
    }

    private sealed class PopupQueueRunner : Behaviour
    {
        private float delayCounter;

        protected override void Update()
        {
            var commands = SceneObject.World.Services.Get<State>().commands;
            if (GameManager.CurrentPopup != null || commands.Count == 0) return;
            var head = commands[0];
            if (head.delay > 0.001f)
            {
                delayCounter += Time.DeltaTime;
                if (delayCounter < head.delay) return;
                delayCounter = 0;
            }
            commands.RemoveAt(0);
            head.func();
        }
    }
}
