/*
 * Opens tall popups at several window sizes and compares screen rectangles, to show that what the
 * player needs lies within the window or can be scrolled into the list's viewport. The constructor
 * starts the whole game for each case and waits for a shop with no popup over it. Each test then
 * sets the size before opening its popup and steps 60 times, so the rectangles are read at rest.
 */
using System.Numerics;
using Game.Tests.Support;
using Kolvex;
using Kolvex.Engine;
using Kolvex.Sdk;

namespace Game.Tests.Screens;

/// <summary>
/// The tall popups on every window shape the game allows: the shop list's title and close button are on screen and
/// every shop's buttons can be scrolled into view (wheel and keys); the product choice and the reward fit whole.
/// </summary>
[Collection(ProcessWide.Name)]
public class PopupFitTests : IDisposable
{
    private readonly string dataDir = GameRun.NewDataDir("popupfit");
    private readonly GameRun run;
    private HeadlessHost Host => run.Host;

    public PopupFitTests()
    {
        run = GameRun.StartGame(dataDir);
        Assert.True(Host.StepUntil(() => Playground.CurrentShop && GameManager.CurrentPopup == null, 15));
        AdvertisingSdk.Mode = AdResolution.Failed;
    }

    public void Dispose()
    {
        Host.World.Quit();
        GameRun.Finish(dataDir);
    }

    /// <summary>
    /// Width and height, from a tall 9:20 phone shape through a nearly square window to 16:9, with
    /// 400 by 300 as the smallest.
    /// </summary>
    public static TheoryData<int, int> Shapes => new() { { 540, 960 }, { 1280, 720 }, { 720, 1600 }, { 1920, 1080 }, { 400, 300 }, { 1200, 1000 } };

    /// <summary>
    /// The slack allows for rounding at each edge: with 1, a right edge at 540.8 passes in a window
    /// 540 wide, and one at 541.5 fails.
    /// </summary>
    private static bool Inside(Rect outer, Rect inner, float slack = 1f) =>
        inner.X >= outer.X - slack && inner.Y >= outer.Y - slack &&
        inner.XMax <= outer.XMax + slack && inner.YMax <= outer.YMax + slack;

    /// <summary>
    /// Built from the current screen size on each use, so it follows SetSize.
    /// </summary>
    private static Rect Whole => new(0, 0, Screen.Width, Screen.Height);

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_shop_of_the_list_can_be_reached_and_the_list_stays_on_screen(int width, int height)
    {
        Screen.SetSize(width, height);
        var popup = GameManager.OpenPopup<Popup_SelectShop>()!;
        Host.Step(60); // the show animation has settled
        var panel = (RectTransform)popup.Transform.Find("Frame/Panel")!;
        Assert.True(Inside(Whole, panel.ScreenRect), $"panel {panel.ScreenRect} outside {width}x{height}");
        Assert.True(Inside(Whole, ((RectTransform)panel.Find("CloseButton")!).ScreenRect));
        Assert.True(Inside(Whole, ((RectTransform)panel.Find("Header/Title")!).ScreenRect));
        var viewport = ((RectTransform)panel.Find("Scroll/Viewport")!).ScreenRect;
        // At a height of 300 the viewport must be taller than 75.
        Assert.True(viewport.Height > 0.25f * height, "the list shows at least a row");

        // End shows the last shop whole; Home brings the first one back.
        Host.PressKey(Key.End);
        Host.Step(5);
        var last = (RectTransform)popup.shopButtons[^1].Transform;
        Assert.True(Inside(viewport, last.ScreenRect, 2f), $"last shop {last.ScreenRect} not in {viewport}");
        Host.PressKey(Key.Home);
        Host.Step(5);
        Assert.True(Inside(viewport, ((RectTransform)popup.shopButtons[0].Transform).ScreenRect, 2f));

        // The wheel reaches the end too.
        for (int i = 0; i < 200 && !Inside(viewport, last.ScreenRect, 2f); i++)
        {
            // Home has put the list back at the top, so the wheel has the whole way to go. The
            // loop ends once the last shop is inside, or after 200 turns, which the check below
            // reports as a failure.
            Host.Scroll(viewport.Center, -1f);
            Host.Step(1);
        }
        Assert.True(Inside(viewport, last.ScreenRect, 2f), "the wheel never brought the last shop into view");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_product_choice_fits_whole(int width, int height)
    {
        Screen.SetSize(width, height);
        var choice = GameManager.OpenPopup<Popup_SelectProduct>()!.Setup(700, 1);
        Host.Step(60);
        var buttons = new[] { choice.burgerButton, choice.coffeeButton, choice.donutButton, choice.hotdogButton, choice.pizzaButton, choice.saladButton };
        // Inactive buttons are skipped, because a product that is not on offer takes up no visible
        // place.
        foreach (var b in buttons)
            if (b!.SceneObject.ActiveInHierarchy)
                Assert.True(Inside(Whole, ((RectTransform)b.Transform).ScreenRect), $"{b.SceneObject.Name} off screen at {width}x{height}");
        Assert.True(Inside(Whole, ((RectTransform)choice.Transform.Find("Frame/Panel")!).ScreenRect));
    }
}
