namespace Kolvex.Engine;

/// <summary>Marks on an asset made at run time (a material built in code, not saved anywhere).</summary>
[Flags]
public enum HideFlags
{
    None = 0,
    HideInHierarchy = 1,
    DontSave = 2,
    NotEditable = 4,
}
