/*
 * Tests GoodStack on a plain list that it is bound to and edits in place. One test removes a good
 * from the middle and checks that the others close up; the other destroys goods behind the stack's
 * back and checks that it never returns them.
 */
using System.Numerics;
using Kolvex.Engine;

namespace Game.Tests.World.Goods;

public class GoodStackTests
{
    private static readonly Vector2 Spacing = new(0.5f, 0.3f);

    [Fact]
    public void Removing_a_middle_good_closes_the_gap_across_columns()
    {
        using var scene = new GoodsScene();
        var holder = new SceneObject("Holder").Transform;
        var list = new List<Good>();
        var stack = new GoodStack().Bind(list, StackLayout.Columns(2, Spacing), new Vector3(0, 90, 0));
        for (int i = 0; i < 5; i++) stack.Add(scene.NewGood(Good.GoodType.UnPacked, holder));
        // A copy is needed because the stack removes entries from the bound list itself.
        var goods = list.ToList();

        // In columns of two, goods[2] drops from the foot of the second column to the top of the
        // first, and goods[4] moves from place 4 to place 3.
        stack.Remove(goods[1]);

        // The good above the gap and the whole second column move down one place; the order is kept.
        Assert.Equal(new[] { goods[0], goods[2], goods[3], goods[4] }, list);
        for (int i = 0; i < list.Count; i++)
        {
            Assert.Equal(StackPlaces.Place(i, 2, Spacing), list[i].Transform.LocalPosition);
            Assert.Equal(90f, list[i].Transform.LocalEulerAngles.Y, 3);
        }
        Assert.Equal(StackPlaces.Place(4, 2, Spacing), stack.NextPlace());
    }

    [Fact]
    public void Destroyed_goods_give_up_their_place_and_are_never_handed_on()
    {
        using var scene = new GoodsScene();
        var holder = new SceneObject("Holder").Transform;
        var list = new List<Good>();
        var stack = new GoodStack().Bind(list, StackLayout.Grid(new IntPair(2, 3), Vector3.One), Vector3.Zero);
        var a = scene.NewGood(Good.GoodType.Money, holder);
        var b = scene.NewGood(Good.GoodType.UnPacked, holder);
        var c = scene.NewGood(Good.GoodType.Money, holder);
        stack.Add(a); stack.Add(b); stack.Add(c);
        // The goods are destroyed directly, without telling the stack, so it has to notice by
        // itself that the first and last entries are dead.
        Kolvex.Engine.World.Current.DestroyImmediate(c.SceneObject);
        Kolvex.Engine.World.Current.DestroyImmediate(a.SceneObject);

        Assert.Null(stack.GetGoodOfType(Good.GoodType.Money));
        Assert.Same(b, stack.TakeLast());
        Assert.Null(stack.TakeLast());
        Assert.True(stack.IsEmpty);
    }
}
