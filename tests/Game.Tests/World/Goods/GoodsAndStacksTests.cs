/*
 * Covers the arithmetic that places goods in columns and trays, the way goods fly and vanish, and
 * the stacks carried by the player and the waiter. The placement and angle tests call static
 * functions directly; the rest use a GoodsScene, where a frame lasts 0.02 s, so step counts
 * convert directly to flight times. Goods enter a tray or stack through its store method, and
 * their local positions are then compared with the place computed for their index.
 */
using System.Numerics;
using Kolvex.Engine;

namespace Game.Tests.World.Goods;

public class GoodsAndStacksTests
{
    [Theory]
    [InlineData(0, 0f, 0f, 0f)]
    [InlineData(4, 0f, 4 * 0.3f, 0f)]
    [InlineData(5, 0f, 0f, 0.5f)]    // the sixth good starts the second column
    [InlineData(10, 0f, 0f, 1.0f)]   // the eleventh the third
    [InlineData(7, 0f, 2 * 0.3f, 0.5f)]
    public void Stack_columns_grow_up_then_along_Z(int n, float x, float y, float z)
    {
        // The remainder of n by the height 5 gives the level and the quotient gives the column: 7
        // is level 2 of column 1, so Y = 2 × 0.3 and Z = 1 × 0.5.
        var p = StackPlaces.Place(n, 5, new Vector2(0.5f, 0.3f));
        Assert.Equal(new Vector3(x, y, z), p);
    }

    /// <summary>
    /// A tray of (2, 3) fills three places along Z, then moves one along X, and starts a new layer
    /// after six. Good 4 is thus at X = 1, Z = 1, and good 6 is at the start of the second layer.
    /// </summary>
    [Theory]
    [InlineData(6, 0f, 1f, 0f)]   // second layer
    [InlineData(4, 1f, 0f, 1f)]   // second row, second place
    [InlineData(2, 0f, 0f, 2f)]
    [InlineData(3, 1f, 0f, 0f)]
    public void Tray_fills_rows_then_layers(int n, float x, float y, float z)
        => Assert.Equal(new Vector3(x, y, z), MachineStorage.Place(n, new IntPair(2, 3), Vector3.One));

