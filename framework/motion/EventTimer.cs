using Kolvex.Engine;

namespace Kolvex;

/// <summary>Raises an event after a start delay, then every interval (or once), on scaled game time.</summary>
public class EventTimer : Base
{
    public bool autoStart = true;
    public bool repeat = true;
    public float startDelay = 1f;
    public float interval = 1f;
    public PersistentEvent targetEvent = new();
    public float timer;

    protected override void Start()
    {
        base.Start();
        timer = startDelay;
        Enabled = autoStart;
    }

    protected override void Update()
    {
        timer -= Time.DeltaTime;
        if (timer >= 0f) return;
        targetEvent.Invoke();
        timer = interval;
        if (!repeat) Enabled = false;
    }

    /// <summary>Resumes counting without touching the timer.</summary>
    public void StartTimer() => Enabled = true;

    /// <summary>Pauses counting without touching the timer.</summary>
    public void StopTimer() => Enabled = false;

    public void ResetTimer() => timer = interval;

    /// <summary>Raises the event now.</summary>
    public void Tick() => targetEvent.Invoke();
}
