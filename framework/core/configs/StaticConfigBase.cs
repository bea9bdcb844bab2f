namespace Kolvex;

/// <summary>A settings asset shipped under "Configs/", with a version for the per-player data kept for it.</summary>
public abstract class StaticConfigBase
{
    /// <summary>Version of this configuration's per-player data; raising it starts that data afresh.</summary>
    public int version = 1;

    /// <summary>The asset's name: the file it was loaded from under "Configs/".</summary>
    public string Name { get; internal set; } = "";

    /// <summary>The object-store key of the per-player data: the name followed by the version.</summary>
    public string DataKey => Name + version.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Called once, right after the asset is loaded.</summary>
    protected virtual void OnInitialize() { }

    internal void Initialize() => OnInitialize();
}
