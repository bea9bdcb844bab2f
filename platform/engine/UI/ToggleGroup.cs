namespace Kolvex.Engine;

/// <summary>Keeps at most one of its toggles on; with <see cref="AllowSwitchOff"/> false, clicking the one that is on keeps it on.</summary>
public sealed class ToggleGroup : Behaviour
{
    private readonly List<Toggle> toggles = new();

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => toggles;

    internal void Register(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }
    internal void Unregister(Toggle t) => toggles.Remove(t);

    /// <summary>Turns every toggle but <paramref name="on"/> off.</summary>
    internal void NotifyOn(Toggle on)
    {
        for (int i = 0; i < toggles.Count; i++)
            if (!ReferenceEquals(toggles[i], on) && toggles[i].IsOn) toggles[i].IsOn = false;
    }
}
