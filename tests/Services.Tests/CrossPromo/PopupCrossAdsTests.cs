/*
 * Checks when the cross-promotion popup may be closed and what it reports to its callback. Open
 * swaps the decoder in the static HostSeams, opens the popup through GameManager and collects the
 * callback's answers in closes. The tests then advance the host's time and call Back.
 */
using Infrastructure;
using Kolvex;
using Kolvex.Engine;

namespace Services.Tests.CrossPromo;

public class PopupCrossAdsTests : IDisposable
{
    /// <summary>Answers at once with a video of the given length and hands out black frames.</summary>
    private sealed class FakeDecoder(double length) : IVideoDecoder
    {
        public Task<VideoInfo> OpenAsync(string path, CancellationToken cancel) => Task.FromResult(new VideoInfo(4, 4, 10, length));
        public bool TryNextFrame(byte[] rgba) => true;
        public bool Ended => true;
        public void Dispose() { }
    }

    /// <summary>
    /// Kept so that Dispose can restore the static seams for later tests.
    /// </summary>
    private readonly HostSeams seams = HostSeams.Current;
    private readonly HeadlessHost host = new() { FrameTime = 0.05 };
    private readonly LogCapture log = new();
    private readonly List<bool> closes = new();

    /// <summary>
    /// Popups are static too, so any left open by an earlier test are closed first.
    /// </summary>
    public PopupCrossAdsTests() => GameManager.ClosePopup(closeAll: true);

    public void Dispose()
    {
        HostSeams.Current = seams;
        GameManager.ClosePopup(closeAll: true);
        log.Dispose();
    }

    private Popup_CrossAds Open(Func<IVideoDecoder?>? decoder)
    {
        // The decoder is set before the popup is opened and set up; null stands for a host without
        // one.
        HostSeams.Current = seams with { VideoDecoder = decoder };
        var popup = GameManager.OpenPopup<Popup_CrossAds>()!;
        popup.Setup(new CrossAds.Item { name = "Promo" }, "promo.mp4", closes.Add);
        host.Step();
        return popup;
    }

    /// <summary>
    /// Back is tried at 3 s and again at 6 s. By then a 5 s video has run its length, giving true,
    /// and a 10 s one has not. The fake reports Ended from the start in both cases, so only the
    /// length separates them.
    /// </summary>
    [Theory]
    [InlineData(5.0, true)]
    [InlineData(10.0, false)]
    public void Back_does_nothing_before_5_s_then_closes_telling_whether_the_video_was_seen_whole(double length, bool watched)
    {
        var popup = Open(() => new FakeDecoder(length));
        Assert.NotNull(popup.viewport!.Texture);
        Assert.False(popup.closeButton!.SceneObject.ActiveSelf);

        host.StepSeconds(3);
        popup.Back();
        Assert.Empty(closes);
        Assert.Same(popup, GameManager.CurrentPopup);

        host.StepSeconds(3);
        Assert.True(popup.closeButton.SceneObject.ActiveSelf);
        popup.Back();
        Assert.Equal(new[] { watched }, closes);
        Assert.Null(GameManager.CurrentPopup);
    }

    [Fact]
    public void Without_a_decoder_the_viewport_says_so_one_line_is_logged_and_closing_gives_false()
    {
        var popup = Open(null);
        Assert.True(popup.Failed);
        Assert.True(popup.viewportMessage!.SceneObject.ActiveSelf);
        Assert.Contains("no video decoder is installed", popup.viewportMessage.Value);
        // A still card in the promoted game's name, never an empty black box; the install button stays.
        Assert.StartsWith("Promo\n", popup.viewportMessage.Value);
        Assert.Equal(Popup_CrossAds.StillColor, popup.viewport!.Color);
        Assert.True(popup.installButton!.SceneObject.ActiveInHierarchy);
        // With nothing to play there is no 5 s wait: the button shows after one step and Back
        // works at once.
        Assert.True(popup.closeButton!.SceneObject.ActiveSelf);
        Assert.Single(log.Of(LogLevel.Warning), l => l.Text.Contains("cannot be played"));
        popup.Back();
        // The single entry also shows that the callback ran just once.
        Assert.Equal(new[] { false }, closes);
    }
}
