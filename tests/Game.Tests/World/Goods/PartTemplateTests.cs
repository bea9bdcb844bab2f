/*
 * Instantiates the shipped part and goods templates in a bare GoodsScene and checks that the
 * copies are wired to themselves and behave once stepped. Reference checks compare lists, parents
 * and identities inside one copy, since a wrong reference in a template would otherwise show only
 * in play. Behaviour checks drive the scene's manual clock at 0.02 s a frame, so their waits are
 * exact step counts. Each test makes its own scene before loading a template, because the scene
 * sets up the profile, the current shop and the host that the parts run in.
 */
using System.Numerics;
using Kolvex.Engine;

namespace Game.Tests.World.Goods;

public class PartTemplateTests
{
    [Theory]
    [InlineData("Shops/Parts/Table", 2)]
    [InlineData("Shops/Parts/TableSofa", 4)]
    public void Table_templates_are_wired_seat_for_seat(string path, int seats)
    {
        using var scene = new GoodsScene();
        var table = EngineObject.Instantiate(Resources.Load<Table>(path)!);
        Assert.Equal(seats, table.CustomerCount);
        Assert.Equal(seats, table.comingCustomers.Count);
        Assert.Equal(seats, table.leavingCustomers.Count);
        Assert.Equal(seats, table.seatedCustomers.Count);
        Assert.Equal(seats, table.seatedCustomerAnimators.Count);
        // The figures must belong to this copy: a reference left pointing at the template or at
        // another table would fail the parent check.
        Assert.All(table.comingCustomers, c => Assert.True(c.IsAlive && c.Transform.IsChildOf(table.Transform)));
        Assert.Equal(MachineStorage.StorageType.Input, table.InStorage!.Type);
        Assert.Equal(Good.GoodType.Money, table.outStorage!.AcceptableResourceType);
        Assert.Equal(seats, table.InStorage.coffeeIconsOnCustomers.Count);
        var coin = table.GetComponentInChildren<MachineUpgradeCollector>(true)!;
        Assert.Same(table, coin.RelatedMachine);
        Assert.Same(table.GetComponentInChildren<MachineUpgradeByAd>(true), table.machineUpgradorByAd);
        Assert.All(table.levels, l => Assert.All(l.visibleObjects, o => Assert.True(o.Transform.IsChildOf(table.Transform))));
    }

    [Fact]
    public void Machine_template_produces_into_its_own_tray_once_built()
    {
        using var scene = new GoodsScene();
        var machine = EngineObject.Instantiate(Resources.Load<CoffeeMachine>("Shops/Parts/CoffeeMachine")!);
        // Level 0 is the unbuilt machine, whose model is hidden; level 1 shows the model and gives
        // the tray the capacity listed in levels[1].
        machine.ResetMachine(0, true);
        var model = machine.Transform.Find("Model")!.SceneObject;
        Assert.False(model.ActiveSelf);
        machine.ResetMachine(1, false);
        Assert.True(model.ActiveSelf);
        Assert.Equal(machine.levels[1].capacity, machine.OutStorage!.Capacity);
        // The extra 0.2 s carries the clock just past the end of the first production, so exactly
        // one good lies in the tray.
        scene.Host.StepSeconds(machine.levels[1].produceDuration + 0.2);
        Assert.Equal(1, machine.OutStorage.currentStoredGoodsCount);
        Assert.Same(machine, machine.GetComponentInChildren<MachineUpgradeCollector>(true)!.RelatedMachine);
    }

    [Fact]
    public void Machine_coin_ring_stood_on_without_coins_shakes_once_a_stay()
    {
        using var scene = new GoodsScene();
        var machine = EngineObject.Instantiate(Resources.Load<CoffeeMachine>("Shops/Parts/CoffeeMachine")!);
        machine.ResetMachine(0, true);
        var ring = machine.GetComponentInChildren<MachineUpgradeCollector>(true)!;
        var shaker = ring.GetComponent<Kolvex.Shaker>()!;
        Infrastructure.Profile.Data.coins = 0;
        scene.Host.Step(2);
        Assert.False(shaker.IsShaking);

        // Once the avatar has stopped on it for the ring's wait, not as it steps on.
        var player = Game.Tests.World.WorldFixture.MakePlayer(ring.Transform.Position);
        // The two waits bracket the ring's own: nothing may shake after 0.2 s of standing, and the
        // refusal must have come by 0.7 s.
        scene.Host.StepSeconds(0.2);
        Assert.False(shaker.IsShaking);
        scene.Host.StepSeconds(0.5);
        Assert.True(shaker.IsShaking);
        Assert.True(ring.justFeedbackedOutOfMoney);

        // Still standing there after the shake: no second refusal in the same stay.
        scene.Host.StepSeconds(1.5);
        Assert.False(shaker.IsShaking);
        // Ten units away is off the ring, and 0.2 s there lets the stay end. Coming back starts a
        // new stay, which gets the same 0.7 s as the first before the second shake is expected.
        player.Transform.Position = ring.Transform.Position + new System.Numerics.Vector3(10, 0, 0);
        scene.Host.StepSeconds(0.2);
        player.Transform.Position = ring.Transform.Position;
        scene.Host.StepSeconds(0.7);
        Assert.True(shaker.IsShaking);
    }

    [Fact]
    public void Line_template_has_a_place_and_an_animator_for_every_waiting_figure()
    {
        using var scene = new GoodsScene();
        var line = EngineObject.Instantiate(Resources.Load<CustomerQueue>("Shops/Parts/CustomerLine")!);
        // Spare queue points are allowed, but a figure without a point is not. Figures and
        // animators are parallel lists, so the same index must mean the same figure.
        Assert.True(line.queuePoints.Count >= line.waitingCustomers.Count);
        Assert.Equal(line.waitingCustomers.Count, line.waitingCustomerAnimators.Count);
        Assert.True(line.spownPoints.Count >= 4);
        for (int i = 0; i < line.waitingCustomers.Count; i++)
            Assert.Same(line.waitingCustomers[i].GetComponent<Animator>(), line.waitingCustomerAnimators[i]);
        // Forty steps are 0.8 s, so a trigger set at any time since the line was created is still
        // younger than the one second allowed.
        scene.Host.Step(40);
        Assert.All(line.waitingCustomerAnimators, a => Assert.True(a.TriggerAge(CustomerQueue.StandInLineTrigger) < 1f));
    }

    [Theory]
    [InlineData("Goods/Cup", Good.GoodType.UnPacked)]
    [InlineData("Goods/PaperBag", Good.GoodType.Packed)]
    [InlineData("Goods/Money", Good.GoodType.Money)]
    public void Goods_templates_carry_their_kind_and_stop_spinning_after_landing(string path, Good.GoodType type)
    {
        using var scene = new GoodsScene();
        var good = EngineObject.Instantiate(Resources.Load<Good>(path)!);
        Assert.Equal(type, good.Type);
        Assert.NotNull(good.autoRotate);
        var tray = scene.Tray(Vector3.Zero, MachineStorage.StorageType.Input, type);
        // The good gets 1.5 s to land. By then its spin must have stopped and its model be turned
        // back to no rotation, or it would rest askew in the tray.
        tray.StoreGood(good, 0.2f, false);
        scene.Host.StepSeconds(1.5);
        Assert.False(good.autoRotate!.IsPlaying);
        Assert.Equal(Quaternion.Identity, good.Transform.Find("Model")!.LocalRotation);
    }
}
