/*
 * Carries serializable data without logic: each item pairs a mode and a delay, 86400 seconds or
 * one day unless set, with its texts.
 */
namespace Infrastructure;

/// <summary>The local push schedule.</summary>
[Serializable]
public sealed class Notifications
{
    [Serializable]
    public sealed class Item
    {
        public enum Mode { QuitDelay = 0, DailyDelay = 1 }

        public Mode mode = Mode.QuitDelay;
        public int delaySeconds = 86400;
        public List<string> texts = new();
    }

    public int notifications;
    public List<Item> items = new();
}
