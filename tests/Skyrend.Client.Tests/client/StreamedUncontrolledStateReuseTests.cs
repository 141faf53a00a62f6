using Platform;

namespace Skyrend.Tests;

/// <summary>
/// A remote vehicle's uncontrolled state (locks, mods, ability, timers) is shown as it arrives. Once the frame's show has
/// put a newer one in its place, and no perspective snapshot may keep the vehicle's shown states, a later diff or full
/// state is read into that state object, with the values of a new read; never into one somebody may still read.
/// </summary>
public sealed class StreamedUncontrolledStateReuseTests : SharedSimulationTestBase
{
    const float step = 1f / 60f;

    static byte[] bytes(object value) => Serialization.serialize(value, false, null);

    // The server keeps its maps, list and ability from one version to the next unless they change.
    static readonly Dictionary<int, EquippedModState> mods = new() { [0] = new EquippedModState() };
    static readonly Dictionary<string, GameCondition.GameConditionTimer> timers = new() { ["boost"] = new GameCondition.GameConditionTimer { triggerTime = 2f, effectDuration = 5f } };
    static readonly ActiveAbilityState ability = new();

    /// <summary>
    /// The server's uncontrolled state of <paramref name="version"/>: the plain fields change every version, the locks
    /// and area targets every <paramref name="versionsPerLockChange"/> (by default an odd version keeps the even one's map and list).
    /// </summary>
    static VehicleUncontrolledState sent(int version, int versionsPerLockChange = 2) => new()
    {
        missileLockStateSlotIndex = version % 3,
        missileLockStatesByTargetId = locksOf(version / versionsPerLockChange),
        modStatesByIndex = mods,
        activeAbilityState = ability,
        gameConditionTimersByEventId = timers,
        aoeEffectedTargetIds = targetsOf(version / versionsPerLockChange),
        gameModeWarningMessage = "Mission Warning",
        cannonAutoTargetAbilityVehicleId = version % 2 == 0 ? 9 : null,
        isInJetWash = version % 2 == 1,
    };

    static readonly Dictionary<int, Dictionary<int, MissileLockState>> locksByPair = new();
    static readonly Dictionary<int, List<int>> targetsByPair = new();

    static Dictionary<int, MissileLockState> locksOf(int pair)
    {
        if (!locksByPair.TryGetValue(pair, out var locks))
            locksByPair[pair] = locks = new() { [7] = new MissileLockState { lockProgress = 0.1f * pair, changeRate = 0.5f, lastUpdateSimulationTime = pair } };
        return locks;
    }

    static List<int> targetsOf(int pair)
    {
        if (!targetsByPair.TryGetValue(pair, out var targets)) targetsByPair[pair] = targets = [pair, pair + 1];
        return targets;
    }

    /// <summary>Vehicle 5's uncontrolled state at a client, and the server's versions of it, one after another.</summary>
    public sealed class Stream
    {
        public readonly SkyrendNativeClientRealtimeSimulation client;
        public readonly ClientSimulationState record;
        readonly int typeId;
        VehicleUncontrolledState last;
        int version;

        internal Stream(SkyrendNativeClientRealtimeSimulation client)
        {
            this.client = client;
            record = ((ClientSimulationStateAccess<VehicleUncontrolledState>)client.getSimulationStateAccessOrNull<VehicleUncontrolledState>(5)!).clientSimulationState;
            typeId = client.getOrCreateLocalStateTypeId(typeof(VehicleUncontrolledState));
            client.learnServerStateType(new StateCreatedUdpMessage
            {
                stateClassTypeId = typeId, stateClassSerializationName = Serialization.getTypeSerializationName(typeof(VehicleUncontrolledState)),
            });
            last = (VehicleUncontrolledState)record.simulationStateForServerStateVersion;
        }

        public VehicleControllerElement element => client.vehicleControllerElementsById[5];

        public VehicleUncontrolledState diffBase => (VehicleUncontrolledState)record.simulationStateForServerStateVersion;

        public byte[] lastSent => bytes(last);

        /// <summary>How many versions keep the same locks and area targets.</summary>
        public int versionsPerLockChange = 2;

