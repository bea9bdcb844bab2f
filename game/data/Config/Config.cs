using Kolvex;
using Kolvex.Engine;

namespace Zem;

/// <summary>
/// The gameplay configuration, from the asset "Configs/Config". The static part (gameplay, vibration)
/// always comes from the asset; the dynamic part (socials, rewards, shop, profile preset) is replaced
/// by the copy stored for this asset's version, when there is one.
/// </summary>
public sealed class Config : StaticConfig<Config>
{
    public Model.ServerUrls serverUrls = new();
    public DynamicModel dynamicModel = new();
    public StaticModel staticModel = new();

    public static Gameplay Gameplay => Instance.staticModel.gameplay;
    public static Vibration Vibration => Instance.staticModel.vibration;
    public static Socials Socials => Instance.dynamicModel.socials;
    public static Model.Reward Rewards => Instance.dynamicModel.reward;
    public static Model.Shop Shop => Instance.dynamicModel.shop;
    public static ProfilePreset ProfilePreset => Instance.dynamicModel.profilePreset;
    public static StaticModel StaticData => Instance.staticModel;
    public static DynamicModel DynamicData => Instance.dynamicModel;
    public static Model.ServerUrls ServerUrls => Instance.serverUrls;

    /// <summary>The service layer's advert placement settings.</summary>
    public static Infrastructure.AdPlaces AdPlaces => Infrastructure.Config.AdPlaces;

    protected override void OnInitialize()
    {
        try
        {
            dynamicModel = LoadData(dynamicModel) ?? dynamicModel;
        }
        catch (Exception e)
        {
            // A damaged stored copy must not stop the game from reading its tuning.
            Log.Error("Config: the stored dynamic configuration could not be read, the shipped one is used: " + e.Message);
        }
    }

    /// <summary>Stores the current dynamic model under the asset's name and version.</summary>
    public static void Save() => SaveData(Instance.dynamicModel);

    /// <summary>Replaces the dynamic model from a JSON text (field names as keys) and stores it.</summary>
    public static void Save(string? json)
    {
        if (json == null || json.Length < 2) return;
        try
        {
            var model = RecordJson.FromJson<DynamicModel>(json);
            if (model == null) return;
            Instance.dynamicModel = model;
            Save();
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
        }
    }

    /// <summary>Forgets the loaded asset, so the next use loads it and its stored copy again (tests).</summary>
    internal static void Unload() => instance = null;
}
