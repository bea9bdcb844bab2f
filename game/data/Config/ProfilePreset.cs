namespace Zem;

/// <summary>Preset values of a new profile (none yet).</summary>
[Serializable]
public class ProfilePreset
{
}
