using Infrastructure;
using Kolvex;
using Kolvex.Engine;

/// <summary>The cover shown while the game starts (and, for a forced update, the prompt that quits).</summary>
public class Popup_Loading : GameState
{
    public SceneObject? defaultObject;
    public SceneObject? updateObject;
    public Button? updateButton;
    /// <summary>Shows the program's version, so a player's screenshot or report says which build it was.</summary>
    public Text? versionLabel;

    /// <summary>The loading cover of one world: the open popup and the requests still open.</summary>
    private sealed class Run
    {
        public Popup_Loading? instance;
        public int count;
    }

    private static Run Current => World.Current.Services.Get<Run>();

    /// <summary>The open loading popup, if any.</summary>
    public static Popup_Loading? Instance
    {
        get
        {
            var open = Current.instance;
            return open ? open : null;
        }
    }

    /// <summary>Open requests not yet matched by a <see cref="Hide"/>.</summary>
    public static int Count => Current.count;

    private static bool ForcedUpdate => Config.Update != null && Config.Update.mode == Infrastructure.Update.Mode.Force;

    public static void Show()
    {
        var run = Current;
        run.count += 1;
        if (Instance != null) return;
        run.instance = GameManager.OpenPopup<Popup_Loading>();
    }

    public static void Hide()
    {
        if (Instance == null || ForcedUpdate) return;
        var run = Current;
        run.count -= 1;
        if (run.count > 0) return;
        GameManager.ClosePopup(run.instance);
        run.instance = null;
    }

    protected override void Start()
    {
        updateButton?.OnClick.AddListener(static () =>
        {
            SocialAndSharing.OpenPage();
            World.Current.RequestQuit();
        });
        if (versionLabel != null) versionLabel.Value = Application.Version;
        if (Instance != null) UiShowHide.ShowAll(Transform);
    }

    protected override void Update()
    {
        bool forced = ForcedUpdate;
        if (updateObject != null && updateObject.ActiveSelf != forced) updateObject.SetActive(forced);
        if (defaultObject != null && defaultObject.ActiveSelf == forced) defaultObject.SetActive(!forced);
        var parent = Transform.Parent;
        if (parent != null && Transform.GetSiblingIndex() != parent.ChildCount - 1) Transform.SetAsLastSibling();
    }

    public override void Back() { }

    protected override void OnDestroy()
    {
        var run = SceneObject.World.Services.Get<Run>();
        if (ReferenceEquals(run.instance, this)) run.instance = null;
    }
}
