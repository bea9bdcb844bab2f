using Kolvex;
using Kolvex.Engine;

/// <summary>
/// A general reward popup (a chest, a gem, claim, use, buy or advert buttons). The game itself does not open it;
/// it is here for rewards that are set up from outside.
/// </summary>
public class Popup_Reward : GameState
{
    public Button? adButton;
    public Button? claimButton;
    public Button? useButton;
    public Button? buyButton;
    public Button? loseIt;
    public Text? buyCostLabel;
    public Text? gemValueLabel;
    public SceneObject? gem;
    public SceneObject? gemIndicator;
    public SceneObject? chest;
    public Animator? chestAnimator;
    public Animator? itemAnimator;
    public Action? callBack;

    protected override void Start() => loseIt?.OnClick.AddListener(Back);

    public Popup_Reward Setup(Zem.Model.Reward.Item reward) => this;

    public Popup_Reward SetLuckyReward(Zem.Model.Reward.Item reward, Action showAdButton)
    {
        UiShowHide.ShowAll(Transform);
        return this;
    }

    public Popup_Reward SetDailyReward()
    {
        UiShowHide.ShowAll(Transform);
        return this;
    }

    /// <summary>Keeps the road-restart action and shows the advert and buy buttons and the lose button.</summary>
    public Popup_Reward SetCampaignReward(Action restartLevelRoad)
    {
        callBack = restartLevelRoad;
        ContainerOf(adButton)?.SetActive(true);
        ContainerOf(buyButton)?.SetActive(true);
        loseIt?.SceneObject.SetActive(true);
        UiShowHide.ShowAll(Transform);
        return this;
    }

    // A button's container is its parent object (the button itself when it stands at the popup's root).
    private SceneObject? ContainerOf(Button? button)
    {
        if (button == null) return null;
        var parent = button.Transform.Parent;
        return parent != null && parent != Transform ? parent.SceneObject : button.SceneObject;
    }
}
