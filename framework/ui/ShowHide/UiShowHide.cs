using System.Numerics;
using Kolvex.Engine;

namespace Kolvex;

/// <summary>
/// Brings a UI element on screen and takes it away: it slides from an offset, scales and fades along an
/// easing curve after an optional delay, on unscaled time, and blocks no pointer input while hidden or
/// leaving. Screens show every such element under them when they open and hide them when they close.
/// </summary>
public class UiShowHide : Base
{
    /// <summary>How far a show starts from, or a hide ends beyond, the element's place, along the direction.</summary>
    public const float Offset = 600f;
    /// <summary>What <see cref="Hide"/> adds to the hide delay as the caller's wait.</summary>
    public const float HideWaitMargin = 0.5f;

    [Serializable]
    public sealed class Config
    {
        public float delay;
        public AnimationCurve curve = AnimationCurve.EaseInOut(0, 0, 1, 1);
        public Vector3 direction = Vector3.Zero;
        public Vector3 scale = Vector3.One;
        public float alpha;
    }

    public struct State
    {
        public float alpha;
        public Vector3 position;
        public Vector3 scale;
    }

    public enum AutoShow { Off = 0, This = 1, ThisAndChildren = 2 }

    public AutoShow autoShow;
    public int startConfigId;
    public Config startConfig = new();
    public int hideConfigId;
    public Config hideConfig = new();

    private float timer = 1;
    private float delayTime;
    private bool isShowing;
    private AnimationCurve curve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    private State initiate, current, destination;
    private Action? showhideFunc, endFunc;
    private CanvasGroup canvasGroup = null!;
    private Animator? animator;
    private Action? showStep, hideStep, enableAnimator;

    private sealed class Showing { public readonly List<UiShowHide> list = new(); }

    /// <summary>Every enabled instance in the current world, in order of enabling.</summary>
    public static List<UiShowHide> all => World.Current.Services.Get<Showing>().list;

    private List<UiShowHide> Mine => SceneObject.World.Services.Get<Showing>().list;

    public bool IsShowing => isShowing;
    /// <summary>Progress of the current motion, 0…1.</summary>
    public float Progress => timer;

    public override bool Visible
    {
        get => canvasGroup != null && canvasGroup.Interactable;
        set { if (value) Show(); else Hide(); }
    }

    protected override void Awake()
    {
        // The group is required; an element set up without one gets it, as a required component would.
        canvasGroup = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        animator = GetComponent<Animator>();
        showStep = ShowStep;
        hideStep = HideStep;
        enableAnimator = EnableAnimator;

        GetConfigById(startConfig, startConfigId);
        initiate = CaptureState();
        current = initiate;
        destination = HiddenLook(initiate, startConfig, -1);
        canvasGroup.BlocksRaycasts = false;
        curve = startConfig.curve;
        timer = 1;
        PerformState();
    }

    protected override void OnEnable() => Mine.Add(this);

    protected override void OnDisable() => Mine.Remove(this);

    protected override void Start()
    {
        switch (autoShow)
        {
            case AutoShow.This: Show(); break;
            case AutoShow.ThisAndChildren: ShowAll(Transform); break;
        }
    }

    public void Show()
    {
        if (isShowing) return;
        isShowing = true;
        delayTime = GetConfigById(startConfig, startConfigId);
        showhideFunc = showStep;
    }

    /// <summary>Starts hiding; returns how long the caller should wait (hide delay + half a second), 0 when not shown.</summary>
    public float Hide()
    {
        if (!isShowing) return 0;
        isShowing = false;
        delayTime = GetConfigById(hideConfig, hideConfigId);
        if (animator != null) animator.Enabled = false;
        canvasGroup.BlocksRaycasts = false;
        showhideFunc = hideStep;
        return delayTime + HideWaitMargin;
    }

    private void ShowStep()
    {
        canvasGroup.BlocksRaycasts = true;
        current = HiddenLook(initiate, startConfig, -1);
        destination = initiate;
        timer = 0;
        curve = startConfig.curve;
        endFunc = enableAnimator;
    }

