/*
 * Exercises StaticConfig, which loads a config asset on first use and stores player data
 * separately, and Core, which derives its key, ids and game name from such a config. The sample
 * configs cover the three cases of a file named by the config type, one named by a marker type,
 * and one that has no asset. Tests open a TempDataDirs before touching any config, so saved data
 * goes to folders of their own. SampleShopConfig counts its initializations in a static field,
 * which a test has to reset before it can rely on the number.
 */
using System.Security.Cryptography;
using System.Text;
using Framework.Tests.Persistence;
using Kolvex;
using Kolvex.Engine;

namespace Framework.Tests.Configs;

public sealed class SampleShopConfig : StaticConfig<SampleShopConfig>
{
    public string shopName = "";
    public int startCoins;
    /// <summary>
    /// Static, so the count outlives the instance and can show whether a second load happened.
    /// </summary>
    public static int Initialized;
    public Progress saved = new();

    public sealed class Progress { public int visits; public string lastDish = "none"; }

    protected override void OnInitialize()
    {
        Initialized++;
        // The fresh Progress is the fallback that comes back when nothing is stored under the
        // current name and version.
        saved = LoadData(new Progress());
    }

    public static void Forget() => Initialized = 0;
}

public sealed class SampleMarker;

/// <summary>
/// The second type argument replaces the config's own name as the source of the file name and data
/// key.
/// </summary>
public sealed class MarkedConfig : StaticConfig<MarkedConfig, SampleMarker>
{
    public string shopName = "";
}

public sealed class MissingConfig : StaticConfig<MissingConfig>;

public class StaticConfigTests
{
    [Fact]
    public void A_config_loads_once_on_first_use_and_keeps_per_player_data_under_name_and_version()
    {
        using var dirs = new TempDataDirs();
        SampleShopConfig.Forget();
        Assert.False(SampleShopConfig.IsLoaded);

        var config = SampleShopConfig.Instance;
        Assert.Same(config, SampleShopConfig.Instance);
        // The count is still 1 after two reads of Instance, so the second read returned the loaded
        // object without initializing again.
        Assert.Equal((1, "Test Diner", 25, "SampleShopConfig"), (SampleShopConfig.Initialized, config.shopName, config.startCoins, config.Name));
        Assert.Equal(0, config.saved.visits); // nothing saved yet: the default

        SampleShopConfig.SaveData(new SampleShopConfig.Progress { visits = 3, lastDish = "soup" });
        // The value is wrapped in an "obj" member, and the key is the config name followed by its
        // version: SampleShopConfig and 1.
        Assert.Equal("{\"obj\":{\"visits\":3,\"lastDish\":\"soup\"}}", dirs.ReadStoredJson("SampleShopConfig1"));

        // The next run reads it while initializing.
        dirs.NewRun();
        // Resetting the count here lets the later check for 1 prove that the new run initialized
        // exactly once.
        SampleShopConfig.Forget();
        Assert.Equal((3, "soup"), (SampleShopConfig.Instance.saved.visits, SampleShopConfig.Instance.saved.lastDish));
        Assert.Equal(1, SampleShopConfig.Initialized);

        // A new data version starts from the default and leaves the old file alone.
        SampleShopConfig.Instance.version = 2;
        // Version 2 changes the key to SampleShopConfig2, which has no file, so the passed default
        // comes back.
        Assert.Equal("none", SampleShopConfig.LoadData(new SampleShopConfig.Progress()).lastDish);
        Assert.True(File.Exists(Path.Combine(dirs.Data, TempDataDirs.ExpectedFileName("SampleShopConfig1"))));
        SampleShopConfig.Forget();
    }

    [Fact]
    public void The_marker_type_names_the_file_and_a_missing_asset_fails_clearly()
    {
        using var dirs = new TempDataDirs();
        // The data key is the marker's name plus version 3, while the values still land in
        // MarkedConfig.
        Assert.Equal(("Marked", 3, "SampleMarker3"), (MarkedConfig.Instance.shopName, MarkedConfig.Instance.version, MarkedConfig.Instance.DataKey));
        var e = Assert.Throws<InvalidOperationException>(() => MissingConfig.Instance);
        Assert.Contains("Configs/MissingConfig", e.Message);
    }

