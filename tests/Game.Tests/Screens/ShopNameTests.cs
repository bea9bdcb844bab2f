/*
 * Checks shop naming from the text rules up to the sign in the shop. The first two tests call
 * ShopName directly, with only the services running. The last one plays the whole path: a tap on
 * the sign opens Popup_ShopName, Confirm cleans the typed text, and an accepted name reaches
 * Zem.Profile, the sign's label and the saved profile.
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
    /// Censoring works on whole words, so "Shitake" is kept, while underscores inside a word do not
    /// hide it. A blank name returns false with an empty result.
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
        // The word list is loaded explicitly so that the censored rows have words to match
        // against.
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
        // The ellipsis counts towards the limit: 500 letters come out at exactly MaxLength, ending
        // included.
        Assert.Equal(ShopName.MaxLength, name.Length);
        Assert.EndsWith(ShopName.Ellipsis, name);
        Assert.Equal("Short", ShopName.Cut("Short"));

        Assert.True(ShopName.IsRightToLeft("کافه من"));
        Assert.False(ShopName.IsRightToLeft("Cafe 9"));
        // Only a right-to-left name is shaped; "Cafe 9" comes back unchanged.
        Assert.Equal(PersianTextUI.ShapeText("کافه من", true), ShopName.ForDisplay("کافه من"));
        Assert.Equal("Cafe 9", ShopName.ForDisplay("Cafe 9"));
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

        // The camera follows the avatar; stand it under the sign so the sign is in view.
        var avatar = Zem.PlayInfo.player.playerController!;
        avatar.Transform.Position = new Vector3(sign.Transform.Position.X, 0, sign.Transform.Position.Z - 6);
        host.StepSeconds(2);
        var camera = Camera.Main!;
        // The tap position is projected from the sign's world position after the camera has had
        // time to follow, and is checked against the sign before clicking.
        var p = camera.WorldToScreenPoint(sign.Transform.Position);
        var screen = new Vector2(p.X, p.Y);
        Assert.True(sign.IsOnSign(screen), $"the sign is not under {screen}");
        host.Click(screen);
        host.Step(2);
        var popup = Assert.IsType<Popup_ShopName>(GameManager.CurrentPopup);

        popup.input!.Text = "    ";
        popup.Confirm();
        host.Step(2);
        // A refused name leaves the very same popup open, now with a message, so the player can
        // try again.
        Assert.Same(popup, GameManager.CurrentPopup);
        Assert.Equal(LocalKit.Get("shopname.empty"), popup.message!.textbase);

        // With 40 exclamation marks the name is 54 characters, so a single confirm exercises both
        // censoring and cutting.
        popup.input.Text = "The shit Spot " + new string('!', 40);
        popup.Confirm();
        host.StepSeconds(1.5);
        Assert.Null(GameManager.CurrentPopup);
        Assert.StartsWith("The *** Spot", Zem.Profile.ShopName);
        Assert.Equal(ShopName.MaxLength, Zem.Profile.ShopName.Length);
        Assert.Equal(Zem.Profile.ShopName, sign.label.Text);
        Assert.False(sign.hint.SceneObject.ActiveSelf);
        // The long name must be drawn smaller to fit on the sign.
        Assert.True(sign.label.Size < 0.75f);

        // Kept in the saved profile.
        Infrastructure.Profile.Save();
        // Read back from the preferences with a null default, so a missing record fails the type
        // check.
        var saved = Assert.IsType<Zem.ProfileModel>(PrefsEx.GetObject("Profile.Data", typeof(Zem.ProfileModel), null));
        Assert.Equal(Zem.Profile.ShopName, saved.shopName);
    }
}
