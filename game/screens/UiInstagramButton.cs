/*
 * Opens the social page from either of two buttons and pays the configured reward the first time.
 * Profile.Instagram holds whether that has happened: OpenInstagramPage sets it and calls Grant,
 * and CheckShowButtons shows the reward button before and the plain one after.
 */
using System.Globalization;
using Infrastructure;
using Kolvex;
using Kolvex.Engine;

/// <summary>Follow the maker's social page: the first visit grants the configured reward once.</summary>
public class UiInstagramButton : Behaviour
{
    public Text? rewardLabel;
    public Button? getRewardButton;
    public Button? justShowInstaButton;

    protected override void Start()
    {
        if (rewardLabel != null)
        {
            // The label's own text is the format: "+{0}" with a reward of "50" becomes "+50". A
            // malformed one is logged and the text stays.
            try { rewardLabel.Value = string.Format(CultureInfo.InvariantCulture, rewardLabel.Value, Zem.Config.Rewards.instagram.value); }
            catch (FormatException e) { Log.Exception(e); }
        }
        getRewardButton?.OnClick.AddListener(OpenInstagramPage);
        // One button may fill both fields; a second listener would open the page twice per tap.
        if (justShowInstaButton != null && !ReferenceEquals(justShowInstaButton, getRewardButton))
            justShowInstaButton.OnClick.AddListener(OpenInstagramPage);
        CheckShowButtons();
    }

    public void CheckShowButtons()
    {
        if (getRewardButton == null || justShowInstaButton == null) return;
        // On a shared object the second SetActive would undo the first and hide the button before
        // the reward is claimed.
        if (ReferenceEquals(getRewardButton.SceneObject, justShowInstaButton.SceneObject)) return;
        getRewardButton.SceneObject.SetActive(!Profile.Instagram);
        justShowInstaButton.SceneObject.SetActive(Profile.Instagram);
    }

    public void OpenInstagramPage()
    {
        SocialAndSharing.OpenUrl(Zem.Config.Socials.instagramUrlGlobal);
        if (!Profile.Instagram)
        {
            // Set before granting, so a later press opens the page without paying again.
            Profile.Instagram = true;
            Grant(Zem.Config.Rewards.instagram, getRewardButton != null ? getRewardButton.Transform : Transform);
        }
        CheckShowButtons();
    }

    private static void Grant(RewardModel reward, Transform from)
    {
        // A value that is not a whole number pays 10.
        if (!int.TryParse(reward.value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int amount)) amount = 10;
        if (reward.IsCoin)
        {
            Profile.EarnCoins(amount, "instagram", "");
            UiCoinsPresenter.Add(from, amount);
        }
        else if (reward.IsGem)
        {
            Profile.EarnGems(amount, "instagram", "");
            UiGemsPresenter.Add(from, amount);
        }
        else if (reward.IsKey)
        {
            Profile.EarnKeys(amount, "instagram", "");
            UiKeysPresenter.Add(from, amount);
        }
        else if (reward.IsScore)
        {
            Profile.Score += amount;
            UiScoresPresenter.Add(from, amount);
        }
    }
}
