using System.Numerics;
using System.Text.Json;
using Game.Tests.Support;
using Kolvex.Engine;
using Kolvex.Sdk;
using Zem;

namespace Game.Tests.World;

/// <summary>
/// A fresh process for one world test: its own data directory, a seeded game profile (shop records
/// with 50 levelled-object records each, shop 0 open), a headless host, and the analytics events sent.
/// </summary>
public sealed class WorldFixture : IDisposable
{
    public HeadlessHost Host { get; }
    public string DataDir { get; }
    public List<string> Events { get; } = new();
    public List<JsonElement> EventLines { get; } = new();

    public WorldFixture(int shopCount = 3)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "kolvex-world-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Host = FreshRun.Start(DataDir);
        Infrastructure.Profile.SetDataType<ProfileModel>();
        var shops = new List<StoreProfileModel>();
        for (int i = 0; i < shopCount; i++)
        {
            var record = new StoreProfileModel { productId = 0, isUnlocked = i == 0 };
            for (int k = 0; k < 50; k++) record.shopUpgradable.Add(new UpgradablesProfileModel());
            shops.Add(record);
        }
        Zem.Profile.Shops = shops;
        ShopAnalyticsFacts.Bind();
        UpgradeRoomPopups.Listen(Host.World);
        AnalyticsSdk.EventWritten += OnEvent;
    }

    private void OnEvent(string line)
    {
        var doc = JsonDocument.Parse(line).RootElement.Clone();
        EventLines.Add(doc);
        Events.Add(doc.GetProperty("event").GetString()!);
    }

    /// <summary>The fields of the last event named <paramref name="name"/>.</summary>
    public JsonElement LastFields(string name)
    {
        for (int i = EventLines.Count - 1; i >= 0; i--)
            if (Events[i] == name) return EventLines[i].GetProperty("fields");
        throw new InvalidOperationException($"no event '{name}' was sent (sent: {string.Join(", ", Events)})");
    }

    public static void SetCoins(int coins)
    {
        var data = Infrastructure.Profile.Data;
        data.coins = coins;
    }

    /// <summary>An avatar stand-in: tagged "Player", a sphere with a kinematic body, so trigger zones sense it.</summary>
    public static SceneObject MakePlayer(Vector3 at)
    {
        var player = new SceneObject("Player") { Tag = "Player" };
        player.Transform.Position = at;
        player.AddComponent<SphereCollider>().Radius = 0.4f;
        player.AddComponent<Rigidbody>().IsKinematic = true;
        return player;
    }

    /// <summary>A trigger box of 2 x 2 x 2 at <paramref name="at"/> carrying <typeparamref name="T"/>.</summary>
    public static T MakeZone<T>(string name, Vector3 at, Transform? parent = null) where T : Component, new()
    {
        var zone = new SceneObject(name, parent);
        zone.Transform.Position = at;
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 2, 2);
        box.IsTrigger = true;
        return zone.AddComponent<T>();
    }

    public void Dispose()
    {
        AnalyticsSdk.EventWritten -= OnEvent;
        try { Directory.Delete(DataDir, true); }
        catch (IOException) { }
    }
}
