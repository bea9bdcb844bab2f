using System.Globalization;
using Kolvex;
using Kolvex.Engine;

/// <summary>Shows the current level's number and the next one's, with the level bar.</summary>
public class UiLevelProgressView : Behaviour
{
    public Text? currLevelText;
    public Text? nextLevelText;
    public UIProgressBar? levelBar;

    protected override void Start()
    {
        int number = Zem.PlayInfo.level.number;
        if (currLevelText != null) currLevelText.Value = number.ToString(CultureInfo.InvariantCulture);
        if (nextLevelText != null) nextLevelText.Value = (number + 1).ToString(CultureInfo.InvariantCulture);
    }
}
