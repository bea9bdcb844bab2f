using Infrastructure;
using Kolvex;

namespace Zem.Model;

/// <summary>The configured rewards.</summary>
[Serializable]
public class Reward
{
    /// <summary>One reward of the list, with its price.</summary>
    [Serializable]
    public class Item
    {
        public string title = "";
        public RewardModel model = new();
        public TypeValue price = new();
    }

    /// <summary>The reward for following the social-media profile; its value is shown on the button.</summary>
    public RewardModel instagram = new();
    public RewardModel campainWinSample = new();
    public List<Item> rewardList = new();
}
