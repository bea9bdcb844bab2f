/*
 * Checks the visible motion of the first shop by stepping frames and sampling transforms,
 * particles and materials. Load builds the playground and returns the started shop, and each test
 * then drives that shop itself. Shaking, popping and sparkling are brief, so they are sampled
 * after each frame and remembered in flags, while the resting state is compared once at the end.
 * The first test pays through a player standing on the station, then pays directly for the later
 * levels.
 */
using System.Numerics;
using Game.Tests.Support;
using Kolvex;
using Kolvex.Engine;

namespace Game.Tests.World;

/// <summary>The motion of the first shop: stations shake when paid into, builds pop and sparkle, looks follow levels, guides bob, seated customers idle.</summary>
[Collection(ProcessWide.Name)]
public class ShopEffectsTests
{
    private static Shop Load(WorldFixture f)
    {
        var env = new SceneObject("Environment");
        var playground = new SceneObject("Playground").AddComponent<Playground>();
        playground.environmentTransform = env.Transform;
        playground.LoadShop(0, true);
        f.Host.Step(2);
        return Playground.CurrentShop!;
    }

    [Fact]
    public void Paying_into_a_machine_shakes_its_station_then_the_built_machine_pops_sparkles_and_changes_look_by_level()
    {
        using var f = new WorldFixture();
        var shop = Load(f);
        var machine = (CoffeeMachine)shop.upgradables[0];
        var station = machine.GetComponentInChildren<MachineUpgradeCollector>()!;
        var shaker = station.GetComponent<Shaker>()!;
        // Taken before the player arrives, so that it is the undisturbed position.
        var rest = station.Transform.LocalPosition;
        WorldFixture.SetCoins(1000);
        var player = WorldFixture.MakePlayer(station.Transform.Position + new Vector3(0, 0.5f, 0));

        var model = machine.Transform.Find("Model")!;
        var sparkle = machine.Transform.Find("Sparkle")!.SceneObject.GetComponent<ParticleEmitter>()!;
        bool shook = false, popped = false, sparkled = false;
        // Stops at level 1, or after 240 frames if the payments never get there.
        for (int i = 0; i < 240 && machine.level < 1; i++)
        {
            f.Host.Step();
            // The flag and a real displacement must hold in the same frame, so a shaker that only
            // claims to shake does not pass.
            shook |= shaker.IsShaking && station.Transform.LocalPosition != rest;
        }
        Assert.True(shook, "the station never moved while paid into");
        Assert.Equal(1, machine.level);
        // The pop and the sparkle start with the level-up, so the sampling follows straight on
        // from the loop above.
        for (int i = 0; i < 20; i++)
        {
            f.Host.Step();
            popped |= model.LocalScale.X < 0.9f;
            sparkled |= sparkle.ParticleCount > 0;
        }
        Assert.True(popped, "the built machine did not pop");
        Assert.True(sparkled, "no sparkle on the level-up");
        var body = model.Find("Body")!.SceneObject.GetComponent<ShapeRenderer>()!;
        Assert.Equal("Red", body.Material!.Name);

        // Out of reach of the station, the player adds no payments of his own and the station can
        // come to rest.
        player.Transform.Position = new Vector3(0, -50, 0);
        for (int next = 2; next <= 3; next++)
        {
            // A level-up locks the object and a locked one ignores coins, so it is unlocked by
            // hand before each payment.
            machine.Unlock();
            f.Host.StepSeconds(0.3);
            machine.RecieveUpgradeCoin(machine.CurrentRequieredCoinToUpgrade);
            f.Host.StepSeconds(1);
        }
        Assert.Equal(3, machine.level);
        Assert.Equal("Gold", body.Material!.Name);
        // Once the player has walked off, the station is back where it stood and the machine at its size.
        Assert.Equal(rest, station.Transform.LocalPosition);
        Assert.Equal(Vector3.One, model.LocalScale);
    }

    [Fact]
    public void The_tutorial_arrow_bobs_round_its_loop_and_seated_customers_pick_idle_clips()
    {
        using var f = new WorldFixture();
        var shop = Load(f);
        var arrow = shop.initialMoneyArrow!;
        Assert.True(arrow.ActiveSelf);
        var bob = arrow.Transform.Find("Bob")!;
        var heights = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            f.Host.Step();
            heights.Add(bob.LocalPosition.Y);
        }
        // The 60 sampled frames have to take in both the lowest and the highest point, or the
        // measured swing comes out too small.
        Assert.InRange(heights.Max() - heights.Min(), 0.35f, 0.46f);
        Assert.InRange(heights.Min(), -0.02f, 0.05f);

        var seated = shop.SceneObject.GetComponentsInChildren<SimpleAnimation>(true);
        // Assert.All passes on an empty list, so this check gives the next one its meaning.
        Assert.NotEmpty(seated);
        Assert.All(seated, s => Assert.Equal(new[] { 3, 2, 1 }, s.animations.Select(a => a.chance).ToArray()));
    }
}
