/*
 * Drives popups of a running game with injected key and gamepad events and checks which Selectable
 * UiKeyNavigation reports as focused. The constructor starts the whole game in its own data
 * directory, sets the window to 540 by 960 and waits for an open shop with no popup over it, so
 * the tests share one starting point. A test then opens a popup, steps the host until it has
 * settled, feeds input and compares the focus, the toggles or the avatar's position.
 */
using System.Numerics;
using Game.Tests.Support;
using Kolvex;
using Kolvex.Engine;
using Kolvex.Sdk;

namespace Game.Tests.Screens;

/// <summary>Popups used by keys alone and by a gamepad alone: a visible focus, moving it, pressing, going back.</summary>
[Collection(ProcessWide.Name)]
public class KeyNavigationTests : IDisposable
{
    private readonly string dataDir = GameRun.NewDataDir("keynav");
    private readonly GameRun run;
    private HeadlessHost Host => run.Host;

    public KeyNavigationTests()
    {
        run = GameRun.StartGame(dataDir);
        Screen.SetSize(540, 960);
        Assert.True(Host.StepUntil(() => Playground.CurrentShop && GameManager.CurrentPopup == null, 15));
        // This setting is static and outlives the run, so the test states the mode it wants
        // instead of inheriting one.
        AdvertisingSdk.Mode = AdResolution.Failed;
    }

    /// <summary>
    /// The world quits while its data directory still exists; deleting first would leave the quit
    /// without the place it saves to.
    /// </summary>
    public void Dispose()
    {
        Host.World.Quit();
        GameRun.Finish(dataDir);
    }

    /// <summary>
    /// Read afresh on every use, and null while no focus is shown. It needs a running game, because
    /// Current is dereferenced.
    /// </summary>
    private static Selectable? Focused => UiKeyNavigation.Current!.Focused;

    /// <summary>
    /// Press and release are both fed before the first step, so the game has to catch a tap that
    /// begins and ends between two frames.
    /// </summary>
    private void Pad(GamepadButton button)
    {
        InputFeed.GamepadButtonDown(0, button);
        InputFeed.GamepadButtonUp(0, button);
        Host.Step(2);
    }

    [Fact]
    public void Settings_by_keys_the_first_key_shows_the_focus_arrows_move_it_enter_presses_escape_goes_back()
    {
        var settings = GameManager.OpenPopup<Popup_Settings>()!;
        Host.Step(30);
        Assert.Null(Focused);

        Host.PressKey(Key.DownArrow);
        Assert.Same(settings.musicToggle, Focused);          // shown, nothing pressed yet
        // Return and Space both press the focused toggle: the first flips it, the second flips it
        // back to the value kept here.
        bool music = settings.musicToggle!.IsOn;
        Host.PressKey(Key.Return);
        Assert.NotEqual(music, settings.musicToggle.IsOn);
        Host.PressKey(Key.Space);
        Assert.Equal(music, settings.musicToggle.IsOn);

        Host.PressKey(Key.DownArrow);
        Assert.Same(settings.soundToggle, Focused);
        Host.PressKey(Key.UpArrow);
        Assert.Same(settings.musicToggle, Focused);

        // The mouse takes over again: the focus ring goes.
        Host.MovePointer(new Vector2(10, 10));
        Assert.Null(Focused);

        Host.PressKey(Key.Escape);
        // Closing takes time, so the popup is looked for only after 60 steps.
        Host.Step(60);
        Assert.DoesNotContain(GameManager.Popups, p => p is Popup_Settings);
    }

    [Fact]
    public void With_a_gamepad_alone_the_d_pad_moves_south_presses_and_east_goes_back()
    {
        InputFeed.GamepadConnected(0);
        var settings = GameManager.OpenPopup<Popup_Settings>()!;
        Host.Step(30);
        Pad(GamepadButton.DpadDown);
        // Two presses are needed: the first only brings up the focus on the music toggle, the
        // second moves it to the sound toggle.
        Pad(GamepadButton.DpadDown);
        Assert.Same(settings.soundToggle, Focused);
        bool sound = settings.soundToggle!.IsOn;
        Pad(GamepadButton.South);
        Assert.NotEqual(sound, settings.soundToggle.IsOn);
        Pad(GamepadButton.East);
        Host.Step(60);
        Assert.DoesNotContain(GameManager.Popups, p => p is Popup_Settings);
    }

    [Fact]
    public void Down_through_the_shop_list_scrolls_to_the_last_shop_while_the_avatar_stands()
    {
        var avatar = Zem.PlayInfo.player.playerController!;
        // Taken before the popup opens, so any step the avatar takes during the thirty arrow
        // presses shows in the distance checked below.
        var standing = avatar.Transform.Position;
        var list = GameManager.OpenPopup<Popup_SelectShop>()!;
        Host.Step(60);
        // Read once after the popup has settled: the rows move when the list scrolls, the viewport
        // does not.
        var viewport = ((RectTransform)list.Transform.Find("Frame/Panel/Scroll/Viewport")!).ScreenRect;
        for (int i = 0; i < 30; i++) Host.PressKey(Key.DownArrow);
        // The focus stays on the last button there is (the second shop's offer); the locked shops below it have
        // none, and the list moves on until the seventh shows whole.
        Assert.True(Focused!.Transform.IsChildOf(list.shopButtons[1].Transform), $"focus ended on {Focused!.SceneObject.Name}");
        var r = ((RectTransform)list.shopButtons[^1].Transform).ScreenRect;
        Assert.True(r.Y >= viewport.Y - 1 && r.YMax <= viewport.YMax + 1, $"{r} not inside {viewport}");
        Assert.True(Vector3.Distance(standing, avatar.Transform.Position) < 0.01f, "the arrows walked the avatar behind the popup");

        // Tab goes on in reading order, round from the last button to the close button at the top, and the
        // next one, the first shop's Play, is scrolled back into view.
        Host.PressKey(Key.Tab);
        Assert.Same(list.Transform.Find("Frame/Panel/CloseButton")!.SceneObject.GetComponent<Button>(), Focused);
        Host.PressKey(Key.Tab);
        Assert.Same(list.shopButtons[0].selectButton, Focused);
        var f = ((RectTransform)Focused!.Transform).ScreenRect;
        Assert.True(f.Y >= viewport.Y - 1 && f.YMax <= viewport.YMax + 1, $"focus {f} not inside {viewport}");
    }

    [Fact]
    public void In_an_upgrade_rooms_panel_the_arrows_still_walk_and_tab_moves_the_focus()
    {
        var panel = GameManager.OpenPopup<Popup_UpgradePlayer>()!;
        Host.Step(30);
        var avatar = Zem.PlayInfo.player.playerController!.Transform;
        var from = avatar.Position;
        // Unlike in the settings, an arrow brings up no focus here, because in this panel the
        // arrows belong to walking.
        Host.PressKey(Key.DownArrow);
        Assert.Null(Focused);
        // The key is held for half a second, since a single tap would not carry the avatar past
        // the 0.3 limit.
        InputFeed.KeyDown(Key.UpArrow);
        Host.StepSeconds(0.5);
        InputFeed.KeyUp(Key.UpArrow);
        Assert.True(Vector3.Distance(from, avatar.Position) > 0.3f, "the arrows stopped walking in the room");
        Host.PressKey(Key.Tab);
        Assert.NotNull(Focused);
        Assert.True(Focused!.Transform.IsChildOf(panel.Transform));
    }
}
