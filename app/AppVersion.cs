using System.Reflection;

namespace KolvexKitchen;

/// <summary>The program's version, as the project file sets it (Directory.Build.props).</summary>
public static class AppVersion
{
    public static string Current { get; } = Read();

    private static string Read()
    {
        string? v = typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(v)) return "unknown";
        int plus = v.IndexOf('+', StringComparison.Ordinal); // build metadata, should a build add it
        return plus > 0 ? v[..plus] : v;
    }
}
