/*
 * Checks that currency events are gathered into a batch and sent as sums. The first test goes
 * through the profile and lets the host loop send the batch; the second fills A.Resources directly
 * and calls Flush. Both read what reached the fake native object of the fixture.
 */
using Kolvex;
using A = Infrastructure.Analytics;

namespace Services.Tests.Analytics;

public class CurrencyBatchTests : AnalyticsFixture
{
    // Warnings that worker threads of other tests log reach every world as error reports: only the currency counts here.
    private List<(string providers, string name, string json)> CurrencyEvents() => Events().Where(e => e.name != "zem_error").ToList();

    [Fact]
    public void Coins_collected_within_a_second_are_sent_as_one_event_through_the_profile()
    {
        A.Initialize();
        host.Step(); // the loop's first pass runs on an empty batch
        Assert.Empty(CurrencyEvents());

        for (int i = 0; i < 3; i++) Infrastructure.Profile.EarnCoins(5, "M", "");
        // At 0.05 s a frame this is 21 frames, just past the one-second interval.
        host.StepSeconds(1.05);

        var e = Assert.Single(CurrencyEvents());
        Assert.Equal("firebase", e.providers);
        Assert.Equal("earn_virtual_currency", e.name);
        // Order counts here, and values are raw JSON: strings keep their quotes while 15, the sum
        // of three 5s, has none.
        Assert.Equal(new[]
        {
            ("currency", "\"coins\""), ("value", "15"), ("item_category", "\"M_\""),
            ("session_number", "7"), ("session_time", "0"), ("internet", "\"Offline\""),
        }, Members(e.json));

        // Further passes over the emptied batch send nothing.
        host.StepSeconds(2);
        Assert.Single(CurrencyEvents());
    }

    [Fact]
    public void Entries_are_kept_apart_by_kind_place_currency_and_providers_and_sent_in_first_use_order()
    {
        A.Resources.Spend("shop_B", "coins", 4);
        A.Resources.Earn("table_A", "coins", 5);
        A.Resources.Earn("shop_B", "coins", 1);
        A.Resources.Earn("table_A", "gems", 2);
        A.Resources.Earn("table_A", "coins", 5);
        A.Resources.Earn("table_A", "coins", 5, A.Provider.Tenjin);
        // This joins the very first entry, 4 + 6 = 10, and keeps its place at the front.
        A.Resources.Spend("shop_B", "coins", 6);
        // Seven calls leave five entries; the Tenjin one stays apart although its place and
        // currency match.
        Assert.Equal(5, A.Resources.PendingCount);

        A.Resources.Flush();

        // The first three members are currency, value and place.
        var sent = CurrencyEvents().Select(e => (e.providers, e.name, Members(e.json).Take(3).Select(m => m.Item2).ToArray())).ToList();
        Assert.Equal(5, sent.Count);
        Assert.Equal(("firebase", "spend_virtual_currency"), (sent[0].providers, sent[0].name));
        Assert.Equal(new[] { "\"coins\"", "10", "\"shop_B\"" }, sent[0].Item3);
        Assert.Equal(new[] { "\"coins\"", "10", "\"table_A\"" }, sent[1].Item3);
        Assert.Equal(new[] { "\"coins\"", "1", "\"shop_B\"" }, sent[2].Item3);
        Assert.Equal(new[] { "\"gems\"", "2", "\"table_A\"" }, sent[3].Item3);
        Assert.Equal("tenjin", sent[4].providers);
        Assert.Equal(0, A.Resources.PendingCount);
    }
}
