using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;

namespace Kolvex;

/// <summary>Readable one-line dumps of values for diagnostic logs.</summary>
public static class DebugEx
{
    private const BindingFlags InstanceMembers = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// "[value]" for a plain value, "{…}" for a collection (its elements) or an object (its fields
    /// and readable properties, as selected by <paramref name="memberTypes"/>), down to
    /// <paramref name="levels"/> levels. A property that cannot be read is left out; a long object
    /// dump starts on a new line.
    /// </summary>
    public static string GetStringDebug(object? value, MemberTypes memberTypes = MemberTypes.Field | MemberTypes.Property, int levels = 1)
    {
        switch (value)
        {
            case null: return "[null]";
            case Delegate d: return "[" + d.GetType().Name + "]";
            case string s: return "[" + (s == "\0" ? "null" : s) + "]";
            case Enum or bool or char: return "[" + value + "]";
            case IFormattable f when value.GetType().IsPrimitive || value is decimal: return "[" + f.ToString(null, CultureInfo.InvariantCulture) + "]";
            case IEnumerable items: return Collection(items, memberTypes, levels);
        }
        if (levels < 1) return "{}";

        var sb = new StringBuilder("{");
        var type = value.GetType();
        if ((memberTypes & MemberTypes.Field) != 0)
        {
            foreach (var field in type.GetFields(InstanceMembers))
                sb.Append(field.Name).Append(GetStringDebug(field.GetValue(value), memberTypes, levels - 1)).Append(' ');
        }
        if ((memberTypes & MemberTypes.Property) != 0)
        {
            foreach (var property in type.GetProperties(InstanceMembers))
            {
                if (!property.CanRead || property.GetIndexParameters().Length > 0) continue;
                object? read;
                try { read = property.GetValue(value); }
                catch (Exception) { continue; }
                sb.Append(property.Name).Append(GetStringDebug(read, memberTypes, levels - 1)).Append(' ');
            }
        }
        // Drop the blank after the last member (an object without members stays "{}").
        if (sb.Length > 1) sb.Length--;
        sb.Append('}');
        return sb.Length > 100 ? "\n" + sb : sb.ToString();
    }

    private static string Collection(IEnumerable items, MemberTypes memberTypes, int levels)
    {
        var sb = new StringBuilder("{");
        foreach (var item in items) sb.Append(GetStringDebug(item, memberTypes, levels - 1)).Append(' ');
        if (sb.Length > 1) sb.Length--;
        return sb.Append('}').ToString();
    }
}
