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

    // Leaving holds the game under the pause popup; closing it lets the game run again and passes the choice on.
    private static void Leave(Action<bool> goHome)
    {
        Time.TimeScale = 0f;
        // The pause popup comes with the settings screens; until then the stack's own message says so.
        Log.Error("game could not find Popup_Pause");
        Time.TimeScale = 1f;
        goHome(false);
    }

    // Losing asks the pre-lose popup whether to keep going; the answer given back is whether to lose.
    private static void Losing(Action<bool> lose)
    {
        // The pre-lose popup comes with the settings screens; until then the player keeps going.
        Log.Error("game could not find Popup_Prelose");
        lose(false);
    }
}
