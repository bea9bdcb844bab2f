namespace Infrastructure;

/// <summary>A reward as configuration data describes it: its kind and its amount as text.</summary>
[Serializable]
public class RewardModel
{
    /// <summary>One of "Coin", "Gem", "Key", "Score".</summary>
    public string type = "";
    /// <summary>The amount, as text; its user parses it.</summary>
    public string value = "";
    public int life;

    public bool IsCoin => type == "Coin";
    public bool IsGem => type == "Gem";
    public bool IsKey => type == "Key";
    public bool IsScore => type == "Score";
}
