using System.Numerics;
using Kolvex.Engine;

namespace Kolvex;

/// <summary>
/// Keyboard and gamepad use of the topmost popup: arrows or the d-pad move a visible focus to the nearest button,
/// toggle or field in that direction (Tab and Shift+Tab go in reading order), Enter, Space or the pad's South
/// button press it as a click would, and a focused item in a scrolling list is scrolled into view. The focus
/// shows only once a key has been used, and goes when the mouse is used again. The back key (Escape, the pad's
/// East button) stays the screen stack's.
/// </summary>
public sealed class UiKeyNavigation : Behaviour
{
    public const int SortingOrder = 25000;
    private const float RingThickness = 4f, RingGap = 6f;

    private static readonly Color RingColor = new(1f, 0.82f, 0.2f, 1f);

    private readonly List<Selectable> candidates = new();
    private SceneObject? ring;
    private readonly RectTransform[] bars = new RectTransform[4];
    private Image[] barImages = new Image[4];
    private bool keyboardMode;
    private GameState? focusedIn;
    private Vector2 lastPointer;

    /// <summary>The navigator of this world, made on first use beside the screen stack's object.</summary>
    public static UiKeyNavigation? Current => SceneSingleton.Find<UiKeyNavigation>();

    /// <summary>
    /// Which popups the arrow keys move the focus in; in the others (a panel that opens while the avatar stands
    /// somewhere and closes when it walks off) the arrows keep walking and Tab moves the focus. All by default.
    /// </summary>
    public Func<GameState, bool> ArrowsIn { get; set; } = static _ => true;

    /// <summary>Whether the arrow keys belong to the topmost popup now (the avatar walks with WASD meanwhile).</summary>
    public static bool TakesArrows => GameManager.CurrentPopup is { } top && top.IsLive() && Current is { } nav && nav.ArrowsIn(top);

    /// <summary>The focused widget, or null when nothing is focused by keys.</summary>
    public Selectable? Focused => keyboardMode && EventSystem.Current.Selected is { } o && o.IsLive() ? o.GetComponent<Selectable>() : null;

    protected override void Awake()
    {
        SceneSingleton.AdoptIfFirst(this);
        lastPointer = Input.MousePosition;
    }

    protected override void OnDestroy()
    {
        SceneSingleton.Forget(this);
        if (ring.IsLive()) Destroy(ring!);
    }

    protected override void Update()
    {
        var top = GameManager.CurrentPopup;
        var es = EventSystem.Current;
        if (Input.MousePosition != lastPointer || Input.GetMouseButtonDown(0))
        {
            lastPointer = Input.MousePosition;
            keyboardMode = false;
        }
        if (!top.IsLive())
        {
            focusedIn = null;
            ShowRing(null);
            return;
        }
        Vector2 dir = Vector2.Zero;
        int step = 0;
        var current = es.Selected.IsLive() ? es.Selected!.GetComponent<Selectable>() : null;
        bool typing = current is InputField { IsFocused: true };
        bool arrows = ArrowsIn(top!);
        if (Pressed(Key.UpArrow, GamepadButton.DpadUp, arrows)) dir = new Vector2(0, 1);
        else if (Pressed(Key.DownArrow, GamepadButton.DpadDown, arrows)) dir = new Vector2(0, -1);
        else if (!typing && Pressed(Key.LeftArrow, GamepadButton.DpadLeft, arrows)) dir = new Vector2(-1, 0);
        else if (!typing && Pressed(Key.RightArrow, GamepadButton.DpadRight, arrows)) dir = new Vector2(1, 0);
        else if (Input.GetKeyDown(Key.Tab)) step = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift) ? -1 : 1;
        bool submit = Input.GetKeyDown(Key.Return) || Input.GetKeyDown(Key.KeypadEnter)
            || (!typing && Input.GetKeyDown(Key.Space)) || Input.GetGamepadButtonDown(GamepadButton.South);
        bool opened = keyboardMode && !ReferenceEquals(focusedIn, top);

