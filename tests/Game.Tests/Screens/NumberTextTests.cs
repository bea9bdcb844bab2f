/*
 * Pins the pure functions that turn numbers into HUD texts and absence into a reward. They are
 * called directly with fixed inputs, so no game is started and no state is shared between cases.
 * AwayHours feeds AwayReward: the first turns two clock readings into whole hours, the second
 * turns hours into a bounded payment.
 */
using ExtensionMethods;

namespace Game.Tests.Screens;

public class NumberTextTests
{
    /// <summary>
    /// Rounding happens after the unit is chosen: 999999 is below a million, so it becomes 999.999K
    /// and shows as "1000K", not "1M".
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(-999, "-999")]
    [InlineData(1000, "1K")]
    [InlineData(1234, "1.23K")]
    [InlineData(1235, "1.24K")]
    [InlineData(-1500, "-1.5K")]
    [InlineData(9999, "10K")]
    [InlineData(12345, "12.3K")]
    [InlineData(999999, "1000K")]
    [InlineData(1500000, "1.5M")]
    [InlineData(1000000000, "1B")]
    [InlineData(1234567890, "1.235B")]
    public void Whole_numbers_are_shortened_with_K_M_and_B(int value, string expected) => Assert.Equal(expected, value.ToKMB());

    [Theory]
    [InlineData(0f, "0")]
    [InlineData(999f, "999")]
    [InlineData(12.5f, "12.5")]
    [InlineData(1234f, "1.23K")]
    [InlineData(12345f, "12.3K")]
    [InlineData(1500000f, "1.5M")]
    // The float form needs more than a billion for "B".
    [InlineData(1000000000f, "1000M")]
    [InlineData(2000000000f, "2B")]
    public void Counter_values_are_shortened_the_same_way(float value, string expected) => Assert.Equal(expected, value.ToKMB());

    /// <summary>
    /// Seconds are not padded: 65 is one minute and five seconds, shown as "1:5".
    /// </summary>
    [Theory]
    [InlineData(10f, "0:10")]
    [InlineData(9f, "0:9")]
    [InlineData(65f, "1:5")]
    [InlineData(120f, "2:0")]
    public void Rush_hour_time_shows_minutes_and_seconds_without_a_leading_zero(float seconds, string expected)
        => Assert.Equal(expected, State_Playing.TimerText(seconds));

    /// <summary>
    /// Hours times hourly pay, held between 100 and the cap: 30 × 200 = 6000 is cut to 3000, and 0
    /// is raised to 100.
    /// </summary>
    [Theory]
    [InlineData(30, 200, 3000, 3000)]
    [InlineData(1, 200, 3000, 200)]
    [InlineData(0, 200, 3000, 100)]
    [InlineData(-5, 200, 3000, 100)]
    public void Away_reward_is_at_least_one_hundred_and_at_most_the_cap(int hours, int hourly, int cap, int expected)
        => Assert.Equal(expected, State_Playing.AwayReward(hours, hourly, cap));

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1.9, 1)]
    [InlineData(30, 30)]
    [InlineData(-3, 0)] // the clock was moved back
    [InlineData(-1e6, 0)]
    public void Away_hours_are_whole_hours_and_never_negative(double hoursAway, int expected)
    {
        var now = new DateTime(2030, 6, 1, 12, 0, 0, DateTimeKind.Local);
        Assert.Equal(expected, State_Playing.AwayHours(now.AddHours(-hoursAway), now));
    }

    /// <summary>
    /// The full DateTime range is about 87.6 million hours; at 200 an hour that is some 17.5
    /// billion, beyond an int, yet the cap must still come out.
    /// </summary>
    [Fact]
    public void Away_hours_of_a_clock_far_ahead_stay_a_large_count_and_pay_the_cap()
    {
        int hours = State_Playing.AwayHours(DateTime.MinValue, DateTime.MaxValue);
        Assert.True(hours > 80_000_000, $"{hours} hours");
        Assert.Equal(3000, State_Playing.AwayReward(hours, 200, 3000));
    }
}
