using System.Reflection;

namespace Skyrend.Tests;

/// <summary>A member's activations written into its earlier records of the details that nobody holds.</summary>
public sealed partial class SkyrendNativeServerRealtimeSimulationTests
{
    /// <summary>
    /// Holders of an earlier record an activation must leave alone. "current": the record the activation replaces,
    /// which it must replace by another, else the replication would not hear of the change. "last sent": the record
    /// the replication took last, which must keep its values and never come back as the current record (the score
    /// changed in between). "copied counts": the activation's record's count map, shared by a copy another writer
    /// made of it, which was sent.
    /// </summary>
    [Theory]
    [InlineData("current")]
    [InlineData("last sent")]
    [InlineData("copied counts")]
    public void AnActivationWritesNoRecordTheCurrentOrTheLastSentRecordHoldsAndTheSendHearsOfIt(string holder)
    {
        var server = started(withPlayers);
        var record = server.getLocalMemberState("p1");
        var holderOfP1 = server.memberPerformanceDetailsServerStates.Single(state => state.state.accountId == "p1");
        var cannon = server.configContext.getConfig<ModuleConfig>("cannon-standard");
        float clock = 0f;
        void send()
        {
            clock += 0.6f;
            server.unscaledSimulationTime = clock;
            server.updateMemberPerformanceStates();
        }

        switch (holder)
        {
            case "current":
                for (int i = 1; i <= 6; i++)
                {
                    var before = record.matchPerformanceDetails;
                    record.incrementMatchPerformanceModuleActivations(cannon);
                    Assert.NotSame(before, record.matchPerformanceDetails);
                    Assert.Equal(i - 1, before.activationsByModuleType.GetValueOrDefault("cannon-standard"));
                    Assert.Equal(i, record.matchPerformanceDetails.activationsByModuleType["cannon-standard"]);
                }

                break;
            case "last sent":
                record.incrementMatchPerformanceModuleActivations(cannon);
                var sentRecord = record.matchPerformanceDetails;
                send();
                Assert.Same(sentRecord, record.lastSentMatchPerformanceDetails);
                for (int i = 1; i <= 4; i++)
                {
                    record.incrementMatchPerformanceModuleActivations(cannon);
                    server.modifyMemberScore("p1", 10);
                    Assert.NotSame(sentRecord, record.matchPerformanceDetails);
                }

                Assert.Equal((0, 1), (sentRecord.score, sentRecord.activationsByModuleType["cannon-standard"]));
                send();
                Assert.Equal(40, holderOfP1.state.performanceDetails.score);
                break;
            case "copied counts":
                record.incrementMatchPerformanceModuleActivations(cannon);
                // Another writer's copy of the activation's record shares its count map; it is sent.
                server.modifyMemberScore("p1", 10);
                var copied = record.matchPerformanceDetails;
                send();
                Assert.Same(copied, record.lastSentMatchPerformanceDetails);
                for (int i = 0; i < 4; i++) record.incrementMatchPerformanceModuleActivations(cannon);
                Assert.Equal((10, 1), (copied.score, copied.activationsByModuleType["cannon-standard"]));
                Assert.Equal(5, record.matchPerformanceDetails.activationsByModuleType["cannon-standard"]);
                break;
        }
    }

    [Fact]
    public void WarmActivationsBetweenSendsMakeNothingAndEveryCountArrives()
    {
        var server = started(withPlayers);
        var record = server.getLocalMemberState("p1");
        var cannon = server.configContext.getConfig<ModuleConfig>("cannon-standard");
        var missile = server.configContext.getConfig<ModuleConfig>("missile-ir");
        long made = 0;
        // The first rounds make the records a sent one and a current one leave free.
        for (int round = 1; round <= 23; round++)
        {
            if (round == 4) made = 0;
            var sentBefore = record.lastSentMatchPerformanceDetails;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < round % 4 + 1; i++) record.incrementMatchPerformanceModuleActivations(cannon);
            record.incrementMatchPerformanceModuleActivations(missile);
            made += GC.GetAllocatedBytesForCurrentThread() - before;
            server.unscaledSimulationTime = round * 0.6f;
            server.updateMemberPerformanceStates();
            // Every round's activations replaced the record the send took before: the send took the new one.
            Assert.NotSame(sentBefore, record.lastSentMatchPerformanceDetails);
            Assert.Same(record.matchPerformanceDetails, record.lastSentMatchPerformanceDetails);
        }

        Assert.Equal(0, made);
        Assert.Equal(Enumerable.Range(1, 23).Sum(round => round % 4 + 1), record.matchPerformanceDetails.activationsByModuleType["cannon-standard"]);
        Assert.Equal(23, record.matchPerformanceDetails.activationsByModuleType["missile-ir"]);
    }

    [Fact]
    public void APerformanceRecordWrittenFromAnotherTakesEveryFieldOfIt()
    {
        var from = new MatchPlayerPerformanceDetails();
        int value = 1;
        foreach (var field in typeof(MatchPlayerPerformanceDetails).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            object distinct = field.FieldType == typeof(int) ? value : field.FieldType == typeof(float) ? (float)value
                : field.FieldType == typeof(double) ? (double)value : Activator.CreateInstance(field.FieldType)!;
            field.SetValue(from, distinct);
            value++;
        }

        var written = new MatchPlayerPerformanceDetails().copyFieldsFrom(from);
        foreach (var field in typeof(MatchPlayerPerformanceDetails).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var expected = field.GetValue(from);
            var actual = field.GetValue(written);
            Assert.True(field.FieldType.IsValueType ? Equals(expected, actual) : ReferenceEquals(expected, actual), field.Name);
        }
    }
}