        if (dir != Vector2.Zero || step != 0 || submit || opened)
        {
            // Only now is the popup searched: nothing is gathered on frames without a key.
            Collect(top!);
            var selected = current != null && candidates.Contains(current) ? current : null;
            bool showing = keyboardMode && selected != null && ReferenceEquals(focusedIn, top);
            keyboardMode = true;
            focusedIn = top;
            // The first key only shows where the focus is, so nothing is pressed unseen; a popup opened by keys
            // (settings from the pause menu, the quit question) takes the focus at once.
            if (!showing) Focus(selected ?? First());
            else if (dir != Vector2.Zero)
            {
                // Past the last item of a scrolling list, the list itself moves on to show what lies beyond.
                if (Nearest(selected!, dir) is { } next) Focus(next);
                else if (dir.Y != 0) ScrollOn(selected!, dir.Y < 0);
            }
            else if (step != 0) Focus(Next(selected!, step));
            else if (submit && !typing) es.Submit(selected!.SceneObject);
        }
        ShowRing(keyboardMode ? Focused : null);
    }

    private static bool Pressed(Key key, GamepadButton pad, bool keyToo) => (keyToo && Input.GetKeyDown(key)) || Input.GetGamepadButtonDown(pad);

    private void Collect(GameState top)
    {
        candidates.Clear();
        foreach (var s in top.SceneObject.GetComponentsInChildren<Selectable>())
        {
            if (!s.IsActiveAndEnabled || !s.IsInteractable() || s.Transform is not RectTransform rt) continue;
            var r = rt.ScreenRect;
            if (r.Width < 2 || r.Height < 2) continue;
            candidates.Add(s);
        }
    }

    private Selectable? First()
    {
        Selectable? best = null;
        foreach (var c in candidates)
            if (best == null || ReadsBefore(c, best)) best = c;
        return best;
    }

    // Reading order: rows from the top (screen y grows upwards), left to right within a row.
    private static bool ReadsBefore(Selectable a, Selectable b)
    {
        var ra = ((RectTransform)a.Transform).ScreenRect;
        var rb = ((RectTransform)b.Transform).ScreenRect;
        float rowTolerance = MathF.Min(ra.Height, rb.Height) * 0.5f;
        if (MathF.Abs(ra.Center.Y - rb.Center.Y) > rowTolerance) return ra.Center.Y > rb.Center.Y;
        return ra.Center.X < rb.Center.X;
    }

    private Selectable Next(Selectable from, int step)
    {
        candidates.Sort((a, b) => ReferenceEquals(a, b) ? 0 : ReadsBefore(a, b) ? -1 : 1);
        int at = candidates.IndexOf(from);
        int n = candidates.Count;
        return candidates[((at + step) % n + n) % n];
    }

    /// <summary>The candidate nearest in <paramref name="dir"/>: distance along it, with sideways distance weighing double.</summary>
    private Selectable? Nearest(Selectable from, Vector2 dir)
    {
        var c0 = ((RectTransform)from.Transform).ScreenRect.Center;
        // A focused item the list has scrolled out of sight counts from the edge of the list's view.
        if (from.SceneObject.GetComponentInParent<ScrollRect>() is { } scroll)
        {
            var view = (scroll.Viewport ?? (RectTransform)scroll.Transform).ScreenRect;
            c0.Y = Math.Clamp(c0.Y, view.Y, view.YMax);
        }
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in candidates)
        {
            if (ReferenceEquals(c, from)) continue;
            var d = ((RectTransform)c.Transform).ScreenRect.Center - c0;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        return best;
    }

    private void Focus(Selectable? target)
    {
        if (target == null) return;
        EventSystem.Current.SetSelected(target.SceneObject);
        ScrollIntoView(target);
    }

    private static void ScrollIntoView(Selectable target)
    {
        var scroll = target.SceneObject.GetComponentInParent<ScrollRect>();
        if (scroll == null || scroll.Content == null || !scroll.Vertical) return;
        var viewport = scroll.Viewport ?? (RectTransform)scroll.Transform;
        var view = viewport.ScreenRect;
        var item = ((RectTransform)target.Transform).ScreenRect;
        float pixelsPerUnit = viewport.Rect.Height > 0 ? view.Height / viewport.Rect.Height : 1f;
        float down = 0f; // content units to move so that more of what lies below shows
        if (item.Y < view.Y) down = (view.Y - item.Y + RingGap * 2) / pixelsPerUnit;
        else if (item.YMax > view.YMax) down = -(item.YMax - view.YMax + RingGap * 2) / pixelsPerUnit;
        if (down == 0f) return;
        float range = scroll.Content.Rect.Height - viewport.Rect.Height;
        if (range <= 0f) return;
        scroll.StopMovement();
        float now = (1f - scroll.VerticalNormalizedPosition) * range;
        scroll.VerticalNormalizedPosition = 1f - Math.Clamp(now + down, 0f, range) / range;
    }

    private static void ScrollOn(Selectable from, bool down)
    {
        var scroll = from.SceneObject.GetComponentInParent<ScrollRect>();
        if (scroll == null || scroll.Content == null || !scroll.Vertical) return;
        var viewport = scroll.Viewport ?? (RectTransform)scroll.Transform;
        float range = scroll.Content.Rect.Height - viewport.Rect.Height;
        if (range <= 0f) return;
        scroll.StopMovement();
        float now = (1f - scroll.VerticalNormalizedPosition) * range;
        float by = viewport.Rect.Height * 0.5f * (down ? 1f : -1f);
        scroll.VerticalNormalizedPosition = 1f - Math.Clamp(now + by, 0f, range) / range;
    }

    // ---- the visible focus: four bars round the focused widget, on a canvas of their own ----------------

    private void ShowRing(Selectable? target)
    {
        if (target == null)
        {
            if (ring.IsLive() && ring!.ActiveSelf) ring.SetActive(false);
            return;
        }
        if (!ring.IsLive()) MakeRing();
        if (!ring!.ActiveSelf) ring.SetActive(true);
        var r = ((RectTransform)target.Transform).ScreenRect;
        float g = RingGap, t = RingThickness;
        Place(bars[0], r.X - g - t, r.YMax + g, r.Width + 2 * (g + t), t);   // top
        Place(bars[1], r.X - g - t, r.Y - g - t, r.Width + 2 * (g + t), t);  // bottom
        Place(bars[2], r.X - g - t, r.Y - g, t, r.Height + 2 * g);           // left
        Place(bars[3], r.XMax + g, r.Y - g, t, r.Height + 2 * g);            // right
        float pulse = 0.75f + 0.25f * MathF.Sin(Time.UnscaledTime * 6f);
        var color = new Color(RingColor.R, RingColor.G, RingColor.B, pulse);
        foreach (var img in barImages) if (img.Color != color) img.Color = color;
    }

    private static void Place(RectTransform bar, float x, float y, float w, float h)
    {
        var at = new Vector2(x, y);
        var size = new Vector2(w, h);
        if (bar.AnchoredPosition != at) bar.AnchoredPosition = at;
        if (bar.SizeDelta != size) bar.SizeDelta = size;
    }

    private void MakeRing()
    {
        // Without a scaler one UI unit is one pixel: the bars are placed in screen pixels.
        ring = Canvas.Overlay("KeyFocus", SortingOrder).SceneObject;
        for (int i = 0; i < 4; i++)
        {
            var bar = new SceneObject("Bar" + i, ring.Transform, ui: true);
            var rt = (RectTransform)bar.Transform;
            rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
            var img = bar.AddComponent<Image>();
            img.RaycastTarget = false;
            bars[i] = rt;
            barImages[i] = img;
        }
    }
}
