using Kolvex.Engine;

/// <summary>
/// The four moments of a played level that the level logic answers: the player leaves (answered with whether to
/// go home), is about to lose (answered with whether to lose), has lost, has won. One set per world; a handler
/// answers through the callback it is given.
/// </summary>
public static class PlayHooks
{
    private sealed class Run
    {
        public Action<Action<bool>>? leave;
        public Action<Action<bool>>? losing;
        public Action? lost;
        public Action? won;
    }

    private static Run Current => World.Current.Services.Get<Run>();

    public static Action<Action<bool>>? OnLeave { get => Current.leave; set => Current.leave = value; }
    public static Action<Action<bool>>? OnLosing { get => Current.losing; set => Current.losing = value; }
    public static Action? OnLost { get => Current.lost; set => Current.lost = value; }
    public static Action? OnWon { get => Current.won; set => Current.won = value; }

    /// <summary>Tells the level logic the player wants to leave; <paramref name="goHome"/> hears the answer.</summary>
    public static void Leave(Action<bool> goHome) => Current.leave?.Invoke(goHome);

    /// <summary>Tells the level logic the player is about to lose; <paramref name="lose"/> hears the answer.</summary>
    public static void Losing(Action<bool> lose) => Current.losing?.Invoke(lose);

    public static void Lost() => Current.lost?.Invoke();

    public static void Won() => Current.won?.Invoke();
}
