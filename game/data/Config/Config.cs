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
            var stored = LoadData<DynamicModel?>(null);
            if (stored != null) return stored;
        }
        catch (Exception e)
        {
            // A damaged stored copy must not stop the game from reading its tuning.
            Log.Error("Config: the stored dynamic configuration could not be read, the shipped one is used: " + e.Message);
        }
        // A copy, so what one run changes in it stays out of the shipped asset the next run starts from.
        return RecordJson.FromJson<DynamicModel>(RecordJson.ToJson(asset.dynamicModel)) ?? new DynamicModel();
    }

    /// <summary>Upgrade buttons look a price up even at the top level, so every list needs an entry there.</summary>
    protected override void OnInitialize()
    {
        foreach (var problem in PriceListProblems(staticModel.gameplay)) Log.Error(problem);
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
