/*
 * Starts the real game, waits for its shop and compares the pool with the shop's trays. For each
 * kind of good, the capacities of the trays that accept it are added up and capped at
 * MostPrewarmedPerKind.
 */
using Game.Tests.Screens;
using Kolvex.Engine;

namespace Game.Tests.World.Goods;

public sealed class GoodPoolPrewarmTests
{
    [Fact]
    public void A_shop_loaded_for_play_has_goods_waiting_for_its_built_trays()
    {
        string dataDir = GameRun.NewDataDir("pool");
        try
        {
            var run = GameRun.StartGame(dataDir);
            var shop = GameRun.WaitForShop(run.Host);
            var trays = new List<MachineStorage>();
            shop.SceneObject.CollectInChildren(trays, false);
            var pool = GoodPool.Of(shop);
            foreach (Good.GoodType type in Enum.GetValues<Good.GoodType>())
            {
                int room = 0;
                foreach (var t in trays) if (t.acceptableResourceType == type) room += t.capacity;
                int expected = Math.Min(room, GoodPool.MostPrewarmedPerKind);
                // Goods already taken into play (the start money, the first cups) came out of it.
                int inPlay = 0;
                foreach (var t in trays) if (t.acceptableResourceType == type) inPlay += t.currentStoredGoodsCount;
                // With an expected 20 and 3 goods already in trays, 17 to 20 pass. The lower bound
                // stops at zero when more are in play than were expected.
                Assert.InRange(pool.Count(type), Math.Max(0, expected - inPlay), expected);
            }
            Assert.True(pool.Count(Good.GoodType.Money) > 0);
        }
        finally { GameRun.Finish(dataDir); }
    }
}
