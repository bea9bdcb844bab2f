using System.Collections;
using Kolvex;
using Kolvex.Engine;

/// <summary>A main menu with a start button that opens the playing state. The back key asks before quitting.</summary>
public class State_Main : GameState
{
    public Button? startButton;

    protected override void Start()
    {
        startButton?.OnClick.AddListener(CampaignLogic.StartGame);
        CampaignLogic.ResetGame();
        StartRoutine(IShow());
    }

    private IEnumerator IShow()
    {
        yield return new WaitForSeconds(0.5f);
        UiShowHide.ShowAll(Transform);
    }

    public override void Back() => QuitConfirmation.Ask();
}
