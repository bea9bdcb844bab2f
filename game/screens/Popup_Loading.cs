using Infrastructure;
using Kolvex;
using Kolvex.Engine;

/// <summary>The cover shown while the game starts (and, for a forced update, the prompt that quits).</summary>
public class Popup_Loading : GameState
{
    public SceneObject? defaultObject;
    public SceneObject? updateObject;
    public Button? updateButton;

    private static Popup_Loading? instance;
    private static int count;

    /// <summary>The open loading popup, if any.</summary>
    public static Popup_Loading? Instance => instance ? instance : null;

    /// <summary>Open requests not yet matched by a <see cref="Hide"/>.</summary>
    public static int Count => count;

    private static bool ForcedUpdate => Config.Update != null && Config.Update.mode == Infrastructure.Update.Mode.Force;

    public static void Show()
    {
        count += 1;
        if (Instance != null) return;
        instance = GameManager.OpenPopup<Popup_Loading>();
    }

    public static void Hide()
    {
        if (Instance == null || ForcedUpdate) return;
        count -= 1;
        if (count > 0) return;
        GameManager.ClosePopup(instance);
        instance = null;
    }

    protected override void Start()
    {
        updateButton?.OnClick.AddListener(() => World.Current.RequestQuit());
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
        if (ReferenceEquals(instance, this)) instance = null;
    }

    internal static void ResetForNewRun()
    {
        instance = null;
        count = 0;
    }
}
