using Kolvex.Engine;

/// <summary>Holds the tutorial's pieces of a screen; gone once the tutorial is finished.</summary>
public class TutorialLogic : Behaviour
{
    private sealed class Registered { public TutorialLogic? instance; }

    public static TutorialLogic? Instance
    {
        get
        {
            var t = World.Current.Services.Get<Registered>().instance;
            return t.IsLive() ? t : null;
        }
    }

    protected override void Start()
    {
        if (Zem.Profile.Tutorial.tutorialFinished)
        {
            Destroy(SceneObject);
            return;
        }
        World.Current.Services.Get<Registered>().instance = this;
    }
}
