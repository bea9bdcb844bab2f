namespace Kolvex.Engine;

/// <summary>
/// One entry of the resource index: <see cref="Path"/> is what <see cref="Resources.Load{T}"/> takes
/// (relative to the resource root, no extension), <see cref="Folder"/> its folder part ending in "/"
/// ("" for files at the root), tags and ids from the file's sidecar.
/// </summary>
public sealed record ResourceFile(string Path, string Folder, string Name, string Extension,
    IReadOnlyList<string> Tags, IReadOnlyList<int> Ids)
{
    /// <summary>The first id, or -1 when the file has none.</summary>
    public int Id => Ids.Count > 0 ? Ids[0] : -1;

    public bool HasTag(string tag)
    {
        for (int i = 0; i < Tags.Count; i++) if (Tags[i] == tag) return true;
        return false;
    }

    public override string ToString() => Path + Extension;
}
