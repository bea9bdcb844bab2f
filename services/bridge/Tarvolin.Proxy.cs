using Kolvex;
using Kolvex.Engine;

namespace Infrastructure;

public static partial class Tarvolin
{
    /// <summary>
    /// The scene component that receives the native library's messages. Messages may come on any
    /// thread: each is logged at once, and its event is raised on the main thread at the next frame,
    /// in arrival order.
    /// </summary>
    public sealed partial class Proxy : Behaviour
    {
        public const string ObjectName = "Tarvolin";

        private static readonly Color ErrorLine = new(0.5f, 0f, 0f, 1f);
        private static readonly Color WarningLine = new(0.5f, 0.46078432f, 0.007843138f, 1f);
        private static readonly Color PlainLine = new(0.5f, 0.5f, 0.5f, 1f);

        private readonly object gate = new();
        private List<Action?> pending = new(16);
        private List<Action?> running = new(16);

        private sealed class Console
        {
            public Action<string, Color> line = static (text, _) => Log.Info(text);
        }

        /// <summary>The scene's bridge component, if any.</summary>
        public static Proxy? Instance => SceneSingleton.Find<Proxy>();

        /// <summary>
        /// Where native log lines go, with their colour (the developer console binds here). By default
        /// they join the engine log, which the console captures.
        /// </summary>
        public static Action<string, Color> ConsoleLine
        {
            get => World.Current.Services.Get<Console>().line;
            set => World.Current.Services.Get<Console>().line = value;
        }

        /// <summary>Makes the persistent bridge object when there is none.</summary>
        public static Proxy Create()
        {
            var found = Instance;
            if (found.IsLive()) return found;
            var o = new SceneObject(ObjectName);
            DontDestroyOnLoad(o);
            return o.AddComponent<Proxy>();
        }

        [StartupHook(StartupPhase.AfterSceneLoad)]
        private static void CreateBridgeObject() => Create();

        /// <summary>Queues work for the main thread (any thread may call).</summary>
        public void RunOnMainThread(Action action)
        {
            lock (gate) pending.Add(action);
        }

        /// <summary>Number of actions waiting for the next frame.</summary>
        public int PendingCount
        {
            get { lock (gate) return pending.Count; }
        }

        protected override void Update()
        {
            // Swap the lists under the lock and run outside it: a message arriving meanwhile is queued
            // for the next frame instead of waiting, and a handler can never deadlock a sender.
            lock (gate)
            {
                if (pending.Count == 0) return;
                (pending, running) = (running, pending);
            }
            for (int i = 0; i < running.Count; i++)
            {
                var a = running[i];
                if (a == null) continue;
                try { a(); }
                catch (Exception e) { Log.Exception(e); }
            }
            running.Clear();
        }

        private void Receive(string message, string? text, Action raise)
        {
            Log.Info($"{LogTag} {message} : {text}");
            RunOnMainThread(raise);
        }

        private static bool IsTrue(string? text) => string.Equals(text, "true", StringComparison.OrdinalIgnoreCase);

        public void OnAdClosed(string text) => Receive(nameof(OnAdClosed), text, () => Events.OnAdClosed.SafeInvoke(IsTrue(text)));

        public void OnRemoteConfigFetched(string text) => Receive(nameof(OnRemoteConfigFetched), text, () => Events.OnRemoteConfigFetched.SafeInvoke(text ?? ""));

        public void OnRemoteConfigFetchFailed(string text) => Receive(nameof(OnRemoteConfigFetchFailed), text, () => Events.OnRemoteConfigFailed.SafeInvoke());

        public void OnSignInResult(string text) => Receive(nameof(OnSignInResult), text, () => Events.OnPlayServiceSigninResult.SafeInvoke(IsTrue(text)));

        public void OnSaveResult(string text) => Receive(nameof(OnSaveResult), text, () => Events.OnPlayServiceSaveResult.SafeInvoke(IsTrue(text)));

        public void OnLoadResult(string text) => Receive(nameof(OnLoadResult), text, () => Events.OnPlayServiceLoadData.SafeInvoke(text ?? ""));

        public void OnRateAppResult(string text) => Receive(nameof(OnRateAppResult), text, () => Events.OnRateAppResult.SafeInvoke(IsTrue(text)));

        /// <summary>A native log line: straight to the console, coloured by its level letter.</summary>
        public void OnLogReceived(string text)
        {
            if (string.IsNullOrEmpty(text)) return;
            var color = text[0] switch { 'E' => ErrorLine, 'W' => WarningLine, _ => PlainLine };
            try { ConsoleLine(text, color); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
