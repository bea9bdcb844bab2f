using Kolvex;
using Kolvex.Engine;

/// <summary>Gives its button the game's click sound.</summary>
public class UiButtonSound : Behaviour
{
    protected override void Start()
    {
        var button = GetComponent<Button>();
        if (button == null)
        {
            Destroy(this);
            return;
        }
        button.OnClick.AddListener(static () => AudioManager.PlaySound(Zem.Factory.Sounds.buttonClick, 1f));
    }

    // The framework's own popups (the confirmation) know nothing of the game's sounds: their buttons get the
    // click when they open, like every button the game's templates carry.
    [StartupHook(StartupPhase.AfterSceneLoad)]
    private static void SetUp() => GameManager.OnOpenState += AddToButtons;

    /// <summary>Adds the click sound to every button of <paramref name="screen"/> that has none.</summary>
    public static void AddToButtons(GameState screen)
    {
        if (!screen.IsLive()) return;
        foreach (var button in screen.SceneObject.GetComponentsInChildren<Button>(true))
            if (button.GetComponent<UiButtonSound>() == null) button.SceneObject.AddComponent<UiButtonSound>();
    }
}
