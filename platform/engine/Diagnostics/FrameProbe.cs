using System.Text;

namespace Kolvex.Engine;

/// <summary>
/// Where a frame allocates: while switched on, every behaviour hook, system phase and routine step notes the
/// bytes it allocated on the main thread. Off by default; a benchmark's trace mode switches it on.
/// </summary>
internal static class FrameProbe
{
    public static bool Enabled;
    private static readonly StringBuilder notes = new();

    public static long Mark() => Enabled ? GC.GetAllocatedBytesForCurrentThread() : 0;

    /// <summary>Notes what ran since <paramref name="mark"/> if it allocated; the text is built only then.</summary>
    public static void Note(long mark, string phase, object? who, object? detail = null)
    {
        if (!Enabled) return;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - mark;
        if (bytes <= 0) return;
        Enabled = false; // the note's own text is not counted
        if (notes.Length > 0) notes.Append("; ");
        notes.Append(phase).Append(' ');
        if (who is Component c && c.OwnerOrNull != null) notes.Append(c.OwnerOrNull.Name).Append('/');
        notes.Append(who?.GetType().Name ?? "-");
        if (detail is Delegate d) notes.Append(' ').Append(d.Method.Name);
        else if (detail != null) notes.Append(' ').Append(detail.GetType().Name);
        notes.Append(' ').Append(bytes).Append(" B");
        Enabled = true;
    }

    /// <summary>The notes since the last call, then cleared.</summary>
    public static string Take()
    {
        string s = notes.ToString();
        notes.Clear();
        return s;
    }
}
