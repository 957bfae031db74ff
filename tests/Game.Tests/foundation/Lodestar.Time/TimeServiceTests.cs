/*
 * Checks that the offset added by AdvanceTime shifts the service's time against a manual clock and
 * lasts through the real save. Each test builds a rig with Rig, boots it and takes the service out
 * of the registry with Time. The restart tests run two rigs one after the other over the same
 * temporary folder, so the second knows only what the first wrote there.
 */
using System;
using System.Linq;
using Lodestar.Time.Implementation;
using Lodestar.Time.Interface;
using Xunit;

namespace Game.Tests.Foundation.Time;

public sealed class TimeServiceTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData(StorageKind.Json)]
    [InlineData(StorageKind.DocStore)]
    public void TheOffsetSurvivesARestartThroughTheRealSave(StorageKind storage)
    {
        using (FoundationRig first = Rig(storage).Boot())
        {
            ITimeService time = Time(first);
            Assert.Equal(first.clock.utcNow, time.Now());

            time.AdvanceTime(TimeSpan.FromDays(1));
            Assert.Equal(first.clock.utcNow + TimeSpan.FromDays(1), time.Now());
            // Runs frames until no guid is left dirty, because the second rig can learn the offset
            // only from what was written by then.
            Assert.True(first.StepUntil(() => first.persistence.dirtyGuids.Count == 0));
        }

        using FoundationRig second = Rig(storage);
        // The clock moves before the load: 12:00 plus 3 hours plus the saved day must give 15:00
        // on the next day.
        second.clock.Advance(TimeSpan.FromHours(3));
        second.Boot();

        DateTime now = Time(second).Now();
        Assert.Equal(second.clock.utcNow + TimeSpan.FromDays(1), now);
        Assert.Equal(DateTimeKind.Utc, now.Kind);
    }

    [Fact]
    public void ANegativeSpanMovesTheClockBackAndOffsetsAddUp()
    {
        using FoundationRig rig = Rig(StorageKind.Json).Boot();
        ITimeService time = Time(rig);

        time.AdvanceTime(TimeSpan.FromHours(5));
        time.AdvanceTime(TimeSpan.FromHours(-7));

        Assert.Equal(rig.clock.utcNow - TimeSpan.FromHours(2), time.Now());
        Assert.Empty(rig.errors);
    }

    [Fact]
    public void AWipedSaveStartsTheClockWithoutOffset()
    {
        using (FoundationRig first = Rig(StorageKind.Json).Boot())
        {
            Time(first).AdvanceTime(TimeSpan.FromDays(3));
            Assert.True(first.StepUntil(() => first.persistence.dirtyGuids.Count == 0));
        }

        using FoundationRig upgraded = Rig(StorageKind.Json);
        // Must be set before Boot, which loads the save; the three saved days must then be gone.
        upgraded.platform.appVersion = "0.2.0";
        upgraded.Boot();

        Assert.Equal(upgraded.clock.utcNow, Time(upgraded).Now());
    }

    private FoundationRig Rig(StorageKind storage) => new(folder.path, storage, extraServices: r => r.Add<TimeService>("TimeService"));

    private static TimeService Time(FoundationRig rig) => rig.registry!.installedServices.OfType<TimeService>().Single();
}
