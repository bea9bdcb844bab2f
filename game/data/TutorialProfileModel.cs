namespace Zem;

/// <summary>Which first-time hints the player has already gone through.</summary>
[Serializable]
public class TutorialProfileModel
{
    public bool selectFirstShop;
    public bool showControler;
    public bool showInitialMoney;
    public bool showMachine;
    public bool showTable;
    public bool tutorialFinished;
}
