namespace Zem;

/// <summary>The part of the configuration that a stored copy may replace.</summary>
[Serializable]
public class DynamicModel
{
    public Socials socials = new();
    public Model.Reward reward = new();
    public Model.Shop shop = new();
    public ProfilePreset profilePreset = new();
}
