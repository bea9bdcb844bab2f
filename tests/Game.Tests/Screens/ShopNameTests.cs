/*
 * Checks how a shop's name is cleaned, drawn and stored. The first two tests need only the
 * services and call the ShopName rules directly. The others run the whole game: TapSign brings a
 * sign into view and clicks it, the popup confirms a name, and the result is read from the sign,
 * the profile and the shop list. The profile keeps the name as typed after cleaning, while signs
 * and lists show it through ShopName.ForDisplay, so right-to-left names are compared in two forms.
 */
using System.Numerics;
using Kolvex;
using Kolvex.Engine;

namespace Game.Tests.Screens;

/// <summary>Naming the shop: the rules for a name, and the sign that is tapped, asks and shows it.</summary>
public class ShopNameTests : IDisposable
{
    private readonly string dataDir = GameRun.NewDataDir("shopname");

    public void Dispose() => GameRun.Finish(dataDir);

    /// <summary>
    /// A refused name also comes back as an empty result. The censoring rows show that underscores
    /// between the letters do not hide a listed word, while a longer word that merely begins with
    /// one is left alone. A line break inside a name becomes a space.
    /// </summary>
    [Theory]
    [InlineData("  Coffee Corner  ", true, "Coffee Corner")]
    [InlineData("   ", false, "")]
    [InlineData("\t\n ", false, "")]
    [InlineData("Shit happens", true, "*** happens")]
    [InlineData("sh_i_t cafe", true, "*** cafe")]
    [InlineData("Shitake Bar", true, "Shitake Bar")]
    [InlineData("Line\nbreak", true, "Line break")]
    [InlineData("کافه احمق", true, "کافه ***")]
    public void A_typed_name_is_trimmed_censored_or_refused_when_blank(string typed, bool kept, string name)
    {
        var run = GameRun.StartServices(dataDir);
        // The censoring rows depend on the word list, so it is loaded before TryClean runs.
        BadWordsFinder.Load(Resources.Load<TextAsset>(ShopName.WordListPath));
        Assert.Equal(kept, ShopName.TryClean(typed, out var result));
        Assert.Equal(name, result);
        run.Host.Step();
    }

    [Fact]
    public void A_long_name_is_cut_to_the_limit_with_an_ellipsis_and_a_persian_one_is_shaped_for_the_sign()
    {
        _ = GameRun.StartServices(dataDir);
        Assert.True(ShopName.TryClean(new string('k', 500), out var name));
        // The ellipsis counts towards the limit: the 500 letters are cut far enough for it to fit
        // within MaxLength.
        Assert.Equal(ShopName.MaxLength, name.Length);
        Assert.EndsWith(ShopName.Ellipsis, name);
        Assert.Equal("Short", ShopName.Cut("Short"));

        Assert.True(ShopName.IsRightToLeft("کافه من"));
        Assert.False(ShopName.IsRightToLeft("Cafe 9"));
        // Only right-to-left names are shaped; a Latin one, even with a digit in it, passes
        // through unchanged.
        Assert.Equal(PersianTextUI.ShapeText("کافه من", true), ShopName.ForDisplay("کافه من"));
        Assert.Equal("Cafe 9", ShopName.ForDisplay("Cafe 9"));
    }

    /// <summary>Stands the avatar under the shop's sign so it is in view, taps it; the naming popup that opens.</summary>
    private static Popup_ShopName TapSign(HeadlessHost host, ShopSign sign)
    {
        var avatar = Zem.PlayInfo.player.playerController!;
        // Puts the avatar six units in front of the sign along Z and gives the camera two seconds
        // to follow. The screen point must be worked out after that, or the click would land where
        // the sign used to be.
        avatar.Transform.Position = new Vector3(sign.Transform.Position.X, 0, sign.Transform.Position.Z - 6);
        host.StepSeconds(2);
        var camera = Camera.Main!;
        var p = camera.WorldToScreenPoint(sign.Transform.Position);
        var screen = new Vector2(p.X, p.Y);
        // Separates a badly aimed click from a sign that ignores a good one.
        Assert.True(sign.IsOnSign(screen), $"the sign is not under {screen}");
        host.Click(screen);
        host.Step(2);
        return Assert.IsType<Popup_ShopName>(GameManager.CurrentPopup);
    }

