namespace Zem.Info;

/// <summary>The reward earned in the run (it carries no data yet).</summary>
[Serializable]
public class Reward
{
}
