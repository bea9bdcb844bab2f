using System.Numerics;
using Kolvex.Engine;

namespace Kolvex.Sdk;

/// <summary>
/// One advert on screen, built from plain UI objects so the desktop's UI drawing shows it: a screen
/// canvas above everything, a dark backdrop that takes every click, the placement, a countdown and a
/// close button. It runs on real time and holds game time at 0 while it is up.
/// </summary>
public sealed class AdOverlay : Behaviour
{
    private static readonly Color Backdrop = new(0.04f, 0.04f, 0.07f, 0.96f);
    private static readonly Color ButtonColor = new(0.85f, 0.85f, 0.88f, 1f);

    private Action<bool>? finished;
    private Func<int, string>? countdownWords;
    private float previousTimeScale = 1f;
    private bool done;
    private int shownSeconds = -1;

    public AdvertKind Kind { get; private set; }
    public string Placement { get; private set; } = "";
    /// <summary>Real seconds the advert has been up.</summary>
    public float Elapsed { get; private set; }
    /// <summary>Seconds of the advert: the reward time, or the time before it can be closed.</summary>
    public float Duration => Kind == AdvertKind.Rewarded ? AdvertisingSdk.RewardedSeconds : AdvertisingSdk.InterstitialCloseDelay;
    public float Remaining => MathF.Max(0f, Duration - Elapsed);
    public bool CanClose => Kind == AdvertKind.Rewarded || Remaining <= 0f;

    public Text CountdownText { get; private set; } = null!;
    public Button CloseButton { get; private set; } = null!;
    public Canvas Canvas { get; private set; } = null!;

    /// <summary>The words at the top: what the caller said the advert gives, or a plain "Advert".</summary>
    public Text TitleText { get; private set; } = null!;

    /// <param name="countdownLine">The countdown line for a number of seconds, in the player's words; English when null.</param>
    internal static AdOverlay Open(AdvertKind kind, string placement, string? offer, Action<bool> finished, Func<int, string>? countdownLine = null)
    {
        var root = OverlayUi.Canvas("AdvertOverlay", AdvertisingSdk.OverlaySortingOrder);
        var canvas = root.GetComponent<Canvas>()!;

        var backdrop = OverlayUi.Child(root, "Backdrop", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        backdrop.AddComponent<Image>().Color = Backdrop;

        var title = OverlayUi.Child(root, "Title", new Vector2(0, 0.55f), new Vector2(1, 0.7f), new Vector2(30, 0), new Vector2(-30, 0));
        var titleText = title.AddComponent<Text>();
        // The placement's name is for analytics, not for the player.
        titleText.Value = !string.IsNullOrWhiteSpace(offer) ? offer : "Advert";
        titleText.FontSize = 34;
        titleText.Alignment = TextAnchor.MiddleCenter;
        titleText.Color = Color.White;
        titleText.RaycastTarget = false;

        var countdown = OverlayUi.Child(root, "Countdown", new Vector2(0, 0.4f), new Vector2(1, 0.52f), Vector2.Zero, Vector2.Zero);
        var countdownText = countdown.AddComponent<Text>();
        countdownText.FontSize = 28;
        countdownText.Alignment = TextAnchor.MiddleCenter;
        countdownText.Color = new Color(1f, 0.85f, 0.3f);
        countdownText.RaycastTarget = false;

        // Top-right corner, 96 x 96 units in from the edges.
        var close = OverlayUi.Child(root, "Close", Vector2.One, Vector2.One, new Vector2(-132, -132), new Vector2(-36, -36));
        var closeImage = close.AddComponent<Image>();
        closeImage.Color = ButtonColor;
        var button = close.AddComponent<Button>();
        button.TargetGraphic = closeImage;
        var label = OverlayUi.Child(close, "Label", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var labelText = label.AddComponent<Text>();
        labelText.Value = "X";
        labelText.FontSize = 44;
        labelText.Alignment = TextAnchor.MiddleCenter;
        labelText.Color = Color.Black;
        labelText.RaycastTarget = false;

        // Whatever closes the advert (its button, its own end) never clicks the game under it.
        root.AddComponent<PointerShield>();
        var overlay = root.AddComponent<AdOverlay>();
        overlay.Kind = kind;
        overlay.Placement = placement;
        overlay.finished = finished;
        overlay.countdownWords = countdownLine;
        overlay.Canvas = canvas;
        overlay.CountdownText = countdownText;
        overlay.TitleText = titleText;
        overlay.CloseButton = button;
        button.OnClick.AddListener(overlay.Close);
        overlay.previousTimeScale = Time.TimeScale;
        Time.TimeScale = 0f;
        AdvertisingSdk.Current = overlay;
        overlay.Refresh();
        return overlay;
    }

    protected override void Update()
    {
        if (done) return;
        Elapsed += Time.UnscaledDeltaTime;
        if (Kind == AdvertKind.Rewarded && Elapsed >= Duration)
        {
            Finish(true);
            return;
        }
        Refresh();
    }

    /// <summary>The close button: a rewarded advert closed before its end earns nothing.</summary>
    public void Close()
    {
        if (done || !CanClose) return;
        Finish(Kind == AdvertKind.Rewarded && Elapsed >= Duration);
    }

    protected override void OnDestroy()
    {
        // Taken down from outside (a scene change): the caller still hears once, without a reward.
        if (!done) Finish(false);
    }

    private void Refresh()
    {
        int seconds = (int)MathF.Ceiling(Remaining);
        if (seconds == shownSeconds) return;
        shownSeconds = seconds;
        CloseButton.Interactable = CanClose;
        if (Kind == AdvertKind.Interstitial && seconds <= 0) CountdownText.Value = "";
        else if (countdownWords != null) CountdownText.Value = countdownWords(seconds);
        else if (Kind == AdvertKind.Rewarded) CountdownText.Value = "Reward in " + seconds;
        else CountdownText.Value = "You can close the advert in " + seconds;
    }

    private void Finish(bool earned)
    {
        done = true;
        if (AdvertisingSdk.Current == this) AdvertisingSdk.Current = null;
        // Only undo our own pause: the game may have paused itself meanwhile.
        if (Time.TimeScale == 0f) Time.TimeScale = previousTimeScale;
        if (SceneObject is { IsAlive: true } so) Destroy(so);
        var callback = finished;
        finished = null;
        callback?.Invoke(earned);
    }
}
