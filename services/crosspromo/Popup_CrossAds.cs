using System.Collections;
using Kolvex;
using Kolvex.Engine;

namespace Infrastructure;

/// <summary>
/// Plays a cached promotion video with an install button. The close button appears 5 s after the
/// video started; closing tells <see cref="onClose"/> whether the whole video was seen. Where no video
/// can be played (no decoder installed, a broken file) the viewport says so, the close button shows at
/// once and <see cref="onClose"/> gets false.
/// </summary>
public sealed class Popup_CrossAds : GameState
{
    /// <summary>Real seconds before the video may be closed.</summary>
    public const float CloseDelay = 5f;

    // editor
    public Button? closeButton;
    public VideoPlayer? videoPlayer;
    public RawImage? viewport;
    public Text? viewportMessage;
    public Text? titleLabel;
    public Button? installButton;

    // runtime
    public double videoLenght;
    public float startTime;
    public Action<bool>? onClose;
    public bool bannerState = true;

    /// <summary>The still card's colour where the video cannot play.</summary>
    public static readonly Color StillColor = new(1f, 0.54f, 0.24f);

    private bool failed, closed, ready;
    private string promoted = "";

    public bool Failed => failed;

    protected override void OnEnable()
    {
        base.OnEnable();
        bannerState = Ad.Banner;
    }

    protected override void OnDisable()
    {
        Ad.Banner = bannerState;
        base.OnDisable();
    }

    public Popup_CrossAds Setup(CrossAds.Item item, string filename, Action<bool>? onClose)
    {
        this.onClose = onClose;
        promoted = item.name;
        if (titleLabel != null) titleLabel.Value = item.name;
        installButton?.OnClick.AddListener(() =>
        {
            Analytics.Ad.Cross.Clicked(item.EventName);
            CrossAds.Clicked(item);
        });
        if (viewportMessage != null) viewportMessage.SceneObject.SetActive(false);
        if (videoPlayer != null)
        {
            videoPlayer.IsLooping = false;
            videoPlayer.PrepareCompleted += player =>
            {
                Log.Info("[CrossAd ] Cross Video Prepare Completed " + item.name);
                videoLenght = player.Length;
                startTime = Time.UnscaledTime;
                ready = true;
                if (viewport != null)
                {
                    viewport.Texture = player.Texture;
                    viewport.Color = Color.White;
                }
                Analytics.Ad.Cross.Show(item.EventName);
            };
            videoPlayer.ErrorReceived += (_, reason) => CannotPlay(reason);
            videoPlayer.Url = filename;
        }
        Ad.Banner = false;
        Log.Info("[CrossAd ] Try to play cross video from " + filename);
        if (videoPlayer != null) videoPlayer.Play();
        else CannotPlay("the popup has no video player");
        return this;
    }

    private void CannotPlay(string reason)
    {
        if (failed) return;
        failed = true;
        Log.Warning(CrossAds.LogTag + " The promotion video cannot be played: " + reason);
        if (viewport != null)
        {
            viewport.Texture = null;
            viewport.Color = StillColor;
        }
        if (viewportMessage != null)
        {
            string name = promoted.Length > 0 ? promoted + "\n\n" : "";
            viewportMessage.Value = $"{name}This video cannot be played here:\n{reason}\n\nINSTALL opens its page in the store.";
            viewportMessage.SceneObject.SetActive(true);
        }
        if (closeButton != null) closeButton.SceneObject.SetActive(true);
    }

    protected override void Start()
    {
        UiShowHide.ShowAll(Transform);
        if (closeButton == null) return;
        closeButton.OnClick.AddListener(Back);
        closeButton.SceneObject.SetActive(failed);
        StartRoutine(ShowCloseButton());
    }

    private IEnumerator ShowCloseButton()
    {
        yield return new WaitForSecondsRealtime(CloseDelay);
        if (closeButton.IsLive()) closeButton.SceneObject.SetActive(true);
    }

    /// <summary>Closes, unless fewer than 5 s passed since the video started; tells whether it was seen to the end.</summary>
    public override void Back()
    {
        if (closed) return;
        if (ready && !failed && Time.UnscaledTime - startTime < CloseDelay) return;
        closed = true;
        bool watched = ready && !failed && Time.UnscaledTime - startTime >= videoLenght;
        base.Back();
        var callback = onClose;
        onClose = null;
        try { callback?.Invoke(watched); }
        catch (Exception e) { Log.Exception(e, this); }
    }
}
