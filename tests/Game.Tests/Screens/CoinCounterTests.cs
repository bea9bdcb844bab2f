/*
 * Follows a coin label while particles carry granted coins to it. Tests change the stored balance
 * first and then call the static Add or Remove, which tell the counters to update; the label takes
 * its final value from the profile, not from the argument. The constructor starts the services and
 * places a button that serves as the particles' starting point. Counter builds the presenters,
 * with or without a particle renderer, and Shown reads their label as a number.
 */
using System.Numerics;
using ExtensionMethods;
using Kolvex;
using Kolvex.Engine;

namespace Game.Tests.Screens;

/// <summary>The coin counter: particles fly in and the label steps up as they land.</summary>
public class CoinCounterTests : IDisposable
{
    private readonly string dataDir = GameRun.NewDataDir("coins");
    private readonly GameRun run;
    private readonly RectTransform button;

    public CoinCounterTests()
    {
        run = GameRun.StartServices(dataDir);
        var canvas = new SceneObject("Canvas", null, ui: true);
        canvas.AddComponent<Canvas>();
        var b = new SceneObject("Button", canvas.Transform, ui: true);
        button = (RectTransform)b.Transform;
        button.SizeDelta = new Vector2(100, 60);
        button.AnchoredPosition = new Vector2(100, -300);
    }

    public void Dispose() => GameRun.DeleteDir(dataDir);

    /// <summary>
    /// The object is inactive while the label and renderer are attached, so the presenter finds
    /// them when it becomes active. The half-second lifetime means that one second of stepping
    /// lands every particle.
    /// </summary>
    private static UiCoinsPresenter Counter(Transform parent, bool withParticles = true)
    {
        var o = new SceneObject("Coins", parent, ui: true);
        o.SetActive(false);
        var label = new SceneObject("Amount", o.Transform, ui: true).AddComponent<Text>();
        var p = o.AddComponent<UiCoinsPresenter>();
        p.text = label;
        if (withParticles)
        {
            var r = new SceneObject("Particles", o.Transform, ui: true).AddComponent<UiParticleRenderer>();
            // A straight line from 0 to 1, so a particle's pull towards the label grows evenly
            // over its life.
            r.destinationFactor = new MinMaxCurve(1f, AnimationCurve.Linear(0, 0, 1, 1));
            p.particleRenderer = r;
            p.startLifetime = 0.5f;
        }
        o.SetActive(true);
        return p;
    }

    /// <summary>
    /// Works only while the label holds plain digits; a shortened form such as 1.23K would make the
    /// parse throw.
    /// </summary>
    private static int Shown(UiCoinsPresenter p) => int.Parse(p.text!.Value);

    /// <summary>
    /// 5 coins fly as 5 particles. 100 coins are limited to 20 particles worth 5 each, so the label
    /// climbs from 5 to 105 in steps of 5.
    /// </summary>
    [Fact]
    public void A_grant_flies_one_particle_per_coin_up_to_the_limit_and_the_last_shows_the_stored_value()
    {
        var canvas = button.Parent!;
        var counter = Counter(canvas);
        int arrivals = 0, finished = 0;
        counter.OnParticleDead += () => arrivals++;
        counter.OnFinished += () => finished++;

        Infrastructure.Profile.EarnCoins(5, "test", "");
        UiCoinsPresenter.Add(button, 5);
        Assert.Equal(5, counter.particleRenderer!.particles.Count);
        // The profile already holds 5 here, but the label has to wait for the first landing.
        Assert.Equal(0, Shown(counter));
        run.Host.StepSeconds(1);
        Assert.Equal((5, 1, 5), (arrivals, finished, Shown(counter)));

        Infrastructure.Profile.EarnCoins(100, "test", "");
        UiCoinsPresenter.Add(button, 100);
        Assert.Equal(20, counter.particleRenderer.particles.Count);
        var steps = new List<int>();
        // Added after the first grant, so it records only the label values seen as the 20 later
        // particles land.
        counter.OnParticleDead += () => steps.Add(Shown(counter));
        run.Host.StepSeconds(1);
        Assert.Equal(20, steps.Count);
        Assert.True(steps.Zip(steps.Skip(1)).All(s => s.Second - s.First is 0 or 5), string.Join(",", steps));
        Assert.Equal(105, Shown(counter));

        // A grant of zero or less must start no flight; the earlier particles have all landed, so
        // the list has to stay empty.
        UiCoinsPresenter.Add(button, 0);
        UiCoinsPresenter.Add(button, -3);
        Assert.Empty(counter.particleRenderer.particles);
    }

    /// <summary>
    /// A counter without a renderer has nothing to wait for and shows 40 at once. The disabled one
    /// gets no particles and catches up from the stored balance when it is enabled.
    /// </summary>
    [Fact]
    public void Counters_without_particles_or_disabled_at_the_grant_show_the_stored_value_and_a_spend_shows_at_once()
    {
        var canvas = button.Parent!;
        var plain = Counter(canvas, withParticles: false);
        var hidden = Counter(canvas);
        hidden.SceneObject.SetActive(false);

        Infrastructure.Profile.EarnCoins(40, "test", "");
        UiCoinsPresenter.Add(button, 40);
        Assert.Equal(40, Shown(plain));
        Assert.Empty(hidden.particleRenderer!.particles);
        hidden.SceneObject.SetActive(true);
        Assert.Equal(40, Shown(hidden));

        Assert.True(Infrastructure.Profile.SpendCoins(15, "test", ""));
        // 999 is deliberately unlike the 15 spent: both labels must show 40 - 15 = 25, which
        // proves that they read the balance and do not subtract the argument.
        UiCoinsPresenter.Remove(999);
        Assert.Equal((25, 25), (Shown(plain), Shown(hidden)));
    }

    [Fact]
    public void The_game_installs_the_short_number_form_for_coins()
    {
        var canvas = button.Parent!;
        var counter = Counter(canvas, withParticles: false);
        Infrastructure.Profile.EarnCoins(1234, "test", "");
        UiCoinsPresenter.SetConvertFunction(Extensions.ToKMB);
        // Removing nothing serves only to redraw the label, now through the new conversion
        // function: 1234 becomes 1.23K.
        UiCoinsPresenter.Remove(0);
        Assert.Equal("1.23K", counter.text!.Value);
    }
}
