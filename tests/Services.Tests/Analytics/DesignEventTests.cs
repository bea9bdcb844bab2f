/*
 * Checks how design events, unique events, cross promotion events and user properties turn into
 * calls on the native analytics object. Key and value arguments become JSON members in the order
 * given, with default members after them when the flag asks for it. The inherited fixture fixes
 * the clock and session number, so exact JSON can be compared.
 */
using Kolvex.Engine;
using A = Infrastructure.Analytics;

namespace Services.Tests.Analytics;

public class DesignEventTests : AnalyticsFixture
{
    [Fact]
    public void Pairs_are_written_by_type_and_defaults_follow_them()
    {
        A.Design.NewEvent(A.Provider.Default, "first", false, "text", "a \"quoted\" line\n", "float", 0.25f, "int", -3);
        now = now.AddSeconds(12.9);
        A.Design.NewEvent(A.Provider.Default, "second", true);

        var events = Events();
        Assert.Equal(("firebase", "first", "{\"text\":\"a \\\"quoted\\\" line\\n\",\"float\":0.25,\"int\":-3}"), events[0]);
        // No args and defaults: exactly the three common members (session time truncated).
        Assert.Equal(new[] { ("session_number", "7"), ("session_time", "12"), ("internet", "\"Offline\"") }, Members(events[1].json));
        Assert.Contains(log.Lines, l => l.Text == "[Analytics] LogEvent firebase first " + events[0].json);
    }

    /// <summary>
    /// An odd count drops the whole list and logs an error, but the event still goes out with no
    /// members. In the last row the count is even, so the bool and the long are left out one by one
    /// without an error.
    /// </summary>
    [Theory]
    [InlineData(new object[] { "only_key" }, "{}", true)]
    [InlineData(new object[] { "a", 1, "b" }, "{}", true)]
    [InlineData(new object[] { "skip_bool", true, "skip_long", 5L, "kept", "x" }, "{\"kept\":\"x\"}", false)]
    public void Odd_lists_and_unsupported_values_are_left_out(object[] args, string json, bool error)
    {
        A.Design.NewEvent(A.Provider.Default, "e", false, args);
        Assert.Equal(json, Events().Single().json);
        Assert.Equal(error, log.Lines.Any(l => l.Level == LogLevel.Error && l.Text == "Params must contain pair of Key-Value!"));
    }

    [Fact]
    public void A_null_value_is_skipped_and_extra_default_pairs_come_first()
    {
        A.OnDefaulParams = () => new[] { new KeyValuePair<string, object?>("ab", "b") };
        // The null drops its key as well. What remains is the event's own pair, then the extra
        // default, then the three common members.
        A.Design.NewEvent(A.Provider.Default, "e", true, "missing", null, "n", 1);
        Assert.Equal(new[] { "n", "ab", "session_number", "session_time", "internet" }, Members(Events().Single().json).Select(m => m.Item1));
    }

    /// <summary>
    /// Default and Firebase together still give a single "firebase", and the third row names its
    /// flags in another order than the list has them.
    /// </summary>
    [Theory]
    [InlineData(A.Provider.Default, "firebase")]
    [InlineData(A.Provider.Firebase | A.Provider.Default, "firebase")]
    [InlineData(A.Provider.Tenjin | A.Provider.Yandex | A.Provider.Firebase, "firebase,yandex,tenjin")]
    [InlineData(A.Provider.Appsflyer, "appsflyer")]
    public void The_provider_list_follows_the_flags_in_fixed_order(A.Provider flags, string list)
        => Assert.Equal(list, A.ProviderList(flags));

    [Fact]
    public void A_unique_event_is_sent_once_per_run()
    {
        A.Design.NewUniqueEvent(A.Provider.Default, "app_loading_profile", false);
        A.Design.NewUniqueEvent(A.Provider.Default, "app_loading_profile", false);
        Assert.Single(Events());
        NewRun();
        // A new run starts with nothing bound, so the service is set again. It is the same
        // recorder, hence the total of 2 across both runs.
        Infrastructure.Tarvolin.AnalyticsService = native;
        A.Design.NewUniqueEvent(A.Provider.Default, "app_loading_profile", false);
        Assert.Equal(2, Events().Count);
    }

    [Fact]
    public void Cross_promotion_events_carry_the_name_without_spaces_in_lower_case()
    {
        A.Ad.Cross.Show("Burger Land 2");
        A.Ad.Cross.Clicked("Burger Land 2");
        var events = Events();
        Assert.Equal(new[] { "ad_cross_show", "ad_cross_click" }, events.Select(e => e.name));
        Assert.All(events, e => Assert.Equal(("id", "\"burgerland2\""), Members(e.json)[0]));
    }

    [Fact]
    public void User_properties_are_logged_and_forwarded_and_a_failure_is_logged()
    {
        A.SetUserProperty("app_type", "standard");
        Assert.Equal(new object?[] { "app_type", "standard" }, native.CallsOf("setUserProperty").Single());
        Assert.Contains(log.Lines, l => l.Text == "[Analytics] SetUserProperty app_type : standard");

        // The native call now throws; SetUserProperty has to return normally and leave the failure
        // in the log.
        native.Answer = (_, _) => throw new InvalidOperationException("down");
        A.SetUserProperty("k", "v");
        Assert.Contains(log.Of(LogLevel.Exception), l => l.Text.Contains("down"));
    }
}
