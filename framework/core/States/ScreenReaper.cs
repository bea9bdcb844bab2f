using Kolvex.Engine;

namespace Kolvex;

/// <summary>
/// Destroys closed screens once their hide delay has passed, on unscaled time like the hide motion
/// itself, so a screen closed while the game's time is stopped still goes away.
/// </summary>
internal sealed class ScreenReaper : EngineSystem
{
    private readonly List<(SceneObject screen, float at)> pending = new();

    public void DestroyAfter(SceneObject screen, float seconds)
    {
        if (seconds <= 0) EngineObject.Destroy(screen);
        else pending.Add((screen, Time.UnscaledTime + seconds));
    }

    protected override void PreUpdate()
    {
        if (pending.Count == 0) return;
        float now = Time.UnscaledTime;
        int keep = 0;
        for (int i = 0; i < pending.Count; i++)
        {
            var p = pending[i];
            if (now >= p.at - 1e-5f) EngineObject.Destroy(p.screen);
            else pending[keep++] = p;
        }
        pending.RemoveRange(keep, pending.Count - keep);
    }
}