        /// <summary>The next version, as a diff against the version before or in full.</summary>
        public UdpMessage next(bool full)
        {
            var previous = last;
            last = sent(++version, versionsPerLockChange);
            return full
                ? new StateUpdatedUdpMessage
                {
                    id = 5, stateClassTypeId = typeId, stateVersion = version, snapVersion = record.snapVersion, serializedState = bytes(last),
                    simulationTime = client.simulationTime, unscaledSimulationTime = client.simulationTime,
                }
                : new StateUpdatedDiffUdpMessage
                {
                    id = 5, stateClassTypeId = typeId, stateVersion = version, snapVersion = record.snapVersion,
                    serializedState = Serialization.serialize_diff(previous, last, false, null), simulationTime = client.simulationTime,
                    unscaledSimulationTime = client.simulationTime,
                };
        }

        /// <summary>The next version arrives (in full every fourth); the diff base it made, with the server's bytes.</summary>
        public VehicleUncontrolledState arrives()
        {
            client.messenger.dispatchMessage(next(full: version % 4 == 2));
            Assert.Equal(lastSent, bytes(diffBase));
            return diffBase;
        }

        /// <summary>
        /// The frames until the next version: three of the client's, each its clock, the states' update and their show, as
        /// the server's twenty states a second come to a client drawing sixty frames.
        /// </summary>
        public void frame()
        {
            for (int i = 0; i < 3; i++)
            {
                client.simulationTime += step;
                client.simulationStateContext.simulationTime = client.simulationTime;
                client.updateStates(step);
                client.interpolateStates(step);
            }
        }
    }

    Stream stream()
    {
        var built = client();
        ClientVehicles.flying(bridge, built);
        return new Stream(built);
    }

    [Fact]
    public void EachVersionGoesIntoTheStateShownTwoVersionsBeforeWithTheValuesOfANewRead()
    {
        var reusing = stream();
        // A vehicle a perspective snapshot may keep: its shown uncontrolled states are never read into.
        var making = stream();
        making.element.shownStatesKeptByFrameData = true;
        var bases = new List<VehicleUncontrolledState>();
        var made = new List<VehicleUncontrolledState>();
        for (int i = 0; i < 12; i++)
        {
            bases.Add(reusing.arrives());
            made.Add(making.arrives());
            reusing.frame();
            making.frame();
            Assert.Same(bases[i], reusing.record.state);
            Assert.Equal(bytes(making.record.state), bytes(reusing.record.state));
        }

        // Full states at 2, 6 and 10, the rest diffs.
        for (int i = 2; i < 12; i++) Assert.Same(bases[i - 2], bases[i]);
        Assert.Equal(12, made.Distinct().Count());
    }

    /// <summary>Who may hold the maps and list of the state a full state is read into, and whether the read goes into its lock map.</summary>
    public static TheoryData<string, Action<Stream, VehicleUncontrolledState>, bool, bool> mapHolders => new()
    {
        { "nobody", (_, _) => { }, true, true },
        // The game's copy of a state shares its maps: shown, the copy keeps them.
        { "a copy of it the game shows", (s, spare) => s.record.state = spare.copy(), true, false },
        { "a perspective snapshot's word", (s, _) => s.element.shownStatesKeptByFrameData = true, false, false },
    };

    [Theory]
    [MemberData(nameof(mapHolders))]
    public void AFullStateGoesIntoTheFreeMapsOfTheStateShownTwoVersionsBefore(string holder, Action<Stream, VehicleUncontrolledState> hold, bool intoState,
        bool intoMaps)
    {
        var s = stream();
        for (int i = 0; i < 5; i++)
        {
            s.arrives();
            s.frame();
        }

        // Version 5 kept version 4's locks and area targets, and version 6 brings new ones: only version 5 holds them when
        // version 7 comes in full. Its mods, timers and ability are every version's since the first full one.
        var spare = (VehicleUncontrolledState)s.record.state;
        var (locks, targets, mods) = (spare.missileLockStatesByTargetId, spare.aoeEffectedTargetIds, spare.modStatesByIndex);
        s.arrives();
        s.frame();
        hold(s, spare);
        var heldBytes = bytes(s.record.state);
        var full = s.arrives();
        Assert.True(intoState == ReferenceEquals(spare, full), holder);
        Assert.True(intoMaps == ReferenceEquals(locks, full.missileLockStatesByTargetId), holder);
        Assert.True(intoMaps == ReferenceEquals(targets, full.aoeEffectedTargetIds), holder);
        Assert.NotSame(mods, full.modStatesByIndex);
        if (!ReferenceEquals(s.record.state, full)) Assert.Equal(heldBytes, bytes(s.record.state));
    }

