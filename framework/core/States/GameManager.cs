using Kolvex.Engine;

namespace Kolvex;

/// <summary>
/// The screen stack: the state shown now, the state classes back navigation returns to, and the popups
/// over the state (topmost first). All of it is per world; the component in the scene only passes the
/// back key (Escape) to the topmost screen, late in each frame.
/// </summary>
public class GameManager : Base
{
    private sealed class State
    {
        public readonly List<Type> typeStack = new();
        public readonly List<GameState> stateStack = new();
        public Action<GameState>? onBackButton = static _ => { };
        public Action<GameState>? onOpenState = static _ => { };
        public string statesPath = "States/";
        public Canvas? canvas;
        public GameState? currentState;
    }

    private static State S => World.Current.Services.Get<State>();

    /// <summary>Resource path prefix of every screen template.</summary>
    public static string StatesPath { get => S.statesPath; set => S.statesPath = value; }

    /// <summary>The UI canvas under which screens without a canvas of their own are placed.</summary>
    public static Canvas? Canvas { get => S.canvas; set => S.canvas = value; }

    public static GameState? CurrentState { get => S.currentState; set => S.currentState = value; }

    /// <summary>The topmost popup, or null when none is open.</summary>
    public static GameState? CurrentPopup => S.stateStack.Count > 0 ? S.stateStack[0] : null;

    public static bool IsEmpty => CurrentState == null && S.stateStack.Count == 0 && S.typeStack.Count == 0;

    /// <summary>State classes: the one shown now first, then those back navigation returns to.</summary>
    public static IReadOnlyList<Type> TypeStack => S.typeStack;

    /// <summary>The open popups, topmost first.</summary>
    public static IReadOnlyList<GameState> Popups => S.stateStack;

    /// <summary>Raised after the back key was handled, with the screen now on top.</summary>
    public static event Action<GameState> OnBackButton { add => S.onBackButton += value; remove => S.onBackButton -= value; }

    /// <summary>Raised with every state or popup that opens; each handler is guarded.</summary>
    public static event Action<GameState> OnOpenState { add => S.onOpenState += value; remove => S.onOpenState -= value; }

    // ---- states -----------------------------------------------------------------------------

    /// <summary>Shows state <typeparamref name="T"/> in place of the current one; null when its template is missing.</summary>
    public static T? OpenState<T>(bool resetStack = false) where T : GameState
    {
        var template = LoadTemplate(typeof(T));
        if (template == null)
        {
            Log.Error("GameManager could not find " + typeof(T).Name);
            return null;
        }
        if (CurrentState != null) CloseScreen(CurrentState);
        if (resetStack) S.typeStack.Clear();
        if (S.typeStack.Count == 0 || S.typeStack[0] != typeof(T)) S.typeStack.Insert(0, typeof(T));
        CurrentState = Create(template);
        AttachState(CurrentState);
        S.onOpenState.SafeInvoke(CurrentState!);
        return CurrentState as T;
    }

    /// <summary>Goes back to the previous state class, re-created from its template.</summary>
    public static GameState? CloseCurrentState()
    {
        if (S.typeStack.Count <= 1) return CurrentState;
        var previous = S.typeStack[1];
        var template = LoadTemplate(previous);
        if (template == null)
        {
            // Keep the state on show rather than leave the player on an empty screen.
            Log.Error("GameManager could not find " + previous.Name);
            return CurrentState;
        }
        S.typeStack.RemoveAt(0);
        if (CurrentState != null) CloseScreen(CurrentState);
        CurrentState = Create(template);
        AttachState(CurrentState);
        if (CurrentState != null) S.onOpenState.SafeInvoke(CurrentState);
        return CurrentState;
    }

    // ---- popups -----------------------------------------------------------------------------

    /// <summary>Opens popup <typeparamref name="T"/> from its template; null when the template is missing.</summary>
    public static T? OpenPopup<T>() where T : GameState
    {
        var template = LoadTemplate(typeof(T));
        if (template == null)
        {
            Log.Error("game could not find " + typeof(T).Name);
            return null;
        }
        return OpenPopup<T>(template.SceneObject);
    }

