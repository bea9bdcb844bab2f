using Kolvex;
using Kolvex.Engine;

/// <summary>The level logic of the campaign: which level is played, and starting it (the playing state).</summary>
public static class CampaignLogic
{
    /// <summary>The level being played: the campaign, at the profile's level.</summary>
    public static void ResetGame()
    {
        var level = Zem.PlayInfo.level;
        level.mode = Zem.Info.Level.Mode.Campaign;
        level.number = Infrastructure.Profile.Level;
    }

    /// <summary>Answers the play hooks, then opens the playing state over what is open.</summary>
    public static void StartGame()
    {
        PlayHooks.OnLeave = Leave;
        PlayHooks.OnLosing = Losing;
        PlayHooks.OnLost = static () => { };
        PlayHooks.OnWon = static () => { };
        GameManager.OpenState<State_Playing>(false);
    }

    // Leaving opens the pause menu, which holds the shop while it is open; its close passes the choice on.
    private static void Leave(Action<bool> goHome)
    {
        // The keeper that holds the shop behind the menu is the first scene's; a level without it gets one.
        _ = GamePause.Instance;
        var pause = GameManager.OpenPopup<Popup_Pause>();
        if (pause == null) goHome(false);
        else pause.Setup(goHome);
    }

    // Losing asks the last-chance popup whether to keep going; the answer given back is whether to lose.
    private static void Losing(Action<bool> lose)
    {
        var prelose = GameManager.OpenPopup<Popup_Prelose>();
        if (prelose == null) lose(false);
        else prelose.Setup(keepMoving => lose(!keepMoving));
    }
}