    [Fact]
    public void Tapping_the_sign_asks_for_a_name_refuses_a_blank_one_and_draws_and_keeps_a_good_one()
    {
        var run = GameRun.StartGame(dataDir);
        var host = run.Host;
        Assert.True(host.StepUntil(() => Playground.CurrentShop && GameManager.CurrentPopup == null, 20));
        var sign = Playground.CurrentShop!.GetComponentInChildren<ShopSign>()!;
        Assert.Equal("KOLVEX KITCHEN", sign.label!.Text);
        Assert.True(sign.hint!.SceneObject.ActiveSelf);

        var popup = TapSign(host, sign);
        popup.input!.Text = "    ";
        popup.Confirm();
        host.Step(2);
        // The same instance must still be up: a blank name keeps the popup open and explains
        // itself in the message.
        Assert.Same(popup, GameManager.CurrentPopup);
        Assert.Equal(LocalKit.Get("shopname.empty"), popup.message!.textbase);

        // Covers censoring and cutting in one name: 14 characters and 40 exclamation marks make
        // 54, and the result must be exactly MaxLength long.
        popup.input.Text = "The shit Spot " + new string('!', 40);
        popup.Confirm();
        host.StepSeconds(1.5);
        Assert.Null(GameManager.CurrentPopup);
        var name = Zem.Profile.ShopNameOf(0);
        Assert.StartsWith("The *** Spot", name);
        Assert.Equal(ShopName.MaxLength, name.Length);
        Assert.Equal(name, sign.label.Text);
        Assert.False(sign.hint.SceneObject.ActiveSelf);
        Assert.True(sign.label.Size < 0.75f);

        // Kept in the saved profile.
        Infrastructure.Profile.Save();
        // Reads the stored object back instead of the profile in memory. The null default makes
        // the type check fail if nothing was written.
        var saved = Assert.IsType<Zem.ProfileModel>(PrefsEx.GetObject("Profile.Data", typeof(Zem.ProfileModel), null));
        Assert.Equal(name, saved.shops![0].name);
        host.World.Quit();
    }

    [Fact]
    public void Every_shop_is_named_on_its_own_sign_and_the_shop_list_calls_it_by_its_name()
    {
        var run = GameRun.StartGame(dataDir);
        var host = run.Host;
        GameRun.WaitForShop(host);
        var first = TapSign(host, Playground.CurrentShop!.GetComponentInChildren<ShopSign>()!);
        first.input!.Text = "Corner Cafe";
        first.Confirm();
        host.StepSeconds(1.5);

        // Opens shop 1 by editing its record, without a purchase. The product has to be set before
        // the load popup is asked to enter the shop.
        var record = Zem.Profile.Shops![1];
        record.isUnlocked = true;
        record.productId = (int)Shop.ShopProduct.Pizza;
        GameManager.OpenPopup<Popup_LoadShop>()!.Setup(1, true);
        // Waits for both the new shop and the end of the loading popup, which would otherwise
        // still be the current popup when the sign is tapped.
        Assert.True(host.StepUntil(() => Playground.CurrentShop!.ShopId == 1 && GameManager.CurrentPopup == null, 5));
        var sign = Playground.CurrentShop!.GetComponentInChildren<ShopSign>()!;
        Assert.Equal("BELLA PIZZA", sign.label!.Text);
        Assert.True(sign.hint!.SceneObject.ActiveSelf);
        var second = TapSign(host, sign);
        // The second shop's popup starts empty and does not offer the first shop's name.
        Assert.Equal("", second.input!.Text);
        second.input.Text = "کافه من";
        second.Confirm();
        host.StepSeconds(1.5);
        Assert.Equal(ShopName.ForDisplay("کافه من"), sign.label.Text);
        Assert.Equal(("Corner Cafe", "کافه من"), (Zem.Profile.ShopNameOf(0), Zem.Profile.ShopNameOf(1)));

        Playing.shopSelectButton!.Press();
        host.Step(2);
        var list = Assert.IsType<Popup_SelectShop>(GameManager.CurrentPopup);
        host.Step(2);
        // Single throws unless exactly one button carries the id, so a missing or doubled row
        // fails as well.
        string Title(int id) => list.shopButtons.Single(b => b.shopId == id).productNameText!.Value;
        Assert.Equal("Corner Cafe", Title(0));
        Assert.Equal(ShopName.ForDisplay("کافه من"), Title(1));
        // Shop 2 has not been opened, so its row shows the general title for a new shop.
        Assert.Equal(ProductNames.NewShopTitle(), Title(2));
        host.World.Quit();
    }

    private static State_Playing Playing => Assert.IsType<State_Playing>(GameManager.CurrentState);

    [Fact]
    public void A_save_from_before_every_shop_had_its_name_keeps_the_name_on_the_first_shop()
    {
        var run = GameRun.StartGame(dataDir);
        var host = run.Host;
        GameRun.WaitForShop(host);
        Zem.Profile.Data.shopName = "Old Name";
        // The profile-wide name stands in only for shop 0; shop 1 stays unnamed.
        Assert.Equal(("Old Name", ""), (Zem.Profile.ShopNameOf(0), Zem.Profile.ShopNameOf(1)));
        // Loads shop 0 again so that its sign picks up the name just written to the profile.
        GameManager.OpenPopup<Popup_LoadShop>()!.Setup(0, false);
        Assert.True(host.StepUntil(() => GameManager.CurrentPopup == null, 5));
        Assert.Equal("Old Name", Playground.CurrentShop!.GetComponentInChildren<ShopSign>()!.label!.Text);

        // Named again, the name lives in the shop's own record.
        Assert.True(Zem.Profile.SetShopName(0, "New Name"));
        // Renaming moves the name into the shop's record and empties the profile-wide field,
        // leaving a single source for it.
        Assert.Equal(("New Name", "", "New Name"), (Zem.Profile.ShopNameOf(0), Zem.Profile.Data.shopName, Zem.Profile.Shops![0].name));
        // An index with no shop behind it is refused with false and does not throw.
        Assert.False(Zem.Profile.SetShopName(99, "Nowhere"));
        host.World.Quit();
    }
}
