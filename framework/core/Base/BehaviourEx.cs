using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Kolvex.Engine;

namespace Kolvex;

/// <summary>Text, number and event helpers.</summary>
public static class BehaviourEx
{
    public static T? As<T>(this object? value) where T : class => value as T;

    public static bool IsNullOrEmpty<T>(this ICollection<T>? list) => list == null || list.Count <= 0;

    public static bool IsNullOrEmpty(this string? text) => string.IsNullOrEmpty(text);

    public static bool HasContent(this string? text) => !string.IsNullOrEmpty(text);

    public static bool HasContent(this string? text, int minLength) => !string.IsNullOrEmpty(text) && text.Length >= minLength;

    public static byte[] GetBytes(this string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>The text without a leading byte-order mark; empty for none.</summary>
    public static string GetWithoutBOM(this string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        using var reader = new StreamReader(new MemoryStream(Encoding.UTF8.GetBytes(text)), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    public static bool ToBoolean(this string? text) => text != null && text.ToLowerInvariant() == "true";

    public static int ToInt(this string? text, int defaultValue = 0)
        => !string.IsNullOrEmpty(text) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : defaultValue;

    public static float ToFloat(this string? text, float defaultValue = 0)
        => !string.IsNullOrEmpty(text) && float.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out float v) ? v : defaultValue;

    /// <summary>MD5 of the ASCII bytes of text + salt, as 32 upper-case hexadecimal digits.</summary>
    public static string ComputeMD5(this string text, string salt = "")
        => Convert.ToHexString(MD5.HashData(Encoding.ASCII.GetBytes(text + salt)));

    /// <summary>Double quotes replaced by single ones, so the text can sit inside quoted code or JSON.</summary>
    public static string? CleanFromCode(this string? text) => text?.Replace('"', '\'');

    /// <summary>A random element of the list, or <paramref name="defaultValue"/> when it is empty.</summary>
    public static T RandomOne<T>(this IReadOnlyList<T>? list, T defaultValue = default!)
    {
        if (list == null || list.Count == 0) return defaultValue;
        return list[Rng.Range(0, int.MaxValue) % list.Count];
    }

    /// <summary>Calls every subscriber in turn; one that throws is logged and the rest still run.</summary>
    public static void SafeInvoke(this Action? handlers)
    {
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    /// <inheritdoc cref="SafeInvoke(Action?)"/>
    public static void SafeInvoke<T>(this Action<T>? handlers, T argument)
    {
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<T>)d)(argument); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
