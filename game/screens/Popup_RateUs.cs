using Kolvex;
using Kolvex.Engine;

/// <summary>One to five stars; three or more hand over to the platform's rating dialog when sent.</summary>
public class Popup_RateUs : GameState
{
    public SceneObject[] stars = Array.Empty<SceneObject>();
    public Button? closeButton;
    public Button? sendButton;

    protected override void Start()
    {
        RateUs.CurrentRate = 0;
        UpdateVisual();
        closeButton?.OnClick.AddListener(Back);
        if (sendButton != null)
        {
            sendButton.SceneObject.SetActive(false);
            sendButton.OnClick.AddListener(Send);
        }
        UiShowHide.ShowAll(Transform);
    }

    /// <summary>The star buttons call this with 1 to 5.</summary>
    public void SetRate(int value)
    {
        RateUs.CurrentRate = value;
        sendButton?.SceneObject.SetActive(true);
        var later = LocalKit.Contains("rateus.later") ? LocalKit.Get("rateus.later") : "LATER";
        // The label's own localized text would put "Close" back on the next language change.
        var localized = closeButton?.GetComponentInChildren<LocalTextUi>();
        if (localized != null) localized.stringKey = "rateus.later";
        closeButton.SetText(LocalKit.IsRtl ? PersianTextUI.ShapeText(later) : later);
        UpdateVisual();
    }

    public void UpdateVisual()
    {
        int rate = RateUs.CurrentRate;
        for (int i = 0; i < stars.Length; i++)
        {
            var star = stars[i];
            if (star.IsLive() && star.ActiveSelf != i < rate) star.SetActive(i < rate);
        }
    }

    public void Send()
    {
        GameManager.Back(this);
        if (RateUs.CurrentRate > 2)
            Infrastructure.ShareUtils.ShowRateus(success => Log.Info(string.Format("Show RateUs : {0}", success)));
    }
}
