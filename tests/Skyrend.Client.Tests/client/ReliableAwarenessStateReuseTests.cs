using Platform;

namespace Skyrend.Tests;

/// <summary>
/// A vehicle's awareness state (whom it is aware of, its jamming and obstructions) comes as reliable versions, each shown
/// when its time comes. Once a newer version's show has taken its place on screen, and no perspective snapshot may keep the
/// vehicle's shown states, a later diff is read into that version, with the values of a new read; never into one somebody
/// may still read.
/// </summary>
public sealed class ReliableAwarenessStateReuseTests : SharedSimulationTestBase
{
    const float step = 1f / 60f;

    static byte[] bytes(object value) => Serialization.serialize(value, false, null);

    static string values(VehicleAwarenessState state) =>
        string.Join(",", state.awarenessByTargetVehicleId.OrderBy(e => e.Key).Select(e => e.Key + ":" + e.Value.hasAwareness)) + "|"
        + state.areaJamming.ToString(System.Globalization.CultureInfo.InvariantCulture) + "|" + string.Join(",", state.currentRadarJamTargetIds) + "|"
        + string.Join(",", state.targetingObstructions.Select(o => o.obscuredVehicleId + ":" + string.Join("+", o.obscuredSensorTypes)));

    // The server keeps its map and lists from one version to the next unless they change.
    static readonly Dictionary<int, Dictionary<int, VehicleAwareness>> awareByGroup = new();
    static readonly List<int> jammed = [3, 4];
    static readonly List<TargetingObstruction> obstructions = [new TargetingObstruction { obscuredVehicleId = 8, obscuredSensorTypes = [SensorType.Radar] }];

    static Dictionary<int, VehicleAwareness> awareOf(int group)
    {
        if (!awareByGroup.TryGetValue(group, out var aware))
        {
            awareByGroup[group] = aware = new() { [group % 5] = new VehicleAwareness { hasAwareness = true }, [9] = new VehicleAwareness { hasAwareness = group % 2 == 0 } };
        }

        return aware;
    }

    /// <summary>The server's awareness state of <paramref name="version"/>: the jamming changes every version, whom it is aware of every <paramref name="versionsPerMapChange"/>.</summary>
    static VehicleAwarenessState sent(int version, int versionsPerMapChange) => new()
    {
        awarenessByTargetVehicleId = awareOf(version / versionsPerMapChange),
        areaJamming = 0.05f * version,
        currentRadarJamTargetIds = jammed,
        targetingObstructions = obstructions,
    };

    /// <summary>Vehicle 5's awareness state at a client, and the server's reliable versions of it as diffs, one after another.</summary>
    public sealed class Stream
    {
        public readonly SkyrendNativeClientRealtimeSimulation client;
        public readonly ClientSimulationState record;
        readonly int typeId;
        VehicleAwarenessState last;

        /// <summary>How many versions keep the same awareness map.</summary>
        public int versionsPerMapChange = 1;

        internal Stream(SkyrendNativeClientRealtimeSimulation client)
        {
            this.client = client;
            record = ((ClientSimulationStateAccess<VehicleAwarenessState>)client.getSimulationStateAccessOrNull<VehicleAwarenessState>(5)!).clientSimulationState;
            typeId = client.getOrCreateLocalStateTypeId(typeof(VehicleAwarenessState));
            client.learnServerStateType(new StateCreatedUdpMessage
            {
                stateClassTypeId = typeId, stateClassSerializationName = Serialization.getTypeSerializationName(typeof(VehicleAwarenessState)),
            });
            last = (VehicleAwarenessState)record.simulationStateForServerStateVersion;
        }

        public VehicleControllerElement element => client.vehicleControllerElementsById[5];

        public VehicleAwarenessState shown => (VehicleAwarenessState)record.state;

        public VehicleAwarenessState diffBase => (VehicleAwarenessState)record.simulationStateForServerStateVersion;

        /// <summary>What the last version says, its map by target: a map read from a diff holds its entries in an order of its own.</summary>
        public string lastSentValues => values(last);

        /// <summary>The next version's diff, shown <paramref name="showIn"/> seconds of the client's unscaled clock from now.</summary>
        public ReliableStateUpdatedDiffUdpMessage next(float showIn = 0f)
        {
            var previous = last;
            int version = record.serverStateVersion + 1;
            last = sent(version, versionsPerMapChange);
            float at = client.simulationStateContext.unscaledSimulationTime + showIn;
            return new ReliableStateUpdatedDiffUdpMessage
            {
                id = 5, version = version, stateClassTypeId = typeId, simulationTime = at, unscaledSimulationTime = at,
                serializedState = Serialization.serialize_diff(previous, last, false, null),
            };
        }

        /// <summary>The next version arrives, its show due at once unless <paramref name="showIn"/> says later; the diff base it made, with the server's bytes.</summary>
        public VehicleAwarenessState arrives(float showIn = 0f)
        {
            client.messenger.dispatchMessage(next(showIn));
            Assert.Equal(lastSentValues, values(diffBase));
            return diffBase;
        }

        /// <summary><paramref name="count"/> versions, each shown as it arrives and followed by a frame.</summary>
        public void versionsInTurn(int count)
        {
            for (int i = 0; i < count; i++)
            {
                arrives();
                frame();
            }
        }

        /// <summary>One frame of the client: its clocks, the scheduled calls (a version's show among them) and the states' update.</summary>
        public void frame()
        {
            client.simulationTime += step;
            client.unscaledSimulationTime += step;
            client.simulationStateContext.simulationTime = client.simulationTime;
            client.simulationStateContext.unscaledSimulationTime = client.unscaledSimulationTime;
            client.sharedSimulation.update(step);
            client.updateStates(step);
            client.interpolateStates(step);
        }
    }

