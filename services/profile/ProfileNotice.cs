using System.Numerics;
using Kolvex.Engine;

namespace Infrastructure;

/// <summary>
/// Tells the player how their saves fare, over every screen: a banner under the HUD's top row that stays while saving
/// fails ("Progress can't be saved: …") and a message shown once, for a few seconds, when a damaged save was
/// restored from a copy. A screen canvas of its own, below the adverts, that never takes a touch.
/// </summary>
public sealed class ProfileNotice : Behaviour
{
    public const string ObjectName = "ProfileNotice";
    public const int SortingOrder = 28500;
    public const string FailurePrefix = "Progress can't be saved: ";
    public const string LogAlsoFailing = " (the log file can't be written either)";
    /// <summary>Reference units left free at the top for the HUD's own row (coins, the shop button), which stays readable.</summary>
    public const float TopInset = 215f;
    /// <summary>Real seconds the recovery message stays up.</summary>
    public const float NoticeSeconds = 8f;

    private static readonly Color failureColor = new(0.62f, 0.12f, 0.1f, 0.94f);
    private static readonly Color noticeColor = new(0.1f, 0.32f, 0.45f, 0.94f);

    private Banner failure = null!, notice = null!;
    private float noticeLeft;
    private bool dirty = true;
    private Action? onChanged;

    /// <summary>The scene's notice overlay, if it was made.</summary>
    public static ProfileNotice? Instance => SceneSingleton.Find<ProfileNotice>();

    /// <summary>The failure banner's text while it shows, else null (tests read it).</summary>
    public string? FailureText => failure.Root.ActiveSelf ? failure.Text.Value : null;

    /// <summary>The recovery message while it shows, else null.</summary>
    public string? NoticeText => notice.Root.ActiveSelf ? notice.Text.Value : null;

    internal static ProfileNotice Create()
    {
        var found = Instance;
        if (found.IsLive()) return found;
        return Canvas.Overlay(ObjectName, SortingOrder, new Vector2(1080f, 1920f)).SceneObject.AddComponent<ProfileNotice>();
    }

    private sealed class Banner
    {
        public required SceneObject Root;
        public required RectTransform Rect;
        public required Text Text;
    }

    protected override void Awake()
    {
        failure = MakeBanner("SaveFailure", failureColor);
        notice = MakeBanner("SaveRestored", noticeColor);
        onChanged = () => dirty = true;
        Profile.StatusChanged += onChanged;
    }

    protected override void OnDestroy()
    {
        if (onChanged != null) Profile.StatusChanged -= onChanged;
    }

    private Banner MakeBanner(string name, Color color)
    {
        var root = new SceneObject(name, Transform, ui: true);
        var rect = (RectTransform)root.Transform;
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(0.5f, 1);
        rect.SizeDelta = new Vector2(0, 120);
        var image = root.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        var label = new SceneObject("Text", root.Transform, ui: true);
        var labelRect = (RectTransform)label.Transform;
        labelRect.AnchorMin = Vector2.Zero;
        labelRect.AnchorMax = Vector2.One;
        labelRect.SizeDelta = new Vector2(-60, -16);
        var text = label.AddComponent<Text>();
        text.FontSize = 36;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Color.White;
        text.RaycastTarget = false;
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        root.SetActive(false);
        return new Banner { Root = root, Rect = rect, Text = text };
    }

    protected override void LateUpdate()
    {
        if (notice.Root.ActiveSelf)
        {
            noticeLeft -= Time.UnscaledDeltaTime;
            if (noticeLeft <= 0) { notice.Root.SetActive(false); dirty = true; }
        }
        if (!dirty) return;
        dirty = false;

        string? error = Profile.SaveError;
        bool failing = error != null;
        // A full disk usually stops the log as well; the player is told both at once.
        if (failing) failure.Text.Value = FailurePrefix + error + (Log.FileProblem != null ? LogAlsoFailing : "");
        if (failure.Root.ActiveSelf != failing) failure.Root.SetActive(failing);

        if (Profile.Notice is { } message)
        {
            // Told once: shown now, forgotten by the store.
            Profile.ClearNotice();
            notice.Text.Value = message;
            noticeLeft = NoticeSeconds;
            notice.Root.SetActive(true);
        }
        // The recovery message sits under the failure banner when both show.
        failure.Rect.AnchoredPosition = new Vector2(0, -TopInset);
        notice.Rect.AnchoredPosition = new Vector2(0, -TopInset - (failing ? failure.Rect.SizeDelta.Y + 8 : 0));
    }
}