    [Fact]
    public void Core_derives_key_ids_and_name_from_its_shipped_security_options_and_then_forgets_them()
    {
        using var dirs = new TempDataDirs();
        // Set before Core.Instance is read, so the ids come from a fixed text and not from the
        // machine's name. The finally block puts the machine name back for later tests.
        Kolvex.Core.DeviceIdentifierSource = () => "device-42";
        try
        {
            var core = Kolvex.Core.Instance;
            Assert.Equal(TempDataDirs.ExpectedKey(), Kolvex.Core.CryptoKey);
            Assert.True(Kolvex.Core.CryptoKey.Length >= 32);
            Assert.Equal("", core.securityOptions.cryptokey);
            Assert.Equal("", core.securityOptions.salt);
            Assert.Equal("device-42", Kolvex.Core.BaseDeviceId);
            Assert.Matches("^[0-9A-F]{32}$", Kolvex.Core.DeviceId);
            Assert.Matches("^[0-9A-F]{32}$", Kolvex.Core.Salt);
            Assert.EndsWith(Kolvex.Core.Salt, Encoding.ASCII.GetString(Kolvex.Core.CryptoKey));
            Assert.Equal("kitchen", Kolvex.Core.GameName);
            Assert.Equal("6.3.1", Kolvex.Core.Version);
        }
        finally
        {
            Kolvex.Core.DeviceIdentifierSource = () => Environment.MachineName;
        }
    }

    [Fact]
    public void Core_cipher_hash_and_game_name_rules()
    {
        using var dirs = new TempDataDirs();
        Assert.Equal("D41D8CD98F00B204E9800998ECF8427E", Kolvex.Core.ComputeMD5("", ""));
        Assert.Equal(Convert.ToHexString(MD5.HashData("abcsalt"u8)), Kolvex.Core.ComputeMD5("abc", "salt"));

        Assert.Equal("game", Kolvex.Core.GetGameName("com.maker.game", "Whatever"));
        // With no usable last segment in the identifier, the product name is taken, lower-cased
        // and without its blank.
        Assert.Equal("myshop", Kolvex.Core.GetGameName("...", "My Shop"));
        // An identifier without dots is used whole and keeps its capital.
        Assert.Equal("Solo", Kolvex.Core.GetGameName("Solo", "x"));

        var key = TempDataDirs.ExpectedKey();
        // Two full key lengths plus 3 bytes make the key repeat twice and then stop partway. The
        // cast wraps the values at 256.
        var data = Enumerable.Range(0, key.Length * 2 + 3).Select(i => (byte)(i * 37)).ToArray();
        var sealedBytes = Kolvex.Core.Encrypt(data);
        Assert.Equal(data.Length, sealedBytes.Length);
        // Each byte is the data byte plus the key byte, modulo 256, and the key starts over at its
        // end: position key.Length + 1 uses key[1].
        Assert.Equal((byte)(data[key.Length + 1] + key[1]), sealedBytes[key.Length + 1]);
        Assert.Equal(data, Kolvex.Core.Decrypt(sealedBytes));
        Assert.Empty(Kolvex.Core.Decrypt(Kolvex.Core.Encrypt([])));

        // The buffer form (what saves use) enciphers exactly as the array form, at every length and in place.
        foreach (int n in new[] { 0, 1, 31, 32, 33, key.Length * 32 - 1, key.Length * 32 + 5, 50_000 })
        {
            var plain = Enumerable.Range(0, n).Select(i => (byte)(i * 131 + 7)).ToArray();
            var into = new byte[n];
            Kolvex.Core.Encrypt(plain, into);
            Assert.Equal(Kolvex.Core.Encrypt(plain), into);
            // Source and target are the same array here, so a byte must be read before it is
            // overwritten.
            Kolvex.Core.Encrypt(plain, plain);
            Assert.Equal(into, plain);
        }
    }
}