    /// <summary>
    /// The result is not wrapped into 0 to 360: from 350 to 10 the turn is +20, so half way is 360,
    /// and from 0 to 270 it is -90. An exact half turn keeps its positive sign.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0.5f, 360f)]   // through 0, not back through 180
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(0f, 270f, 1f, -90f)]
    [InlineData(0f, 180f, 1f, 180f)]
    [InlineData(30f, 60f, 2f, 60f)]      // the factor is clamped
    public void Angles_turn_through_the_smaller_side(float a, float b, float t, float expected)
        => Assert.Equal(expected, Good.LerpAngle(a, b, t), 3);

    [Fact]
    public void Flight_arcs_into_its_place_and_duration_zero_lands_at_once()
    {
        using var scene = new GoodsScene();
        var tray = scene.Tray(new Vector3(3, 0, 0), MachineStorage.StorageType.Output, Good.GoodType.UnPacked);
        var good = scene.NewGood(Good.GoodType.UnPacked);
        int started = 0, ended = 0;
        good.onStartMoving.AddListener(() => started++);
        good.onEndMoving.AddListener(() => ended++);

        tray.StoreGood(good, 0, false);
        // Both events have fired before any frame is stepped, so a zero duration finishes inside
        // the StoreGood call.
        Assert.Equal((1, 1), (started, ended));
        Assert.Same(tray.Transform, good.Transform.Parent);
        Assert.Equal(Vector3.Zero, good.Transform.LocalPosition);

        // A flight with time: above the straight line half way, exactly in place at the end.
        var second = scene.NewGood(Good.GoodType.UnPacked);
        tray.StoreGood(second, 0.4f, false);
        // The first good already holds place 0, so the second one flies to place 1.
        var target = MachineStorage.Place(1, tray.storageSpaceDimention, tray.spacing);
        // A flight of 0.4 s lasts 20 frames: 10 steps reach the middle, and the 15 that follow run
        // past the end.
        scene.Host.Step(10);
        Assert.True(second.IsMoving);
        Assert.True(second.Transform.LocalPosition.Y > 0.3f, "the good lifts in an arc");
        scene.Host.Step(15);
        Assert.False(second.IsMoving);
        Assert.Equal(target, second.Transform.LocalPosition);
    }

    [Fact]
    public void Consumed_good_vanishes_on_arrival()
    {
        using var scene = new GoodsScene();
        var table = new SceneObject("Table").AddComponent<Table>();
        var good = scene.NewGood(Good.GoodType.UnPacked);
        good.ConsumeInCustomer(table, new Vector3(1, 0, 0), 0.2f);
        // The flight lasts 10 frames, so the good is still alive after 5 and gone after 15.
        scene.Host.Step(5);
        Assert.True(good.IsAlive);
        scene.Host.Step(10);
        Assert.False(good.IsAlive);
    }

    [Fact]
    public void BackPack_takes_up_to_its_capacity_and_drops_goods_down_when_one_leaves()
    {
        using var scene = new GoodsScene();
        var values = Zem.Config.Gameplay.playerUpgradeLevels.playerCapacityLevelValue;
        // The capacity list belongs to the shared configuration and is emptied below. The copy
        // lets the finally block restore it even when an assertion fails, so later tests see the
        // normal values.
        var saved = values.ToList();
        try
        {
            values.Clear();
            values.Add(3.5f);
            var avatar = scene.Avatar(Vector3.Zero);
            var stack = avatar.BackPack!;
            // Columns of three put the first three goods in one column and the fourth at the foot
            // of the next.
            stack.height = 3;
            var goods = new List<Good>();
            for (int i = 0; i < 5; i++)
            {
                var g = scene.NewGood(Good.GoodType.UnPacked);
                stack.StoreResources(g);
                goods.Add(g);
            }
            // 3.5 carries a fourth good and is full with four; the fifth is refused and left where it was.
            Assert.Equal(4, stack.CollectedResources.Count);
            Assert.True(stack.IsFull);
            Assert.NotSame(stack.Transform, goods[4].Transform.Parent);
            // The flights must be over first, so that the positions checked below come from the
            // drop and not from goods still on their way.
            scene.Settle();

            // Taking the bottom good of the first column moves the two above it down at once.
            var bottom = stack.ProvideGood(Good.GoodType.UnPacked);
            Assert.Same(goods[0], bottom);
            Assert.Equal(StackPlaces.Place(0, 3, stack.spacing), goods[1].Transform.LocalPosition);
            Assert.Equal(StackPlaces.Place(1, 3, stack.spacing), goods[2].Transform.LocalPosition);
            // goods[3] crosses from the second column to the top of the first, because places are
            // counted through the whole stack.
            Assert.Equal(StackPlaces.Place(2, 3, stack.spacing), goods[3].Transform.LocalPosition);
            Assert.Null(stack.ProvideGood(Good.GoodType.Money));
            // The bottom good has already left, so asking for that same good again yields null.
            Assert.Null(stack.ProvideGood(bottom));
            Assert.Same(goods[2], stack.ProvideGood(goods[2]));
        }
        finally
        {
            values.Clear();
            values.AddRange(saved);
        }
    }

    [Fact]
    public void Waiter_stack_carries_plain_product_only()
    {
        using var scene = new GoodsScene();
        var stack = new SceneObject("Waiter").AddComponent<WaiterBackPack>();
        stack.SetCapacity(2);
        stack.StoreResources(scene.NewGood(Good.GoodType.Packed));
        stack.StoreResources(scene.NewGood(Good.GoodType.Money));
        // The refused bag and money must not use up capacity, or fewer than two cups would fit
        // below.
        Assert.True(stack.IsEmpty);
        for (int i = 0; i < 3; i++) stack.StoreResources(scene.NewGood(Good.GoodType.UnPacked));
        Assert.Equal(2, stack.CollectedResources.Count);
        Assert.True(stack.IsFull);
        Assert.NotNull(stack.ProvideGood(Good.GoodType.UnPacked));
        Assert.False(stack.IsFull);
    }

    [Fact]
    public void Stack_leans_back_while_walking_and_rights_itself_at_ten_times_the_frame_time()
    {
        using var scene = new GoodsScene();
        var avatar = scene.Avatar(Vector3.Zero);
        var stack = avatar.BackPack!;
        // The curve is a constant 1, so the lean depends on speed alone.
        stack.movementEffectCurve = AnimationCurve.Linear(0, 1, 10, 1);
        for (int i = 0; i < 3; i++) stack.StoreResources(scene.NewGood(Good.GoodType.UnPacked));
        scene.Settle();
        var top = stack.CollectedResources[2];

        // The body must be non-kinematic to be moved by its velocity, and without drag the speed
        // stays at 5 for all 60 frames.
        avatar.rigidBody!.IsKinematic = false;
        avatar.rigidBody.Drag = 0;
        avatar.rigidBody.Velocity = new Vector3(0, 0, 5);
        scene.Host.Step(60);
        // speed 5 × curve 1 / 10 = half a unit back.
        Assert.Equal(-0.5f, top.Transform.LocalPosition.Z, 2);

        avatar.rigidBody.Velocity = Vector3.Zero;
        avatar.rigidBody.IsKinematic = true;
        float before = top.Transform.LocalPosition.Z;
        scene.Host.Step();
        // At 0.02 s a frame the rate is 0.2, so one frame takes away a fifth of the lean: -0.5
        // becomes -0.4.
        float rate = Math.Clamp(10f * (float)scene.Host.FrameTime, 0, 1);
        Assert.Equal(before * (1 - rate), top.Transform.LocalPosition.Z, 4);
    }
}
