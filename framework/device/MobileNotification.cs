using Kolvex.Engine;

namespace Kolvex;

/// <summary>
/// Local notifications. This build does not schedule any yet; the console's test command checks its
/// delay as the scheduler will and says what it cannot do.
/// </summary>
public static class MobileNotification
{
    /// <summary>The shortest delay, in seconds, that is scheduled.</summary>
    public const int minDelay = 10;

    [Console("game", "notif", "(delayInSeconds) : Test local notification system")]
    public static void TestNotification(int delayInSeconds)
    {
        if (delayInSeconds < minDelay)
        {
            Log.Info(string.Format("Delay must be greater that {0} !", minDelay));
            return;
        }
        Log.Info("Local notifications are not in this build yet: nothing is scheduled in " + delayInSeconds + " s");
    }
}
