using Kolvex;
using Kolvex.Engine;

/// <summary>The pause popup of a level: home ends it (true), resume goes on (false); the back key resumes.</summary>
public class Popup_Pause : GameState
{
    public Button? homeButton;
    public Button? resumeButton;

    private Action<bool>? onClose;

    public Popup_Pause Setup(Action<bool>? onClose)
    {
        this.onClose = onClose;
        return this;
    }

    protected override void Start()
    {
        homeButton?.OnClick.AddListener(() => CloseWith(true));
        resumeButton?.OnClick.AddListener(() => CloseWith(false));
        UiShowHide.ShowAll(Transform);
    }

    public override void Back() => CloseWith(false);

    private void CloseWith(bool home)
    {
        var callback = onClose;
        onClose = null;
        GameManager.Back(this);
        callback?.Invoke(home);
    }
}
