using Vitaro.Engine.Core;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.Engine.Tests.Services;

[Collection(StaticServicesCollection.Name)]
public sealed class WallClockTests : IDisposable
{
    public void Dispose()
    {
        EngineContext.ResetServices();
    }

    [Fact]
    public void A_manual_clock_sets_now_in_local_time_and_advances()
    {
        var clock = new ManualWallClock(new DateTime(2026, 3, 1, 12, 30, 0));
        WallClock.Use(clock);

        Assert.Equal(new DateTime(2026, 3, 1, 12, 30, 0), WallClock.Now);
        Assert.Equal(DateTimeKind.Local, WallClock.Now.Kind);
        Assert.Equal(DateTimeKind.Utc, WallClock.UtcNow.Kind);

        clock.Advance(TimeSpan.FromDays(1.5));
        Assert.Equal(new DateTime(2026, 3, 3, 0, 30, 0), WallClock.Now);

        clock.Set(new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        Assert.Equal(new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc), WallClock.UtcNow);
    }

    [Fact]
    public void The_day_offset_shifts_whichever_clock_is_used()
    {
        var clock = new ManualWallClock(new DateTime(2026, 1, 10, 8, 0, 0, DateTimeKind.Utc));
        WallClock.Use(clock);
        WallClock.OffsetDays = 180;
        Assert.Equal(new DateTime(2026, 7, 9, 8, 0, 0, DateTimeKind.Utc), WallClock.UtcNow);

        WallClock.OffsetDays = -0.5;
        Assert.Equal(new DateTime(2026, 1, 9, 20, 0, 0, DateTimeKind.Utc), WallClock.UtcNow);
    }

    [Fact]
    public void The_day_offset_shifts_the_system_clock()
    {
        WallClock.Use(null);
        WallClock.OffsetDays = 180;
        var shifted = WallClock.UtcNow - DateTime.UtcNow;
        Assert.InRange(shifted.TotalDays, 179.9, 180.1);
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(1e9)]
    public void Unusable_offsets_are_refused(double days)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => WallClock.OffsetDays = days);
        Assert.Equal(0, WallClock.OffsetDays);
    }
}