    private void HideStep()
    {
        // From where the element is now, so a hide that interrupts a show does not jump.
        current = CaptureState();
        destination = HiddenLook(initiate, hideConfig, +1);
        timer = 0;
        curve = hideConfig.curve;
        endFunc = null;
    }

    private void EnableAnimator()
    {
        if (animator != null) animator.Enabled = true;
    }

    private static State HiddenLook(State place, Config config, float side) => new()
    {
        position = place.position + side * Offset * config.direction,
        scale = config.scale,
        alpha = config.alpha,
    };

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (timer < 1)
        {
            timer += dt;
            PerformState();
            if (timer >= 1 && endFunc != null)
            {
                var f = endFunc;
                endFunc = null;
                f();
            }
        }
        if (showhideFunc != null)
        {
            delayTime -= dt;
            if (delayTime <= 0)
            {
                var f = showhideFunc;
                showhideFunc = null;
                f();
            }
        }
    }

    /// <summary>
    /// Moves the place where a show ends (a screen fitting itself to the window): a show under way or to come
    /// ends there, and an element already at rest moves there at once.
    /// </summary>
    public void SetRestingPlace(Vector2 position, Vector3 scale)
    {
        initiate.position = new Vector3(position.X, position.Y, 0);
        initiate.scale = scale;
        if (!isShowing) return;
        destination = initiate;
        if (timer >= 1 && showhideFunc == null)
        {
            current = initiate;
            PerformState();
        }
    }

    public State CaptureState()
    {
        var rect = Transform as RectTransform;
        var p = rect != null ? rect.AnchoredPosition : new Vector2(Transform.LocalPosition.X, Transform.LocalPosition.Y);
        return new State { alpha = canvasGroup.Alpha, position = new Vector3(p.X, p.Y, 0), scale = Transform.LocalScale };
    }

    public void PerformState()
    {
        float a = curve.Evaluate(Math.Clamp(timer, 0f, 1f));
        var p = current.position + (destination.position - current.position) * a;
        if (Transform is RectTransform rect) rect.AnchoredPosition = new Vector2(p.X, p.Y);
        else Transform.LocalPosition = new Vector3(p.X, p.Y, Transform.LocalPosition.Z);
        // Position and scale follow an overshooting curve; opacity stays within its range.
        Transform.LocalScale = current.scale + (destination.scale - current.scale) * a;
        canvasGroup.Alpha = Math.Clamp(current.alpha + (destination.alpha - current.alpha) * a, 0f, 1f);
    }

    /// <summary>Applies preset <paramref name="id"/> to <paramref name="dest"/>; returns the total delay.</summary>
    public static float GetConfigById(Config dest, int id)
    {
        var preset = UiShowHideConfig.GetStateById(id, null);
        if (preset == null) return dest.delay;
        dest.curve = preset.curve;
        dest.direction = preset.direction;
        dest.scale = preset.scale;
        dest.alpha = preset.alpha;
        return dest.delay + preset.delay;
    }

    public static void ShowAll(Transform parent)
    {
        for (int i = 0; i < all.Count; i++)
            if (IsUnder(all[i].Transform, parent)) all[i].Show();
    }

    /// <summary>Hides every element under <paramref name="parent"/>; returns the longest wait, 0 when none.</summary>
    public static float HideAll(Transform parent)
    {
        float longest = 0;
        for (int i = 0; i < all.Count; i++)
            if (IsUnder(all[i].Transform, parent)) longest = Math.Max(longest, all[i].Hide());
        return longest;
    }

    public static void SetVisible(Transform parent, bool visible)
    {
        if (visible) ShowAll(parent);
        else HideAll(parent);
    }

    private static bool IsUnder(Transform t, Transform parent)
    {
        for (Transform? p = t; p != null; p = p.Parent)
            if (p == parent) return true;
        return false;
    }
}