    /// <summary>Who may hold the mods map the full state before let go of when the next full state would take it.</summary>
    public static TheoryData<string, bool, bool> letGoHolders => new()
    {
        { "nobody", false, true },
        { "a copy the game shows", true, false },
    };

    [Theory]
    [MemberData(nameof(letGoHolders))]
    public void AFullStatesHeldMapTakesTheOneTheFullStateBeforeLetGoOnceNobodyHoldsIt(string holder, bool shownCopyHoldsIt, bool taken)
    {
        var s = stream();
        var modsOfFull = new List<Dictionary<int, EquippedModState>>();
        for (int i = 0; i < 10; i++)
        {
            var arrived = s.arrives();
            if (i % 4 == 2) modsOfFull.Add(arrived.modStatesByIndex);
            s.frame();
        }

        // Every version since the first full one (3) keeps that full state's mods, so the spare's are the current base's
        // too; version 7 let go of version 3's, which version 11 takes.
        if (shownCopyHoldsIt)
        {
            var copy = ((VehicleUncontrolledState)s.record.state).copy();
            copy.modStatesByIndex = modsOfFull[0];
            s.record.state = copy;
        }
        var full = s.arrives();
        Assert.True(taken == ReferenceEquals(modsOfFull[0], full.modStatesByIndex), holder);
        Assert.NotSame(modsOfFull[1], full.modStatesByIndex);
    }

    [Fact]
    public void DiffsThatChangeTheLocksGoIntoTheLockMapOfTheStateShownTwoVersionsBefore()
    {
        var s = stream();
        s.versionsPerLockChange = 1;
        var maps = new List<Dictionary<int, MissileLockState>>();
        for (int i = 0; i < 8; i++)
        {
            maps.Add(s.arrives().missileLockStatesByTargetId);
            s.frame();
        }

        // Versions 3 and 7 come in full; every version's locks are new on the server.
        for (int i = 2; i < 8; i++) Assert.Same(maps[i - 2], maps[i]);
        Assert.NotSame(maps[0], maps[1]);
    }

    [Fact]
    public void AWarmDiffOfPlainFieldsAllocatesNothing()
    {
        var s = stream();
        for (int i = 0; i < 7; i++)
        {
            s.arrives();
            s.frame();
        }

        var beforeLast = (VehicleUncontrolledState)s.record.state;
        s.arrives();
        s.frame();
        // Version 9 keeps version 8's locks and area targets: the diff carries plain fields alone.
        var diff = s.next(full: false);
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.client.messenger.dispatchMessage(diff);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(beforeLast, s.diffBase);
        Assert.Equal(s.lastSent, bytes(s.diffBase));
    }

    /// <summary>
    /// Who may still read the state shown before the current one when the next version but one arrives: whether the
    /// frame's show ran in between, what is held then, and whether the read goes into that state.
    /// </summary>
    public static TheoryData<string, bool, Action<Stream, VehicleUncontrolledState>, bool> holders => new()
    {
        { "nobody", true, (_, _) => { }, true },
        // The last completed frame was read from it, and no show has put a newer one on screen since: the game's change
        // of the shown state since (a copy) leaves the record holding it nowhere.
        { "the last frame, the game having changed the shown state since", false,
            (s, _) => s.element.combinedVehicleState!.modifyUncontrolledState(state => state.isInJetWash = !state.isInJetWash), false },
        { "a perspective snapshot's word", true, (s, _) => s.element.shownStatesKeptByFrameData = true, false },
        { "the shown state, itself", true, (s, shown) => s.record.state = shown, false },
        { "the server's copy brought forward, itself", true, (s, shown) => s.record.fastForwardedLastReceivedServerState = shown, false },
    };

    [Theory]
    [MemberData(nameof(holders))]
    public void WhatSomebodyMayStillReadIsNotWritten(string holder, bool showsInBetween, Action<Stream, VehicleUncontrolledState> hold, bool readIntoIt)
    {
        var s = stream();
        for (int i = 0; i < 4; i++)
        {
            s.arrives();
            s.frame();
        }

        // Shown in the last frame; the version that comes next makes it the base before the current one.
        var shown = (VehicleUncontrolledState)s.record.state;
        var shownBytes = bytes(shown);
        s.arrives();
        if (showsInBetween) s.frame();
        hold(s, shown);
        var taken = s.arrives();
        Assert.True(readIntoIt == ReferenceEquals(shown, taken), holder);
        if (!readIntoIt) Assert.Equal(shownBytes, bytes(shown));
    }
}