    /// <summary>Opens a popup from a given template object.</summary>
    public static T? OpenPopup<T>(SceneObject? template) where T : GameState
    {
        if (template == null) return null;
        var copy = EngineObject.Instantiate(template);
        copy.Name = template.Name;
        var popup = copy.GetComponent<T>();
        if (popup == null)
        {
            Log.Error($"GameManager: the template '{template.Name}' has no {typeof(T).Name} on its root");
            EngineObject.Destroy(copy);
            return null;
        }
        S.stateStack.Insert(0, popup);
        // A popup is a natural pause for the cache to let go of what no screen holds any more.
        Resources.UnloadUnusedAssets();
        AttachState(popup);
        S.onOpenState.SafeInvoke(popup);
        return popup;
    }

    /// <summary>Closes an open popup (anywhere in the stack); false when it is not open.</summary>
    public static bool ClosePopup(GameState? popup)
    {
        if (popup is null || !S.stateStack.Remove(popup)) return false;
        CloseScreen(popup);
        return true;
    }

    /// <summary>Closes the topmost popup, or all of them; returns how many are left.</summary>
    public static int ClosePopup(bool closeAll)
    {
        if (S.stateStack.Count == 0) return 0;
        do ClosePopup(S.stateStack[0]);
        while (closeAll && S.stateStack.Count > 0);
        return S.stateStack.Count;
    }

    /// <summary>The default back action of a screen: a popup closes; the current state returns to the previous one.</summary>
    public static void Back(GameState gameState)
    {
        if (!ClosePopup(gameState))
        {
            if (gameState != CurrentState) return;
            CloseCurrentState();
        }
        var top = CurrentPopup ?? CurrentState;
        if (top != null) S.onBackButton?.Invoke(top);
    }

    /// <summary>Places a screen with a UI root under the registered canvas, or gives its own canvas the main camera.</summary>
    public static void AttachState(GameState? state)
    {
        if (state == null || state.Transform is not RectTransform) return;
        var own = state.GetComponent<Canvas>();
        if (own == null && Canvas != null)
        {
            state.Transform.SetParent(Canvas.Transform, worldPositionStays: false);
        }
        else if (own != null && own.RenderMode != RenderMode.ScreenSpaceOverlay && own.WorldCamera == null)
        {
            own.WorldCamera = (object?)Camera.Main as IUiCamera;
        }
    }

    // ---- back key ---------------------------------------------------------------------------

    protected override void Awake()
    {
        base.Awake();
        // Popups are used by keys and gamepad too.
        if (GetComponent<UiKeyNavigation>() == null) SceneObject.AddComponent<UiKeyNavigation>();
    }

    protected override void LateUpdate()
    {
        // The pad's East button (B on most pads) is the back key as well.
        if (!Input.GetKeyDown(Key.Escape) && !Input.GetGamepadButtonDown(GamepadButton.East)) return;
        var top = CurrentPopup ?? CurrentState;
        top?.Back();
    }

    // ---- plumbing ---------------------------------------------------------------------------

    private static GameState? LoadTemplate(Type type)
    {
        var template = Resources.Load<SceneObject>(StatesPath + type.Name);
        var screen = template?.GetComponent(type) as GameState;
        return screen;
    }

    private static GameState? Create(GameState template)
    {
        var copy = EngineObject.Instantiate(template.SceneObject);
        copy.Name = template.SceneObject.Name;
        return copy.GetComponent(template.GetType()) as GameState;
    }

    private static void CloseScreen(GameState screen)
    {
        float delay = 0;
        try { delay = screen.PreClose(); }
        catch (Exception e) { Log.Exception(e, screen); }
        World.Current.GetSystem<ScreenReaper>().DestroyAfter(screen.SceneObject, delay);
    }
}
