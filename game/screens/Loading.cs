using Infrastructure;
using Kolvex;
using Kolvex.Engine;

/// <summary>
/// The startup cover: the loading popup opens once the first scene is up and closes when the loader has finished,
/// but never before the game has run for <see cref="MinimumSeconds"/>.
/// </summary>
public static class Loading
{
    public const float MinimumSeconds = 3f;

    public static void Show() => Popup_Loading.Show();

    public static void Hide() => Popup_Loading.Hide();

    [StartupHook(StartupPhase.AfterSceneLoad)]
    private static void OnSceneLoaded()
    {
        Show();
        Loader.OnLoadCompleted += OnLoadCompleted;
    }

    private static void OnLoadCompleted()
    {
        Loader.OnLoadCompleted -= OnLoadCompleted;
        _ = HideWhenShownLongEnough();
    }

    private static async Task HideWhenShownLongEnough()
    {
        try
        {
            await TaskEx.DelayInSeconds(0.1f);
            float shown = Time.RealtimeSinceStartup;
            if (shown < MinimumSeconds)
            {
                double ms = Math.Round((MinimumSeconds - shown) * 1000.0, MidpointRounding.ToEven);
                await TaskEx.DelayInSeconds((float)(ms / 1000.0));
            }
            Hide();
        }
        catch (Exception e)
        {
            Log.Exception(e, null);
        }
    }
}
