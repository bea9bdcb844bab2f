namespace Zem.Info;

/// <summary>Which level is being played, and in which mode.</summary>
[Serializable]
public class Level
{
    public enum Mode
    {
        Campaign = 0,
        Bonus = 1,
        Challenging = 2,
    }

    public Mode mode;
    public int number;
}
