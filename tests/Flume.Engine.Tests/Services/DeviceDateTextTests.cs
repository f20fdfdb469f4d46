/*
 * Checks the fixed text form for device dates: what Format writes, TryParse must read back to the
 * tick, and other texts must be refused. The manual clock is then shown to give its time in that
 * same form.
 */
using Flume.Engine.Services;
using Flume.Engine.Services.Fakes;

namespace Flume.Engine.Tests.Services;

public sealed class DeviceDateTextTests
{
    /// <summary>
    /// Covers the ends of the DateTime range, a leap day one tick before midnight, where all seven
    /// decimals are 9, and a stamp of local kind.
    /// </summary>
    public static TheoryData<DateTime> Stamps => new()
    {
        new DateTime(2024, 1, 1, 0, 0, 0),
        new DateTime(2024, 2, 29, 23, 59, 59, 999).AddTicks(9999),
        new DateTime(1, 1, 1),
        DateTime.MaxValue,
        new DateTime(2031, 7, 4, 13, 5, 6, DateTimeKind.Local),
    };

    [Theory]
    [MemberData(nameof(Stamps))]
    public void A_stamp_reads_back_exactly_as_written(DateTime stamp)
    {
        string text = DeviceDateText.Format(stamp);

        Assert.True(DeviceDateText.TryParse(text, out var back));
        // Ticks cover the full precision of 100 ns and leave Kind out of the comparison.
        Assert.Equal(stamp.Ticks, back.Ticks);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("yesterday")]
    [InlineData("3/5/2024 2:07:09 PM")]
    [InlineData("2024-13-01T00:00:00.0000000")]
    public void Other_texts_are_refused(string? text)
    {
        // Null and empty text must give false, not an exception. The last case has the right shape
        // but a month 13.
        Assert.False(DeviceDateText.TryParse(text, out _));
    }

    [Fact]
    public void The_clock_gives_its_time_as_that_text_and_moves_only_when_told()
    {
        var manual = new ManualDeviceClock(new DateTime(2024, 3, 5, 14, 7, 9));
        IDeviceClock clock = manual;

        Assert.Equal("2024-03-05T14:07:09.0000000", clock.NowText);
        manual.Advance(TimeSpan.FromHours(30));
        // 30 hours after 14:07:09 is 20:07:09 on the following day. The change made through manual
        // shows through the interface, as both refer to one object.
        Assert.Equal(new DateTime(2024, 3, 6, 20, 7, 9), clock.Now);
    }
}
