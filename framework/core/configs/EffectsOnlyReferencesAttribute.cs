namespace Kolvex;

/// <summary>
/// Marks a configuration asset whose resource references are only effects (sounds, particles): one that does not
/// load is left empty with a warning naming the file and field, so the effect stays silent and play goes on,
/// instead of the whole asset failing at its first use.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class EffectsOnlyReferencesAttribute : Attribute;
