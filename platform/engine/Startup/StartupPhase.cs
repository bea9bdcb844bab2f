namespace Kolvex.Engine;

/// <summary>The four moments at which the program calls the static startup hooks, in the order they run.</summary>
public enum StartupPhase
{
    BeforeSplashScreen = 0,
    AfterAssembliesLoaded = 1,
    BeforeSceneLoad = 2,
    AfterSceneLoad = 3,
}
