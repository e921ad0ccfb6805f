/*
 * Puts a fake time provider into the host's engine settings and checks that the static clock reads
 * its time and its zone.
 */
using Mahjong.Engine.Hosting;
using Mahjong.Engine.Timing;
using Microsoft.Extensions.Time.Testing;

namespace Mahjong.Engine.Tests.Core;

public class WallClockTests
{
    [Fact]
    public void The_wall_clock_is_the_settings_time_provider_and_its_local_time_is_in_the_providers_zone()
    {
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 3, 14, 20, 0, 0, TimeSpan.Zero));
        clock.SetLocalTimeZone(TimeZoneInfo.CreateCustomTimeZone("plus ten", TimeSpan.FromHours(10), "plus ten", "plus ten"));
        using var host = new HeadlessHost(new EngineSettings { Clock = clock });

        // 20:00 UTC plus one hour is 21:00; ten hours east that is 07:00 on the following day.
        clock.Advance(TimeSpan.FromHours(1));

        Assert.Equal(new DateTime(2026, 3, 14, 21, 0, 0, DateTimeKind.Utc), Time.UtcNow);
        Assert.Equal(DateTimeKind.Utc, Time.UtcNow.Kind);
        Assert.Equal(new DateTime(2026, 3, 15, 7, 0, 0), Time.Now);
    }
}