    /// <summary>A client with vehicle 5 flying, and the stream of its awareness state.</summary>
    Stream stream()
    {
        var withVehicle = client();
        ClientVehicles.flying(bridge, withVehicle);
        return new Stream(withVehicle);
    }

    [Fact]
    public void EachVersionGoesIntoTheVersionShownTwoBeforeWithTheValuesOfANewRead()
    {
        var reusing = stream();
        // A vehicle a perspective snapshot may keep: its shown versions are never read into.
        var making = stream();
        making.element.shownStatesKeptByFrameData = true;
        var (versions, made) = (new List<VehicleAwarenessState>(), new List<VehicleAwarenessState>());
        while (versions.Count < 10)
        {
            var (version, twin) = (reusing.arrives(), making.arrives());
            // Shown at once, with the bytes of a read made anew.
            Assert.Same(version, reusing.shown);
            Assert.Equal(bytes(twin), bytes(version));
            versions.Add(version);
            made.Add(twin);
            foreach (var s in (Stream[])[reusing, making]) s.frame();
        }

        // The first version took the place of the state the record was made with, which is never given.
        for (int i = 3; i < 10; i++)
        {
            Assert.Same(versions[i - 2], versions[i]);
            Assert.Same(versions[i - 2].awarenessByTargetVehicleId, versions[i].awarenessByTargetVehicleId);
        }
        Assert.Equal(10, made.Distinct().Count());
        Assert.Equal(10, made.Select(m => m.awarenessByTargetVehicleId).Distinct().Count());
    }

    [Fact]
    public void AWarmDiffOfThePlainFieldAllocatesNothing()
    {
        var s = stream();
        s.versionsPerMapChange = 100;
        s.versionsInTurn(6);

        var beforeLast = s.record.state;
        s.arrives();
        s.frame();
        var diff = s.next();
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.client.messenger.dispatchMessage(diff);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(beforeLast, s.diffBase);
        Assert.Equal(s.lastSentValues, values(s.diffBase));
    }

    /// <summary>
    /// Who may still read the version shown before the current one, or its map, when the version after the current one
    /// arrives; whether the read goes into that version, and into its map.
    /// </summary>
    public static TheoryData<string, Action<Stream, VehicleAwarenessState>, bool, bool> holders => new()
    {
        { "nobody", (_, _) => { }, true, true },
        { "a perspective snapshot's word", (s, _) => s.element.shownStatesKeptByFrameData = true, false, false },
        { "the shown state, itself", (s, earlier) => s.record.state = earlier, false, false },
        { "the server's copy, itself", (s, earlier) => s.record.fastForwardedLastReceivedServerState = earlier, false, false },
    };

    [Theory]
    [MemberData(nameof(holders))]
    public void WhatSomebodyMayStillReadIsNotWritten(string holder, Action<Stream, VehicleAwarenessState> hold, bool intoVersion, bool intoMap)
    {
        var s = stream();
        s.versionsInTurn(4);

        var earlier = s.shown;
        var (earlierBytes, earlierMap) = (bytes(earlier), earlier.awarenessByTargetVehicleId);
        var mapEntries = earlierMap.ToArray();
        s.arrives();
        s.frame();
        hold(s, earlier);
        var taken = s.arrives();
        Assert.True(intoVersion == ReferenceEquals(earlier, taken), holder);
        Assert.True(intoMap == ReferenceEquals(earlierMap, taken.awarenessByTargetVehicleId), holder);
        if (!intoVersion) Assert.Equal(earlierBytes, bytes(earlier));
        if (!intoMap) Assert.Equal(mapEntries, earlierMap.ToArray());
    }

    [Fact]
    public void AMapTheShownVersionKeptIsNotWrittenThoughTheVersionBeforeItIs()
    {
        var s = stream();
        s.versionsPerMapChange = 2;
        s.versionsInTurn(4);

        // Version 5 changes no awareness and keeps version 4's map; it is shown while version 6, which changes the
        // map, still waits for its show. Version 7 then goes into version 4, whose map version 5 on screen still has.
        var earlier = s.shown;
        var map = earlier.awarenessByTargetVehicleId;
        var kept = s.arrives(showIn: 0.2f);
        s.versionsPerMapChange = 1;
        s.arrives(showIn: 0.5f);
        for (int i = 0; i < 18; i++) s.frame();
        Assert.Same(kept, s.shown);
        Assert.Same(map, kept.awarenessByTargetVehicleId);
        var keptValues = values(kept);
        var taken = s.arrives(showIn: 0.5f);
        Assert.Same(earlier, taken);
        Assert.NotSame(map, taken.awarenessByTargetVehicleId);
        Assert.Equal(keptValues, values(kept));
    }

    [Fact]
    public void AVersionWaitingForItsShowIsNeverReadInto()
    {
        var s = stream();
        s.versionsInTurn(3);

        // Two versions wait for their show; the one on screen stays until the first of them is shown.
        var onScreen = s.shown;
        var first = s.arrives(showIn: 0.5f);
        var firstBytes = bytes(first);
        var second = s.arrives(showIn: 0.5f);
        var third = s.arrives(showIn: 0.5f);
        Assert.Same(onScreen, s.shown);
        Assert.NotSame(first, second);
        Assert.NotSame(first, third);
        Assert.NotSame(second, third);
        Assert.NotSame(onScreen, third);
        Assert.Equal(firstBytes, bytes(first));
        for (int i = 0; i < 40; i++) s.frame();
        Assert.Same(third, s.shown);
        Assert.Equal(s.lastSentValues, values(s.shown));
    }
}
