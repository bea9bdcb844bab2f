using Kolvex.Engine;

/// <summary>
/// The shop's lists of tables and machines in service and the waiters' choice among them. The lists are the
/// shop's own fields; they only grow, in order of arrival.
/// </summary>
public sealed class WaiterDispatch
{
    private readonly Shop shop;

    public WaiterDispatch(Shop shop) => this.shop = shop;

    public void AddTable(Table table)
    {
        if (!shop.waiterTargetTables.Contains(table)) shop.waiterTargetTables.Add(table);
    }

    public void AddMachine(CoffeeMachine machine)
    {
        if (!shop.waiterTargetCoffeeMachines.Contains(machine)) shop.waiterTargetCoffeeMachines.Add(machine);
    }

    /// <summary>The table a waiter should feed next: the emptiest input tray, more seats on a tie, preferring untargeted tables.</summary>
    public Table? MostDemandingTable()
    {
        Table? pick = null;
        int pickGoods = 0;
        foreach (var t in shop.waiterTargetTables)
        {
            if (!t.IsLive()) continue;
            int goods = t.InStorage.IsLive() ? t.InStorage.currentStoredGoodsCount : 0;
            bool better = pick == null || goods < pickGoods || (goods == pickGoods && t.CustomerCount > pick.CustomerCount);
            if (better && (!t.IsTargeted || pick == null || pick.IsTargeted))
            {
                pick = t;
                pickGoods = goods;
            }
        }
        return pick;
    }

    /// <summary>The untargeted machine with the most goods waiting; the earlier one on a tie; none when none has goods.</summary>
    public CoffeeMachine? MostFullMachine()
    {
        CoffeeMachine? pick = null;
        int pickGoods = 0;
        foreach (var m in shop.waiterTargetCoffeeMachines)
        {
            if (!m.IsLive() || !m.OutStorage.IsLive()) continue;
            int goods = m.OutStorage.currentStoredGoodsCount;
            if ((pick == null || goods > pickGoods) && !m.IsTargeted && goods > 0)
            {
                pick = m;
                pickGoods = goods;
            }
        }
        return pick;
    }
}
