/*
 * Covers the reuse of goods: one that is consumed or released goes into its shop's pool, and the
 * next request for that kind gets it back, reset to look new. The pool belongs to a shop and keeps
 * goods only while that shop is active, so the constructor switches on the shop that GoodsScene
 * leaves inactive. The tests check the reset, the limit per kind, a changed template and an
 * inactive shop.
 */
using System.Numerics;
using Kolvex.Engine;

namespace Game.Tests.World.Goods;

public sealed class GoodPoolTests : IDisposable
{
    private readonly GoodsScene scene = new();

    // Only a shop in play keeps its goods.
    public GoodPoolTests() => scene.Shop.SceneObject.SetActive(true);

    public void Dispose() => scene.Dispose();

    [Fact]
    public void A_good_eaten_comes_back_as_the_next_good_of_its_kind_placed_as_a_new_copy_and_turning_again()
    {
        var building = new SceneObject("Building").AddComponent<CoffeeMachine>();
        var cup = scene.NewGood(Good.GoodType.UnPacked);
        // The odd scale marks the cup, so the comparison with the template's scale below proves
        // that reuse resets it.
        cup.Transform.LocalScale = new Vector3(3, 3, 3);
        cup.ConsumeInBuilding(building, 0.1f);
        // The flight takes 0.1 s, so after 0.5 s the cup has arrived, been eaten and gone to the
        // pool.
        scene.Host.StepSeconds(0.5f);
        Assert.Equal(1, GoodPool.Of(scene.Shop).Count(Good.GoodType.UnPacked));
        Assert.False(cup.SceneObject.ActiveInHierarchy);

        var tray = new SceneObject("Tray").Transform;
        tray.Position = new Vector3(5, 0, 5);
        var next = scene.NewGood(Good.GoodType.UnPacked, tray);
        Assert.Same(cup, next);
        Assert.Same(tray, next.Transform.Parent);
        Assert.True(next.SceneObject.ActiveInHierarchy);
        Assert.False(next.IsMoving);
        var template = Resources.Load<Good>("Goods/Cup")!.Transform;
        Assert.Equal(template.LocalPosition, next.Transform.LocalPosition);
        Assert.Equal(template.LocalScale, next.Transform.LocalScale);
        if (next.autoRotate.IsLive()) Assert.True(next.autoRotate.IsPlaying);
        Assert.Equal(0, GoodPool.Of(scene.Shop).Count(Good.GoodType.UnPacked));

        // Kinds stay apart: no kept cup serves a bag.
        Good.Release(next);
        var bag = scene.NewGood(Good.GoodType.Packed);
        Assert.NotSame(cup, bag);
    }

    [Fact]
    public void A_burst_keeps_only_so_many_and_a_good_of_another_template_is_destroyed_not_kept()
    {
        var goods = new List<Good>();
        // Five more than the limit are made before any is released, so none of them can be a
        // reused one.
        for (int i = 0; i < GoodPool.KeptPerKind + 5; i++) goods.Add(scene.NewGood(Good.GoodType.Money));
        foreach (var g in goods) Good.Release(g);
        scene.Host.Step();
        Assert.Equal(GoodPool.KeptPerKind, GoodPool.Of(scene.Shop).Count(Good.GoodType.Money));
        Assert.Equal(5, goods.Count(g => !g.IsLive()));

        // The shop's money template changes (another shop's goods): the kept ones are not handed out for it.
        scene.Shop.money = Resources.Load<Good>("Goods/CoffeeCup");
        // The pool still holds a full set of money goods here, but they were made from the old
        // template, so the request must yield a different good.
        var fresh = scene.NewGood(Good.GoodType.Money);
        Assert.DoesNotContain(fresh, goods);
    }

    [Fact]
    public void A_shop_not_in_play_keeps_nothing()
    {
        scene.Shop.SceneObject.SetActive(false);
        var cup = scene.NewGood(Good.GoodType.UnPacked);
        Good.Release(cup);
        scene.Host.Step();
        Assert.False(cup.IsLive());
        Assert.Equal(0, GoodPool.Of(scene.Shop).Count(Good.GoodType.UnPacked));
    }
}
