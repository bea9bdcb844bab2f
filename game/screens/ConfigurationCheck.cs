using Kolvex.Engine;

/// <summary>
/// Reads every configuration asset the game needs once at start, so a damaged or badly edited file is named (file
/// and field) before play instead of failing whatever first uses it, and says what the game does instead.
/// </summary>
public static class ConfigurationCheck
{
    private static readonly (string Name, Action Read, string Instead)[] Assets =
    {
        ("Config", static () => _ = Zem.Config.Instance, "the shops cannot be set up and the game will stop when it needs them"),
        ("Core", static () => _ = Kolvex.Core.Instance, "saving and loading cannot work"),
        ("InfrastructureConfig", static () => _ = Infrastructure.Config.Instance, "start-up services run with their defaults where they can"),
        ("UiShowHideConfig", static () => _ = Kolvex.UiShowHideConfig.Instance, "screens appear without their animations where they can"),
        ("ResourceFiles", static () => _ = Kolvex.ResourceFiles.Instance, "files it lists cannot be found"),
        // The sounds never stop play: one that does not load is silent, and a file that does not read is all silent.
        ("Factory", static () => _ = Zem.Factory.Sounds, ""),
    };

    /// <summary>The assets that failed, each told once as an error.</summary>
    public static int Run()
    {
        int failed = 0;
        foreach (var (name, read, instead) in Assets)
        {
            try { read(); }
            catch (Exception e) when (e is ResourceException or InvalidOperationException)
            {
                failed++;
                Log.Error($"Configs/{name}: {e.Message}" + (instead.Length > 0 ? "; " + instead : ""));
            }
        }
        return failed;
    }
}
