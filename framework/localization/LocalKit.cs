using System.Text.Json;
using Kolvex.Engine;

namespace Kolvex;

/// <summary>
/// The string table: every language file under "LocalKit" maps a text key to its texts in language 0, 1, 2 …;
/// lookups answer in the current language.
/// </summary>
public static class LocalKit
{
    public const string IndexKey = "LocalKit.Index";
    public const string RtlKey = "LocalKit.Rtl";
    public const string ResourceFolder = "LocalKit";

    private sealed class State
    {
        public readonly Dictionary<string, List<string>> strings = new(64);
        public bool isRtl;
        public int languageIndex;
    }

    private static State S => World.Current.Services.Get<State>();

    /// <summary>Whether the current language is written right to left.</summary>
    public static bool IsRtl { get => S.isRtl; set => S.isRtl = value; }

    /// <summary>Index of the current language in every text array; must not be negative.</summary>
    public static int LanguageIndex { get => S.languageIndex; set => S.languageIndex = value; }

    /// <summary>The saved language index ("LocalKit.Index", default 0).</summary>
    public static int SavedLanguageIndex => Prefs.GetInt(IndexKey, 0, 0, Math.Max(0, LanguageCount - 1));

    /// <summary>Whether the saved language reads right to left ("LocalKit.Rtl" greater than 0).</summary>
    public static bool SavedLanguageRtl => Prefs.GetInt(RtlKey, 0) > 0;

    /// <summary>
    /// Start-up: takes the saved language and reads every language file under "LocalKit" (sub-folders too) in id
    /// order, so a later file overrides an earlier one key by key. A file that does not load is skipped.
    /// </summary>
    [StartupHook(StartupPhase.AfterAssembliesLoaded)]
    public static void OnRuntimeInitialize()
    {
        S.strings.Clear();
        foreach (var file in Resources.Index.InFolder(ResourceFolder, true))
        {
            TextAsset? asset;
            try { asset = Resources.Load<TextAsset>(file.Path); }
            catch (Exception e) when (e is ResourceException or IOException or UnauthorizedAccessException)
            {
                Log.Warning($"LocalKit: '{file.Path}' could not be loaded and is skipped: {e.Message}");
                continue;
            }
            if (asset != null) Load(asset.Text, file.Path);
            else Log.Warning($"LocalKit: '{file.Path}' is listed but missing from the resources and is skipped");
        }
        // Without a table every text would show as its key, silently: the player's log says why.
        if (S.strings.Count == 0)
            Log.Error($"LocalKit: no language file could be read under resources/{ResourceFolder}; every text shows its key instead of words");
        // The saved choice is read once the table tells how many languages there are.
        LanguageIndex = SavedLanguageIndex;
        IsRtl = LanguageIndex == Prefs.GetInt(IndexKey, 0) ? SavedLanguageRtl : LanguageIsRtl(LanguageIndex);
    }

    /// <summary>Number of keys loaded.</summary>
    public static int Count => S.strings.Count;

    /// <summary>The text of <paramref name="key"/> in the current language, or the key itself when it has none.</summary>
    public static string Get(string key)
    {
        if (key != null && S.strings.TryGetValue(key, out var texts) && LanguageIndex >= 0 && LanguageIndex < texts.Count)
            return texts[LanguageIndex];
        return key ?? string.Empty;
    }

    /// <summary>Whether the table holds <paramref name="key"/> (in any language).</summary>
    public static bool Contains(string key) => key != null && S.strings.ContainsKey(key);

    /// <summary>
    /// Reads one language file: an object whose members are text arrays. A member replaces any earlier value of
    /// its key whole. A file that is not such an object is reported and leaves the table unchanged.
    /// </summary>
    public static void LoadFromJson(string json) => Load(json, null);

    // With the file's name, a file that is not a table is one warning naming it (start-up skips it and goes on).
    private static void Load(string json, string? file)
    {
        var parsed = new List<KeyValuePair<string, List<string>>>();
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions
            {
                AllowTrailingCommas = true,
                CommentHandling = JsonCommentHandling.Skip,
            });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                if (file != null) Log.Warning($"LocalKit: '{file}' does not hold one object of text arrays and is skipped");
                else Log.Error("LocalKit: a language file must hold one object of text arrays");
                return;
            }
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                if (!TryReadTexts(member.Value, out var texts))
                {
                    Log.Warning($"LocalKit: '{member.Name}' is not an array of texts and was skipped");
                    continue;
                }
                parsed.Add(new(member.Name, texts));
            }
        }
        catch (JsonException e)
        {
            if (file != null) Log.Warning($"LocalKit: '{file}' could not be read and is skipped: {e.Message}");
            else Log.Error($"LocalKit: a language file could not be read: {e.Message}");
            return;
        }

        foreach (var pair in parsed)
            S.strings[pair.Key] = pair.Value;
    }

    /// <summary>Each language's own name, by language index (a language file's "language.name").</summary>
    public const string LanguageNameKey = "language.name";
    /// <summary>"1" for each language written right to left (a language file's "language.rtl").</summary>
    public const string LanguageRtlKey = "language.rtl";

    /// <summary>How many languages the files hold: the longest text array of the table (at least one).</summary>
    public static int LanguageCount
    {
        get
        {
            int count = 1;
            foreach (var texts in S.strings.Values) count = Math.Max(count, texts.Count);
            return count;
        }
    }

    /// <summary>The language's own name ("English", "فارسی"); a language without one is called by its number.</summary>
    public static string LanguageName(int index)
    {
        if (S.strings.TryGetValue(LanguageNameKey, out var names) && index >= 0 && index < names.Count && names[index].Length > 0)
            return names[index];
        return "Language " + (index + 1);
    }

    public static bool LanguageIsRtl(int index)
        => S.strings.TryGetValue(LanguageRtlKey, out var flags) && index >= 0 && index < flags.Count && flags[index] == "1";

    /// <summary>
    /// The player's choice of language: it becomes current, is saved for the next runs ("LocalKit.Index",
    /// "LocalKit.Rtl") and every localized text on screen shows it at once.
    /// </summary>
    public static void ChangeLanguage(int index)
    {
        if (index < 0 || index >= LanguageCount) return;
        LanguageIndex = index;
        IsRtl = LanguageIsRtl(index);
        Prefs.SetInt(IndexKey, index);
        Prefs.SetInt(RtlKey, IsRtl ? 1 : 0);
        LocalText.LanguageChanged();
    }

    /// <summary>Empties the table (start-up does this before reading the language files).</summary>
    public static void Clear() => S.strings.Clear();

    private static bool TryReadTexts(JsonElement value, out List<string> texts)
    {
        texts = new List<string>();
        if (value.ValueKind != JsonValueKind.Array)
            return false;
        foreach (var item in value.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String)
                return false;
            texts.Add(item.GetString()!);
        }
        return true;
    }
}
