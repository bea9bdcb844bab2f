namespace Infrastructure;

/// <summary>A reward as configuration data describes it: kind and amount as texts.</summary>
[Serializable]
public sealed class RewardModel
{
    public string type = "";
    public string value = "";
    public int life;

    public bool IsCoin => type == "Coin";
    public bool IsGem => type == "Gem";
    public bool IsKey => type == "Key";
    public bool IsScore => type == "Score";
}
