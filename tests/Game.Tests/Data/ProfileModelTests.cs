/*
 * Checks the saved player profile: its JSON layout, its defaults, its round trip through storage
 * and the encoding of the check-in time. Some tests work on a bare ProfileModel and the record
 * serializer, while others start a game on a temporary data directory and go through the static
 * Profile. The full round trip seeds shops on the first session, changes values, lets the game
 * run, reads the stored text, quits and starts again on the same directory. The data directory is
 * unique to each test instance, so no saved profile carries over.
 */
using System.Text.Json;
using Game.Tests.Support;
using Kolvex.Engine;
using Zem;

namespace Game.Tests.Data;

[Collection(ProcessWide.Name)]
public class ProfileModelTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "kolvex-model-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Tests that never start a game leave no directory; the resulting DirectoryNotFoundException
    /// is an IOException and is ignored.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The stored root object must have exactly these names in this order, so adding, renaming or
    /// moving a saved member means changing this list too.
    /// </summary>
    private static readonly string[] DocumentMembers =
    [
        "sessions", "level", "score", "highScore", "campainLevel", "campainScore", "campainHighScore",
        "challengeLevel", "challengeScore", "challengeHighScore", "gems", "coins", "keys", "instagram", "items", "values",
        "tutorial", "shops", "playerCapacity", "playerSpeedLevel", "priceLevel", "lastCheckIn", "lastCheckedShopId",
        "minuteCount", "interestitialCount", "rewardedCount", "shopName",
    ];

    /// <summary>
    /// Names come in document order, which lets the comparisons check order as well as presence.
    /// </summary>
    private static string[] Names(JsonElement e) => e.EnumerateObject().Select(p => p.Name).ToArray();

    [Fact]
    public void The_saved_document_is_written_as_the_record_serializer_writes_it()
    {
        // The values are chosen to strain the writer: right-to-left text with quotes that need
        // escaping, the largest long, negative amounts and 150 nested records.
        var model = new ProfileModel { shops = new List<StoreProfileModel>(), shopName = "کافه \"Kolvex\"", lastCheckIn = long.MaxValue };
        model.coins = 12345;
        model.items.Add(new Infrastructure.Item { sku = "sku" });
        model.values.Add(new Infrastructure.KeyValue());
        for (int i = 0; i < 3; i++)
        {
            var shop = new StoreProfileModel { isUnlocked = i == 0, productId = i, initialMoneyLeft = -i };
            for (int j = 0; j < 50; j++) shop.shopUpgradable.Add(new UpgradablesProfileModel { level = j % 4, isUnlocked = j % 2 == 0, paidCoins = j * 7 });
            model.shops.Add(shop);
        }
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        // The writer needs the serializer's own encoder, or the name would be escaped differently
        // and the texts would not match. Leaving the using block flushes the writer before the
        // buffer is read.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = Kolvex.RecordJson.Options.Encoder }))
            Kolvex.RecordWriter.Write(w, model, typeof(ProfileModel));
        Assert.Equal(Kolvex.RecordJson.ToJson(model, typeof(ProfileModel)), System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan));
    }

    [Fact]
    public void Startup_loads_the_game_model_and_a_seeded_profile_is_stored_in_member_order_and_read_back()
    {
        int firstSessions = 0;
        // The handler is attached in the callback given to Start; the count of 1 below shows that
        // it was in place before the first session was announced.
        var first = GameSession.Start(dataDir, () => Infrastructure.Profile.OnFirstSession += () =>
        {
            // What the bootstrap does on a first session: one record per configured shop.
            firstSessions++;
            var shops = new List<StoreProfileModel>();
            for (int i = 0; i < Config.Gameplay.stores.Count; i++)
            {
                var shop = new StoreProfileModel { isUnlocked = i == 0, productId = 0 };
                for (int u = 0; u < 50; u++) shop.shopUpgradable.Add(new UpgradablesProfileModel());
                shops.Add(shop);
            }
            Profile.Shops = shops;
            Profile.LastCheckInTime = DateTime.Now;
        });
        Assert.Equal(1, firstSessions);
        Assert.IsType<ProfileModel>(Infrastructure.Profile.Data);
        // Both Profile classes must expose one object, since a change made through one has to be
        // saved by the other.
        Assert.Same(Infrastructure.Profile.Data, Profile.Data);

        Profile.Shops![0].shopUpgradable[3] = new UpgradablesProfileModel { isUnlocked = true, level = 2 };
        Profile.Shops[0].waiters.normalCount = 1;
        Profile.PlayerPriceLevel = 2;
        Profile.Tutorial.showControler = true;
        // No save is called here: the changes must reach storage by themselves within 1.1 s of
        // running.
        first.Host.StepSeconds(1.1);

        using (var doc = JsonDocument.Parse(GameSession.StoredJson(Infrastructure.Profile.DataKey)!))
        {
            var root = doc.RootElement;
            Assert.Equal(DocumentMembers, Names(root));
            Assert.Equal(["selectFirstShop", "showControler", "showInitialMoney", "showMachine", "showTable", "tutorialFinished"],
                Names(root.GetProperty("tutorial")));
            var shop0 = root.GetProperty("shops")[0];
            Assert.Equal(["isUnlocked", "didGetInitialMoney", "productId", "shopUpgradable", "waiters", "initialMoneyLeft", "name"], Names(shop0));
            Assert.Equal(["isUnlocked", "level", "paidCoins", "trayMoney"], Names(shop0.GetProperty("shopUpgradable")[0]));
            Assert.Equal(["normalCount", "offeredCount", "capacity", "speed"], Names(shop0.GetProperty("waiters")));
            Assert.Equal(50, shop0.GetProperty("shopUpgradable").GetArrayLength());
            Assert.Equal(JsonValueKind.Number, root.GetProperty("lastCheckIn").ValueKind);
        }
        // Quits the first world before the second starts on the same directory.
        first.Host.World.Quit();

        int secondFirstSessions = 0;
        GameSession.Start(dataDir, () => Infrastructure.Profile.OnFirstSession += () => secondFirstSessions++);
        // The stored profile makes this the second session, so the first-session handler stays
        // silent and the seeding is not repeated.
        Assert.Equal((0, 2), (secondFirstSessions, Infrastructure.Profile.Sessions));
        Assert.Equal(7, Profile.Shops!.Count);
        Assert.Equal((true, false), (Profile.Shops[0].isUnlocked, Profile.Shops[1].isUnlocked));
        Assert.Equal((true, 2, 1), (Profile.Shops[0].shopUpgradable[3].isUnlocked, Profile.Shops[0].shopUpgradable[3].level, Profile.Shops[0].waiters.normalCount));
        // Two changed values return, and selectFirstShop, which was not touched, is still false.
        Assert.Equal((2, true, false), (Profile.PlayerPriceLevel, Profile.Tutorial.showControler, Profile.Tutorial.selectFirstShop));
    }

    [Fact]
    public void A_new_model_has_every_flag_off_and_counter_zero_and_a_fresh_shop_record_sells_product_one()
    {
        var json = Kolvex.RecordJson.ToJson(new ProfileModel());
        Assert.Contains("\"tutorial\":{\"selectFirstShop\":false,\"showControler\":false,\"showInitialMoney\":false,\"showMachine\":false,\"showTable\":false,\"tutorialFinished\":false}", json);
        // The shop list stays null until something seeds it, so code that reads a new model has to
        // expect null.
        Assert.EndsWith("\"shops\":null,\"playerCapacity\":0,\"playerSpeedLevel\":0,\"priceLevel\":0,\"lastCheckIn\":0,\"lastCheckedShopId\":0,\"minuteCount\":0,\"interestitialCount\":0,\"rewardedCount\":0,\"shopName\":\"\"}", json);
        // A record made without a product sells product 1, unlike the seeded shops above, which
        // set 0 explicitly.
        Assert.Equal(1, new StoreProfileModel().productId);
    }

    [Fact]
    public void An_older_document_without_the_game_fields_loads_them_at_their_initial_values()
    {
        // Members missing from the text keep what the constructor gave them: a tutorial object, no
        // shop list, zero and an empty name.
        var model = (ProfileModel)Kolvex.RecordJson.FromJson("{\"sessions\":{\"k\":0,\"v\":0,\"c\":0},\"instagram\":true}", typeof(ProfileModel))!;
        Assert.True(model.instagram);
        Assert.NotNull(model.tutorial);
        Assert.Null(model.shops);
        Assert.Equal(0, model.rewardedCount);
        Assert.Equal("", model.shopName);
    }

    [Fact]
    public void The_check_in_time_keeps_its_instant_to_the_tick_and_reads_back_in_the_current_zone()
    {
        var now = DateTime.Now;
        var instant = now.ToUniversalTime();
        // The top two bits of the stored number hold the kind of time and the lower 62 hold the
        // UTC ticks, so masking with (1 << 62) - 1 gives back the instant.
        long stored = Profile.ToStored(now);
        Assert.True(stored < 0); // bit 63 marks a local time
        Assert.Equal(0, stored & (1L << 62));
        Assert.Equal(now.ToUniversalTime().Ticks, stored & ((1L << 62) - 1));
        Assert.Equal(now, Profile.FromStored(stored));
        Assert.Equal(DateTimeKind.Local, Profile.FromStored(stored).Kind);

        string? zone = Environment.GetEnvironmentVariable("TZ");
        try
        {
            // On Unix the TZ variable sets the local zone, but .NET caches it, so the cache must
            // be cleared after each change for it to take effect.
            Environment.SetEnvironmentVariable("TZ", "Asia/Tehran");
            TimeZoneInfo.ClearCachedData();
            var read = Profile.FromStored(stored);
            Assert.Equal(instant, read.ToUniversalTime());
            // DateTime equality compares ticks and ignores the kind, so UTC plus 3.5 hours can be
            // compared with a local time.
            Assert.Equal(instant.AddHours(3.5), read); // Tehran keeps +03:30 all year
        }
        finally
        {
            // Runs even when an assertion fails, so later tests do not stay in the Tehran zone. A
            // null value removes the variable again.
            Environment.SetEnvironmentVariable("TZ", zone);
            TimeZoneInfo.ClearCachedData();
        }
    }

    [Fact]
    public void Play_statistics_total_start_and_grabbed_values_and_restart_with_each_shop()
    {
        FreshRun.Start(dataDir);
        Assert.Equal(0, PlayInfo.stats.TotalCoins);
        // The total is the starting amount plus what was grabbed: 120 + 3 = 123.
        PlayInfo.stats.startCoins = 120;
        PlayInfo.stats.grabbedCoins += 3;
        Assert.Equal(123, PlayInfo.stats.TotalCoins);
        var old = PlayInfo.stats;
        PlayInfo.ResetStats();
        // A reset puts a new object in place instead of clearing the old one, so a reference kept
        // from before no longer sees the current statistics.
        Assert.NotSame(old, PlayInfo.stats);
        Assert.Equal(0, PlayInfo.stats.TotalCoins);
    }
}
