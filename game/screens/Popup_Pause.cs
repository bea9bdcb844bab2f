using Kolvex;
using Kolvex.Engine;

/// <summary>
/// The pause menu: Resume, Settings (opened over it, back to it when closed) and Quit. Home (the Quit button)
/// closes it and answers true, resume answers false; the back key resumes. The shop stands still while it is
/// open (<see cref="GamePause"/>).
/// </summary>
public class Popup_Pause : GameState
{
    public Button? homeButton;
    public Button? resumeButton;
    public Button? settingsButton;

    private Action<bool>? onClose;
    private bool closed;

    public Popup_Pause Setup(Action<bool>? onClose)
    {
        this.onClose = onClose;
        return this;
    }

    protected override void Start()
    {
        homeButton?.OnClick.AddListener(() => CloseWith(true));
        resumeButton?.OnClick.AddListener(() => CloseWith(false));
        settingsButton?.OnClick.AddListener(OpenSettings);
        UiShowHide.ShowAll(Transform);
    }

    public override void Back() => CloseWith(false);

    public void OpenSettings()
    {
        if (!closed) GameManager.OpenPopup<Popup_Settings>();
    }

    private void CloseWith(bool home)
    {
        if (closed) return;
        closed = true;
        var callback = onClose;
        onClose = null;
        GameManager.Back(this);
        callback?.Invoke(home);
    }
}
