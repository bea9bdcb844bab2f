using Kolvex.Engine;

/// <summary>
/// Speeds the avatar up while the shop's rush hour runs: the levelled objects raise their rush-hour events
/// and this sets the avatar's speed factor, so every object wired to it agrees on one value.
/// </summary>
public sealed class RushHourBoost : Behaviour
{
    public void Begin() => Set(Zem.Config.Gameplay.rushHour.speedMultiplier);

    public void End() => Set(1f);

    private static void Set(float factor)
    {
        var player = Zem.PlayInfo.player.playerController;
        if (player.IsLive()) player.SetSpeedMultiplier(factor);
    }
}
