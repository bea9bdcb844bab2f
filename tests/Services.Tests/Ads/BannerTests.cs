/*
 * Checks the banner switch in two places: the calls it makes on the native advert object, and the
 * strip drawn along the bottom of the screen. Tests put a FakeNative on Tarvolin, write
 * Infrastructure.Ad.Banner and read back the recorded calls or the strip's rectangle. The strip is
 * read after a host step, and expected heights rest on the 540 x 960 screen set in the
 * constructor.
 */
using Infrastructure;
using Kolvex.Engine;
using Services.Tests.Bridge;

namespace Services.Tests.Ads;

public class BannerTests : IDisposable
{
    private readonly HeadlessHost host = TestApp.Host(TestApp.NewDataDir("banner"));
    private readonly LogCapture log = new();
    private readonly FakeNative ads = new();
    private readonly FakeNative remote = new();

    public BannerTests()
    {
        // Field initialisers run before this body, so the host already exists when the size is
        // set.
        Screen.SetSize(540, 960);
    }

    public void Dispose() => log.Dispose();

    /// <summary>
    /// Rounding halves up would turn 150.5 into 151, so the second row tells the two rules apart;
    /// the third gives 152 under either.
    /// </summary>
    [Theory]
    [InlineData(1920, 0.075f, 144)]
    [InlineData(301, 0.5f, 150)] // 150.5: ties go to the even pixel
    [InlineData(303, 0.5f, 152)] // 151.5
    [InlineData(960, 0f, 0)]
    public void The_strip_height_rounds_to_the_nearest_pixel_with_ties_to_even(int screenHeight, float fraction, int expected)
        => Assert.Equal(expected, Infrastructure.Ad.StripHeightFor(screenHeight, fraction));

    [Fact]
    public void Every_write_reaches_the_native_banner_even_an_unchanged_one()
    {
        Tarvolin.AdProvider = ads;
        Infrastructure.Ad.Banner = true;
        // The repeated write is the point: a setter that forwarded only changes would give one
        // show and one hide instead of two each.
        Infrastructure.Ad.Banner = true;
        Infrastructure.Ad.Banner = false;
        Infrastructure.Ad.Banner = false;
        Assert.Equal(2, ads.CallsOf("show").Count(a => (string)a[0]! == "banner" && (string)a[1]! == "main_banner"));
        Assert.Equal(2, ads.CallsOf("hide").Count(a => (string)a[0]! == "banner"));
        Assert.False(Infrastructure.Ad.Banner);
    }

    [Fact]
    public void Without_an_advert_service_the_strip_still_follows_the_switch()
    {
        // Load completion comes first, as the test relies on AdMono.Instance being there
        // afterwards.
        Infrastructure.Ad.OnLoadCompleted();
        var mono = Assert.IsType<AdMono>(AdMono.Instance);
        host.Step();
        Assert.False(mono.StripImage.SceneObject.ActiveSelf);

        Infrastructure.Ad.Banner = true;
        host.Step();
        var rect = mono.StripImage.RectTransform.ScreenRect;
        Assert.True(mono.StripImage.SceneObject.ActiveInHierarchy);
        Assert.Equal(new Rect(0, 0, 540, 72), rect); // 7.5 % of 960, along the bottom
        Assert.Equal(Color.Black, mono.StripImage.Color);

        Screen.SetSize(1080, 1920);
        host.Step();
        Assert.Equal(new Rect(0, 0, 1080, 144), mono.StripImage.RectTransform.ScreenRect);

        Infrastructure.Ad.Banner = false;
        host.Step();
        Assert.False(mono.StripImage.SceneObject.ActiveSelf);
        Assert.Equal(0, Infrastructure.Ad.StripHeight);
    }

    [Theory]
    [InlineData("0.1", 0.1f)]
    [InlineData("wide", 0.075f)]
    public void A_remote_height_applies_from_load_completion_and_a_bad_one_keeps_the_configured(string answer, float expected)
    {
        // Only the banner height gets an answer, other queries get null. "wide" is no number, so
        // the configured 0.075 stays.
        remote.Answer = (m, a) => m == "getRemoteConfigValue" && (string)a[0]! == "ad_banner_height" ? answer : null;
        Tarvolin.RemoteConfigService = remote;
        Infrastructure.Ad.OnLoadCompleted();
        Assert.Equal(expected, Infrastructure.Config.AdPlaces.bannerHeight);
        Infrastructure.Ad.Banner = true;
        Assert.Equal(Infrastructure.Ad.StripHeightFor(960, expected), Infrastructure.Ad.StripHeight);
    }

    [Fact]
    public void Turning_the_debug_mode_on_hides_the_banner()
    {
        Infrastructure.Ad.Initialize();
        Infrastructure.Ad.Banner = true;
        // Writing false must leave the banner showing, which proves that only switching on hides
        // it.
        Infrastructure.Config.DebugMode = false;
        Assert.True(Infrastructure.Ad.Banner);
        Infrastructure.Config.DebugMode = true;
        Assert.False(Infrastructure.Ad.Banner);
        // The setting is static and would otherwise carry over into later tests.
        Infrastructure.Config.DebugMode = false;
    }
}
