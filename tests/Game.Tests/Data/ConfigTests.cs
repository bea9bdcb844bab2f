/*
 * Checks the shipped tuning and how the dynamic part of the configuration is saved, reloaded and
 * rejected. Tests edit or save through Config, then restart the game on the same or another data
 * directory and read the values again. A restart keeps what is on disk but forgets the loaded
 * assets, which separates stored values from those left in memory. The resource root is
 * process-wide, so tests that redirect it rely on Dispose to put it back.
 */
using Game.Tests.Support;
using Kolvex;
using Kolvex.Engine;
using Zem;

namespace Game.Tests.Data;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters because the
/// resource root and the configuration are static.
/// </summary>
[Collection(ProcessWide.Name)]
public class ConfigTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "kolvex-config-" + Guid.NewGuid().ToString("N"));
    private readonly string otherDataDir = Path.Combine(Path.GetTempPath(), "kolvex-config-other-" + Guid.NewGuid().ToString("N"));
    private readonly string resourceDir = Path.Combine(Path.GetTempPath(), "kolvex-config-res-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture log = new();
    private static string ShippedRoot => Path.Combine(AppContext.BaseDirectory, "resources");

    public ConfigTests() => FreshRun.Start(dataDir);

    /// <summary>
    /// The root is restored before the loaded resources are forgotten, so the next load comes from
    /// the shipped folder. Directories a test did not create raise DirectoryNotFoundException,
    /// which is an IOException and is swallowed.
    /// </summary>
    public void Dispose()
    {
        Resources.Root = ShippedRoot;
        FreshRun.ForgetLoadedResources();
        log.Dispose();
        foreach (var d in new[] { dataDir, otherDataDir, resourceDir })
            try { Directory.Delete(d, recursive: true); } catch (IOException) { }
    }

    /// <summary>Starts the game again, as a new process reads the asset afresh.</summary>
    private void Restart()
    {
        FreshRun.Start(dataDir);
        FreshRun.ForgetLoadedResources();
    }

    /// <summary>A resource store holding the shipped configuration with another version number.</summary>
    private void UseAssetVersion(int version)
    {
        // Copies overwrite earlier ones, because one test calls this twice with different
        // versions.
        Directory.CreateDirectory(Path.Combine(resourceDir, "Configs"));
        foreach (var name in new[] { "Core.json", "InfrastructureConfig.json" })
            File.Copy(Path.Combine(ShippedRoot, "Configs", name), Path.Combine(resourceDir, "Configs", name), overwrite: true);
        // The configuration names the product pictures.
        var pictures = Path.Combine(resourceDir, "Sprites", "Products");
        Directory.CreateDirectory(pictures);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(ShippedRoot, "Sprites", "Products"), "*.png"))
            File.Copy(file, Path.Combine(pictures, Path.GetFileName(file)), overwrite: true);
        // The replacement needs this exact text in the shipped file; with other spacing or another
        // shipped number the version would stay as it is.
        string text = File.ReadAllText(Path.Combine(ShippedRoot, "Configs", "Config.json")).Replace("\"version\": 1,", $"\"version\": {version},");
        File.WriteAllText(Path.Combine(resourceDir, "Configs", "Config.json"), text);
        Resources.Root = resourceDir;
        // Settings assets are read once per run: a changed asset is what the next start reads.
        Restart();
    }

    [Fact]
    public void The_shipped_tuning_covers_seven_shops_and_every_reachable_level()
    {
        var g = Config.Gameplay;
        Assert.Equal(7, g.stores.Count);
        // The first shop is free, and each later one has a discounted price of exactly half its
        // full price.
        Assert.Equal((0, true), (g.stores[0].storePrice, g.stores.Skip(1).All(s => s.storeDiscountedPrice * 2 == s.storePrice)));
        // Each shop is a step up: dearer, paying more per customer, and worth more to come back to after a night.
        for (int i = 1; i < g.stores.Count; i++)
        {
            var (before, s) = (g.stores[i - 1], g.stores[i]);
            Assert.True(s.storePrice > before.storePrice && s.moneyValueFactor > before.moneyValueFactor && s.maxAwayReward > before.maxAwayReward, $"shop {i}");
        }
        // Highest levels: player upgrades 4, staff count 3, staff capacity and speed 4.
        var p = g.playerUpgradeLevels;
        // Five entries cover levels 0 to 4. Staff count has a highest level of 3, hence its four
        // entries.
        foreach (var list in new System.Collections.ICollection[] { p.playerMoneyLevelPrice, p.playerMoneyLevelMultiplier,
            p.playerCapacityLevelPrices, p.playerCapacityLevelValue, p.playerSpeedLevelPrices, p.playerSpeedLevelMultiplier,
            g.waiterLevels.capacity, g.waiterLevels.speed })
            Assert.Equal(5, list.Count);
        foreach (var s in g.stores)
            Assert.Equal((4, 5, 5), (s.waiterCountPrices.Count, s.waiterCapacityPrices.Count, s.waiterSpeedPrices.Count));
        // Five coins at level 0 must still pay 5 after rounding down, so the first multiplier has
        // to lie from 1 up to, but not including, 1.2.
        Assert.Equal(5, (int)MathF.Floor(p.playerMoneyLevelMultiplier[0] * 5));
        Assert.Equal(new System.Numerics.Vector3(0, 20, -12.5f), g.cameraPositions.playing.cameraPosition);
        Assert.Equal(1f, g.animations.ResourceStoreCurve.Evaluate(1), 3);
        Assert.Equal(0.075f, Config.AdPlaces.bannerHeight);
        Assert.Equal("Coin", Config.Rewards.instagram.type);
    }

    [Fact]
    public void A_saved_dynamic_model_wins_after_a_restart_until_the_asset_version_changes()
    {
        Assert.Equal("300", Config.Rewards.instagram.value);
        Config.Rewards.instagram.value = "450";
        Config.Save();

        Restart();
        Assert.Equal("450", Config.Rewards.instagram.value);
        Assert.Equal(6f, Config.Gameplay.movement.basicSpeed); // the static part always comes from the asset

        // The stored copy was saved under version 1, so an asset of version 2 sets it aside and
        // the shipped 300 shows. Going back to version 1 brings 450 back, which proves the stored
        // copy was not deleted or overwritten meanwhile.
        UseAssetVersion(2);
        Assert.Equal("300", Config.Rewards.instagram.value);
        UseAssetVersion(1);
        Assert.Equal("450", Config.Rewards.instagram.value);
    }

    [Fact]
    public void What_a_run_changes_in_the_dynamic_model_is_its_own_unless_saved_in_its_data_directory()
    {
        // This edit is never saved, so it must vanish with the run and must not leak into the
        // shared asset.
        Config.Rewards.instagram.value = "999";
        FreshRun.Start(otherDataDir);
        Assert.Equal("300", Config.Rewards.instagram.value); // the shipped asset itself is unchanged
        Config.Rewards.instagram.value = "450";
        Config.Save();
        // The first directory has no saved copy and shows 300, while the second still holds its
        // own 450.
        FreshRun.Start(dataDir);
        Assert.Equal("300", Config.Rewards.instagram.value);
        FreshRun.Start(otherDataDir);
        Assert.Equal("450", Config.Rewards.instagram.value);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("{\"socials\": ")]
    [InlineData("[1, 2]")]
    public void Saving_an_unusable_text_keeps_the_dynamic_model(string? json)
    {
        var before = Config.DynamicData;
        Config.Save(json!);
        // The same object must remain, not merely an equal one, so references held elsewhere stay
        // valid.
        Assert.Same(before, Config.DynamicData);
        Restart();
        Assert.Equal("300", Config.Rewards.instagram.value);
        // Null, the empty text and the one-character "{" are refused without an error in the log.
        // The two longer texts, one cut short and one an array, must log one.
        Assert.Equal(json is { Length: > 1 }, log.Of(LogLevel.Error).Any());
    }

    [Fact]
    public void Saving_a_text_replaces_the_dynamic_model_and_stores_it()
    {
        // The privacy address is left out of the text and must come out as an empty string rather
        // than null.
        Config.Save("{\"socials\":{\"instagramUrlGlobal\":\"https://example.org/k\"},\"reward\":{\"instagram\":{\"type\":\"Gem\",\"value\":\"5\"}}}");
        Assert.Equal(("https://example.org/k", "", true), (Config.Socials.instagramUrlGlobal, Config.Socials.privacyPolicyUrl, Config.Rewards.instagram.IsGem));
        Restart();
        Assert.Equal("https://example.org/k", Config.Socials.instagramUrlGlobal);
    }

    [Fact]
    public void A_damaged_stored_copy_is_logged_and_the_shipped_dynamic_model_used()
    {
        _ = Config.Instance;
        // The text is cut off but properly encrypted, so the failure comes when the JSON is read.
        // The configuration is loaded first because its DataKey names the file to overwrite.
        PrefsEx.SaveData(PrefsEx.FileName(Config.Instance.DataKey), Core.Encrypt("{\"obj\": {\"socials\": 5"u8.ToArray()));
        Restart();
        Assert.Equal("300", Config.Rewards.instagram.value);
        Assert.Contains(log.Of(LogLevel.Error), l => l.Text.Contains("stored dynamic configuration"));
    }
}
