using Kolvex;
using Kolvex.Engine;

namespace Zem;

/// <summary>
/// The gameplay configuration, from the asset "Configs/Config". The static part (gameplay, vibration)
/// always comes from the asset; the dynamic part (socials, rewards, shop, profile preset) is replaced
/// by the copy stored for this asset's version, when there is one. The asset is shared; the dynamic
/// part belongs to the run (the player's stored copy lives in the run's data directory).
/// </summary>
public sealed class Config : StaticConfig<Config>
{
    public Model.ServerUrls serverUrls = new();
    public DynamicModel dynamicModel = new();
    public StaticModel staticModel = new();

    public static Gameplay Gameplay => Instance.staticModel.gameplay;
    public static Vibration Vibration => Instance.staticModel.vibration;
    public static Socials Socials => DynamicData.socials;
    public static Model.Reward Rewards => DynamicData.reward;
    public static Model.Shop Shop => DynamicData.shop;
    public static ProfilePreset ProfilePreset => DynamicData.profilePreset;
    public static StaticModel StaticData => Instance.staticModel;
    public static Model.ServerUrls ServerUrls => Instance.serverUrls;

    /// <summary>
    /// The parts the game cannot run without must be in the asset itself: a default would start a game with
    /// no shops or no tuning and fail three screens later. A gap stops start-up naming the file and field.
    /// </summary>
    protected override void OnInitialize()
    {
        string file = AssetPath + ".json";
        var asset = Resources.Load<TextAsset>(AssetPath);
        if (asset != null)
        {
            using var doc = System.Text.Json.JsonDocument.Parse(asset.Text, new System.Text.Json.JsonDocumentOptions
            {
                CommentHandling = System.Text.Json.JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
            var root = doc.RootElement;
            if (!root.TryGetProperty("staticModel", out var model) || model.ValueKind != System.Text.Json.JsonValueKind.Object)
                throw new TemplateException(file, "staticModel", "is missing");
            if (!model.TryGetProperty("gameplay", out var gameplay) || gameplay.ValueKind != System.Text.Json.JsonValueKind.Object)
                throw new TemplateException(file, "staticModel.gameplay", "is missing");
        }
        if (staticModel.gameplay.stores.Count == 0)
            throw new TemplateException(file, "staticModel.gameplay.stores", "lists no shop; the game needs at least one");
        // Upgrade buttons look a price up even at the top level, so every list needs an entry there.
        foreach (var problem in PriceListProblems(staticModel.gameplay)) Log.Error(problem);
    }

    /// <summary>The service layer's advert placement settings.</summary>
    public static Infrastructure.AdPlaces AdPlaces => Infrastructure.Config.AdPlaces;

    /// <summary>
    /// The dynamic part of this run: the player's stored copy, else a copy of the shipped one. It is read
    /// on first use in each world and again when the asset is loaded anew (its version names the copy).
    /// </summary>
    public static DynamicModel DynamicData
    {
        get
        {
            var asset = Instance;
            var run = World.Current.Services.Get<Run>();
            if (run.model == null || !ReferenceEquals(run.loadedFor, asset))
            {
                run.loadedFor = asset;
                run.model = LoadDynamic(asset);
            }
            return run.model;
        }
    }

    /// <summary>The dynamic part one world has read, and for which loaded asset.</summary>
    private sealed class Run
    {
        public Config? loadedFor;
        public DynamicModel? model;
    }

    private static DynamicModel LoadDynamic(Config asset)
    {
        try
        {
            var stored = LoadData<DynamicModel?>(null, out bool damaged);
            if (stored != null) return stored;
            if (damaged) Log.Error("Config: the stored dynamic configuration could not be read, the shipped one is used");
        }
        catch (Exception e)
        {
            // A damaged stored copy must not stop the game from reading its tuning.
            Log.Error("Config: the stored dynamic configuration could not be read, the shipped one is used: " + e.Message);
        }
        // A copy, so what one run changes in it stays out of the shipped asset the next run starts from.
        return RecordJson.FromJson<DynamicModel>(RecordJson.ToJson(asset.dynamicModel)) ?? new DynamicModel();
    }


    /// <summary>The top level of the player's and the waiters' upgrades, and of the waiters hired with coins.</summary>
    public const int TopLevel = 4, TopStaffCount = 3;

    /// <summary>One line per price list without an entry at its top level, naming the file and the field.</summary>
    public static List<string> PriceListProblems(Gameplay gameplay)
    {
        var problems = new List<string>();
        var player = gameplay.playerUpgradeLevels;
        Check(problems, player.playerMoneyLevelPrice, "staticModel.gameplay.playerUpgradeLevels.playerMoneyLevelPrice", TopLevel);
        Check(problems, player.playerCapacityLevelPrices, "staticModel.gameplay.playerUpgradeLevels.playerCapacityLevelPrices", TopLevel);
        Check(problems, player.playerSpeedLevelPrices, "staticModel.gameplay.playerUpgradeLevels.playerSpeedLevelPrices", TopLevel);
        for (int i = 0; i < gameplay.stores.Count; i++)
        {
            var store = gameplay.stores[i];
            string at = $"staticModel.gameplay.stores[{i}].";
            Check(problems, store.waiterCountPrices, at + "waiterCountPrices", TopStaffCount);
            Check(problems, store.waiterCapacityPrices, at + "waiterCapacityPrices", TopLevel);
            Check(problems, store.waiterSpeedPrices, at + "waiterSpeedPrices", TopLevel);
        }
        return problems;
    }

    private static void Check(List<string> problems, List<int>? prices, string field, int top)
    {
        int count = prices?.Count ?? 0;
        if (count > top) return;
        problems.Add($"{AssetPath}.json: {field} has {count} entries but needs one at index {top} (the top level); its upgrade button shows \"Max\" from level {count} on");
    }

    /// <summary>Stores the current dynamic model under the asset's name and version.</summary>
    public static void Save() => SaveData(DynamicData);

    /// <summary>Replaces the dynamic model from a JSON text (field names as keys) and stores it.</summary>
    public static void Save(string? json)
    {
        if (json == null || json.Length < 2) return;
        try
        {
            var model = RecordJson.FromJson<DynamicModel>(json);
            if (model == null) return;
            var asset = Instance;
            var run = World.Current.Services.Get<Run>();
            run.loadedFor = asset;
            run.model = model;
            Save();
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
        }
    }
}
