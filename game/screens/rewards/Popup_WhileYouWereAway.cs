using System.Globalization;
using Infrastructure;
using Kolvex;
using Kolvex.Engine;

/// <summary>
/// The coins earned while the game was closed: collect them, or triple them by watching a rewarded advert. The
/// back key collects.
/// </summary>
public class Popup_WhileYouWereAway : GameState
{
    public const string Place = "session_start";
    public const string Item = "away_reward";

    public Button? normalRewardButton;
    public Button? tripleRewardButton;
    public Text? normalRewardText;
    public Text? tripleRewardText;
    public int rewardAmount;

    private bool granted;
    private bool wired;

    public Popup_WhileYouWereAway Setup(int reward)
    {
        rewardAmount = reward;
        if (normalRewardText != null) normalRewardText.Value = "$ " + reward.ToString(CultureInfo.InvariantCulture);
        if (tripleRewardText != null) tripleRewardText.Value = "MAKE IT $ " + (3L * reward).ToString(CultureInfo.InvariantCulture);
        if (!wired)
        {
            wired = true;
            normalRewardButton?.OnClick.AddListener(Collect);
            tripleRewardButton?.OnClick.AddListener(TripleByAd);
        }
        return this;
    }

    protected override void Start() => UiShowHide.ShowAll(Transform);

    public override void Back() => Collect();

    /// <summary>Grants the amount as it is and closes.</summary>
    public void Collect() => Grant(rewardAmount);

    /// <summary>Asks for a rewarded advert; a watched one grants three times the amount, any other nothing.</summary>
    public void TripleByAd()
    {
        if (granted) return;
        Zem.Ad.ShowRewarded(Zem.Ad.Places.whileYouWereAway, success =>
        {
            // The advert counted itself and restarted the interstitial countdown.
            if (success && IsAlive) Grant((int)Math.Min(3L * rewardAmount, int.MaxValue));
        });
    }

    // Once only: a second tap while the popup hides pays nothing more.
    private void Grant(int amount)
    {
        if (granted) return;
        granted = true;
        Profile.EarnCoins(amount, Place, Item);
        var avatar = Zem.PlayInfo.player.playerController;
        UiCoinsPresenter.Add(avatar.IsLive() ? avatar.Transform : Transform, amount);
        GameManager.ClosePopup(this);
    }
}
