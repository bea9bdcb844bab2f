using Kolvex;
using Kolvex.Engine;

/// <summary>Gives a levelled object the look of its level from a material set (entry = level), also when a saved level is restored.</summary>
public sealed class LevelLook : Behaviour
{
    public Upgradable? upgradable;
    public MaterialSet? materials;

    private int shown = -1;

    protected override void Awake() => upgradable ??= GetComponentInParent<Upgradable>();

    protected override void OnEnable() => shown = -1;

    protected override void LateUpdate()
    {
        if (!upgradable.IsLive() || !materials.IsLive() || upgradable.level == shown) return;
        shown = upgradable.level;
        materials.Set(shown);
    }
}
