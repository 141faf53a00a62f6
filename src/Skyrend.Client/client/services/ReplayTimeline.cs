using System.Numerics;
using Engine;
using NLua;
using Platform;

namespace Skyrend;

/// <summary>
/// The notable moments of a loaded replay, for the Lua app's timeline: aircraft and missiles appearing, rounds
/// starting, kills with the aircraft's poses, and bursts of gunfire marked at the kills they led to.
/// </summary>
public sealed class ReplayTimeline
{
    /// <summary>Seconds after a gunfire mark in which an aircraft gets no new one.</summary>
    public const float gunsFiredMarkInterval = 2f;

    /// <summary>A Lua-made timeline's own entries; the native side does not use them.</summary>
    public List<object> entries = new();

    /// <summary>An aircraft's pose in one recorded update: zero location and no rotation when nothing is known.</summary>
    public sealed record ReplayTimelineVehicleStateSummary(Vector3 location, Quaternion rotation)
    {
        public static readonly ReplayTimelineVehicleStateSummary none = new(Vector3.Zero, Quaternion.Identity);

        public LuaTable toLuaTable(LuaBridge bridge)
        {
            var table = bridge.newTable();
            using (var l = location.toLuaTable(bridge.lua)) bridge.setValue(table, "location", l);
            using (var r = rotation.toLuaTable(bridge.lua)) bridge.setValue(table, "rotation", r);
            return table;
        }
    }

    /// <summary>One moment of the timeline; which fields are set depends on <see cref="typeName"/>.</summary>
    public sealed record Entry(string typeName, float unscaledSimulationTime)
    {
        public int? vehicleId { get; init; }
        public string? vehicleConfigId { get; init; }
        public string? ownerAccountId { get; init; }
        public int teamIndex { get; init; }
        public int missileId { get; init; }
        public int? targetVehicleId { get; init; }
        public string? moduleConfigId { get; init; }
        public AttackerInfo? firingAttackerInfo { get; init; }
        public Vector3 location { get; init; }
        public int roundIndex { get; init; }
        public AttackerInfo? defenderInfo { get; init; }
        public AttackerInfo? attackerInfo { get; init; }
        public ReplayTimelineVehicleStateSummary? defenderStateSummary { get; init; }
        public ReplayTimelineVehicleStateSummary? attackerStateSummary { get; init; }
    }

    /// <summary>The timeline as native records: its entries in order, the latest time and the match start.</summary>
    public sealed record Collected(List<Entry> entries, float latestUnscaledSimulationTime, float? matchStartUnscaledSimulationTime);

    /// <summary>The timeline table of the client's loaded replay.</summary>
    public static LuaTable build(SkyrendNativeClientRealtimeSimulation clientSimulation) =>
        toLuaTable(clientSimulation, collect(replayOf(clientSimulation), clientSimulation.messenger.inboundStringLibraryOrNull,
            clientSimulation.learnServerStateType, clientSimulation.stateClassTypes));

    /// <summary>
    /// Builds the timeline reading every recorded update once. Kills come in time order, so each aircraft's track
    /// is read forward to each kill's time once, keeping its last pose and its first firing update; a replay whose
    /// kills are out of order is scanned the long way.
    /// </summary>
    public static Collected collect(ReplayState replay, StringLibrary? library, Func<StateCreatedUdpMessage, Type?> learnStateType,
        IReadOnlyDictionary<int, Type> stateTypes)
    {
        if (!killsAreInTimeOrder(replay)) return collectByScan(replay, library, learnStateType, stateTypes);

        var cursors = new List<TrackCursor>();
        var scan = new Scan(library, learnStateType, stateTypes);
        scan.run(replay, (unscaledTime, killTime, killed) =>
        {
            if (cursors.Count == 0 && replay.replaySimulationStateTracksByKey.Count > 0)
            {
                foreach (var track in replay.replaySimulationStateTracksByKey.Values) cursors.Add(new TrackCursor(track));
            }

            var summaries = new Dictionary<int, ReplayTimelineVehicleStateSummary>();
            foreach (var cursor in cursors)
            {
                cursor.advanceTo(killTime, scan);
                if (cursor.lastSummary != null) summaries[cursor.track.stateId] = cursor.lastSummary;
                if (cursor.firstFiringLocation is { } firing) scan.markGunfire(cursor.track.stateId, unscaledTime, firing);
            }

            return summaries;
        });
        return scan.result();
    }

    /// <summary>
    /// The long way: every kill reads every track again from the start up to the kill's time, decoding each update
    /// whole, a diff on the update before it.
    /// </summary>
    public static Collected collectByScan(ReplayState replay, StringLibrary? library, Func<StateCreatedUdpMessage, Type?> learnStateType,
        IReadOnlyDictionary<int, Type> stateTypes)
    {
        var scan = new Scan(library, learnStateType, stateTypes);
        scan.run(replay, (unscaledTime, killTime, killed) =>
        {
            var summaries = new Dictionary<int, ReplayTimelineVehicleStateSummary>();
            foreach (var track in replay.replaySimulationStateTracksByKey.Values)
            {
                SimulationState? before = null;
                for (int index = 0; index < track.replayRecordedUdpMessages.Count; index++)
                {
                    var update = track.replayRecordedUdpMessages[index];
                    before = update.simulationTime > killTime ? null : scan.decode(track, index, before);
                    if (before is not VehicleState state) continue;
                    summaries[track.stateId] = new ReplayTimelineVehicleStateSummary(state.location, state.rotation);
                    if (state.controls?.wantsCannonsFiring == true) scan.markGunfire(track.stateId, unscaledTime, state.location);
                }
            }

            return summaries;
        });
        return scan.result();
    }

    static ReplayState replayOf(SkyrendNativeClientRealtimeSimulation clientSimulation) =>
        clientSimulation.replayState ?? throw new InvalidOperationException("buildReplayTimeline: the client plays no replay");

    static bool killsAreInTimeOrder(ReplayState replay)
    {
        float last = float.NegativeInfinity;
        foreach (var recorded in replay.replayRecordedUdpMessages)
        {
            if (recorded.message is not LogMessageUdpMessage { logMessage: VehicleKilledLogMessage } carrier) continue;
            if (!(carrier.simulationTime >= last)) return false;
            last = carrier.simulationTime;
        }

        return true;
    }

    /// <summary>One aircraft track read forward once: its last pose and the location of its first firing update so far.</summary>
    sealed class TrackCursor(ReplaySimulationStateTrack track)
    {
        public readonly ReplaySimulationStateTrack track = track;
        int next;
        EncodedVehiclePose pose;
        public ReplayTimelineVehicleStateSummary? lastSummary;
        public Vector3? firstFiringLocation;

        /// <summary>
        /// Reads on to the kill's time. Only the pose and controls of each update are read, a diff's changes applied
        /// to the pose before it, so the pose at the kill and every firing update count however the recording sent them.
        /// </summary>
        public void advanceTo(float killTime, Scan scan)
        {
            var updates = track.replayRecordedUdpMessages;
            // The last known pose: an update whose diff has no known base leaves the one before it standing.
            (Vector3 location, Quaternion rotation)? lastKnown = null;
            while (next < updates.Count && updates[next].simulationTime <= killTime)
            {
                int index = next++;
                if (!scan.readPose(track, index, ref pose)) continue;
                lastKnown = (pose.location, pose.rotation);
                if (firstFiringLocation == null && pose.wantsCannonsFiring) firstFiringLocation = pose.location;
            }

            if (lastKnown is { } known) lastSummary = new ReplayTimelineVehicleStateSummary(known.location, known.rotation);
        }
    }

    /// <summary>The walk over the main list that both builds share; how a kill reads the tracks is theirs.</summary>
    sealed class Scan(StringLibrary? library, Func<StateCreatedUdpMessage, Type?> learnStateType, IReadOnlyDictionary<int, Type> stateTypes)
    {
        readonly List<Entry> entries = new();
        readonly Dictionary<int, float> lastGunfireMarkByVehicleId = new();

        // The match state as last recorded, by state id: a recording server sends it once whole and then as diffs.
        readonly Dictionary<int, GameModeMatchState> matchStatesById = new();
        float latest;
        float? matchStart;

        public delegate Dictionary<int, ReplayTimelineVehicleStateSummary> KillScan(float unscaledTime, float killTime, VehicleKilledLogMessage killed);

        public void run(ReplayState replay, KillScan scanForKill)
        {
            foreach (var recorded in replay.replayRecordedUdpMessages)
            {
                float t = recorded.unscaledSimulationTime;
                if (t > latest) latest = t;
                switch (recorded.message)
                {
                    case null:
                        break;
                    case StateCreatedUdpMessage created:
                        if (learnStateType(created) is not { } type) break;
                        switch (Serialization.deserialize_untyped(created.serializedState, type, false, library))
                        {
                            case GameModeMatchState match:
                                matchStatesById[created.id] = match;
                                break;
                            case VehicleStaticState vehicle:
                                entries.Add(new Entry("vehicle-created", t)
                                {
                                    vehicleId = created.id, vehicleConfigId = vehicle.configId, ownerAccountId = vehicle.ownerAccountId, teamIndex = vehicle.teamIndex,
                                });
                                break;
                            case MissileConfigState missile:
                                entries.Add(new Entry("missile-created", t)
                                {
                                    missileId = created.id, targetVehicleId = missile.targetVehicleId, moduleConfigId = missile.moduleConfigId,
                                    firingAttackerInfo = missile.firingAttackerInfo, location = missile.initialLocation,
                                });
                                break;
                        }

                        break;
                    case StateUpdatedUdpMessage update:
                        noteMatchStart(update.id, update.stateClassTypeId, update.serializedState, false, t);
                        break;
                    case ReliableStateUpdatedUdpMessage update:
                        noteMatchStart(update.id, update.stateClassTypeId, update.serializedState, false, t);
                        break;
                    case ReliableStateUpdatedDiffUdpMessage update:
                        noteMatchStart(update.id, update.stateClassTypeId, update.serializedState, true, t);
                        break;
                    case LogMessageUdpMessage { logMessage: RoundStartedMessage round }:
                        entries.Add(new Entry("round-started", t) { roundIndex = round.roundIndex });
                        break;
                    case LogMessageUdpMessage { logMessage: VehicleKilledLogMessage killed } carrier:
                        var summaries = scanForKill(t, carrier.simulationTime, killed);
                        entries.Add(new Entry("vehicle-killed", t)
                        {
                            defenderInfo = killed.defenderInfo, attackerInfo = killed.attackerInfo,
                            defenderStateSummary = summaryOf(killed.defenderInfo, summaries), attackerStateSummary = summaryOf(killed.attackerInfo, summaries),
                        });
                        break;
                }
            }
        }

        /// <summary>
        /// A match state update, whole or as a diff on the last one of that state; a diff without a known base
        /// is skipped. The first in which both the match and the round have started sets the match start.
        /// </summary>
        void noteMatchStart(int id, int stateClassTypeId, byte[] serializedState, bool isDiff, float t)
        {
            if (matchStart != null || !stateTypes.TryGetValue(stateClassTypeId, out var type) || type != typeof(GameModeMatchState)) return;
            GameModeMatchState match;
            if (!isDiff) match = (GameModeMatchState)Serialization.deserialize_untyped(serializedState, type, false, library);
            else if (matchStatesById.TryGetValue(id, out var previous))
            {
                match = (GameModeMatchState?)Serialization.deserialize_diff_untyped(previous, serializedState, type, false, library) ?? previous;
            }
            else return;

            matchStatesById[id] = match;
            if (match.matchStartedAtSimulationTime.HasValue && match.roundStartedAtSimulationTime.HasValue) matchStart = t;
        }

        static ReplayTimelineVehicleStateSummary summaryOf(AttackerInfo? info, Dictionary<int, ReplayTimelineVehicleStateSummary> summaries) =>
            info?.vehicleId is { } id && summaries.TryGetValue(id, out var summary) ? summary : ReplayTimelineVehicleStateSummary.none;

        /// <summary>
        /// An update of a track decoded whole: a full one on its own, a diff on <paramref name="before"/>, the decoded
        /// update just before it, which must be one version older. Null when it cannot be decoded: its state type
        /// is unknown (logged), or a diff's base is not known.
        /// </summary>
        public SimulationState? decode(ReplaySimulationStateTrack track, int index, SimulationState? before)
        {
            var update = track.replayRecordedUdpMessages[index];
            if (typeOf(update) is not { } type) return null;
            var strings = update.inboundStringLibraryOrNull ?? library;
            if (update.message is StateUpdatedUdpMessage full) return (SimulationState)Serialization.deserialize_untyped(full.serializedState, type, false, strings);
            if (update.message is not StateUpdatedDiffUdpMessage diff || before == null || !followsOn(track, index)) return null;
            return (SimulationState?)Serialization.deserialize_diff_untyped(before, diff.serializedState, type, false, strings) ?? before;
        }

        /// <summary>
        /// The pose and controls of an aircraft update read into <paramref name="pose"/>, a diff on the pose the
        /// update just before it left; whether the pose is known after it. Updates of other states are passed over.
        /// </summary>
        public bool readPose(ReplaySimulationStateTrack track, int index, ref EncodedVehiclePose pose)
        {
            var update = track.replayRecordedUdpMessages[index];
            if (typeOf(update) is not { } type || type != typeof(VehicleState))
            {
                pose = default;
                return false;
            }

            var strings = update.inboundStringLibraryOrNull ?? library;
            switch (update.message)
            {
                case StateUpdatedUdpMessage full:
                    EncodedVehiclePose.read(full.serializedState, false, strings, ref pose);
                    break;
                case StateUpdatedDiffUdpMessage diff when pose.isKnown && followsOn(track, index):
                    EncodedVehiclePose.read(diff.serializedState, true, strings, ref pose);
                    break;
                default:
                    pose = default;
                    break;
            }

            return pose.isKnown;
        }

        /// <summary>A diff applies to the update just before it in its track, one version older, as playback reads it.</summary>
        static bool followsOn(ReplaySimulationStateTrack track, int index) =>
            index > 0 && track.replayRecordedUdpMessages[index - 1].stateVersion == track.replayRecordedUdpMessages[index].stateVersion - 1;

        /// <summary>The state type of a streamed update; an update of a type the client does not know is logged and skipped.</summary>
        Type? typeOf(DeserializedRecordedUdpMessage update)
        {
            int typeId = update.message switch
            {
                StateUpdatedUdpMessage full => full.stateClassTypeId,
                StateUpdatedDiffUdpMessage diff => diff.stateClassTypeId,
                _ => int.MinValue,
            };
            if (typeId == int.MinValue) return null;
            if (stateTypes.TryGetValue(typeId, out var type)) return type;
            Debug.LogError("Does not contain key");
            return null;
        }

        /// <summary>A firing aircraft gets a mark at the kill's time unless it got one within the interval before.</summary>
        public void markGunfire(int vehicleId, float t, Vector3 location)
        {
            float previous = lastGunfireMarkByVehicleId.TryGetValue(vehicleId, out float mark) ? mark : -1f;
            lastGunfireMarkByVehicleId[vehicleId] = t;
            if (t - previous > gunsFiredMarkInterval) entries.Add(new Entry("guns-fired", t) { vehicleId = vehicleId, location = location });
        }

        public Collected result() => new(entries, latest, matchStart);
    }

    /// <summary>The timeline table: entries, latest time, perspective team and vehicle, match start.</summary>
    public static LuaTable toLuaTable(SkyrendNativeClientRealtimeSimulation clientSimulation, Collected collected)
    {
        var bridge = LuaBridge.of(clientSimulation.lua);
        var shared = clientSimulation.skyrendSharedSimulation;
        var table = bridge.newTable();
        using (var list = bridge.newTable())
        {
            long index = 1;
            foreach (var entry in collected.entries)
            {
                using var entryTable = entryToLua(bridge, shared, entry);
                bridge.setValue(list, index++, entryTable);
            }

            bridge.setValue(table, "entries", list);
        }

        bridge.setValue(table, "latestUnscaledSimulationTime", (double)collected.latestUnscaledSimulationTime);
        bridge.setValue(table, "perspectiveTeamIndex", (long)clientSimulation.perspectiveTeamIndex);
        if (clientSimulation.perspectiveVehicleData is { } perspective) bridge.setValue(table, "perspectiveVehicleId", (long)perspective.vehicleId);
        bridge.setValue(table, "matchStartUnscaledSimulationTime", (double)(collected.matchStartUnscaledSimulationTime ?? 0f));
        return table;
    }

    static LuaTable entryToLua(LuaBridge bridge, SkyrendSharedRealtimeSimulation shared, Entry entry)
    {
        var table = bridge.newTable();
        bridge.setValue(table, "unscaledSimulationTime", (double)entry.unscaledSimulationTime);
        bridge.setValue(table, "typeName", entry.typeName);
        switch (entry.typeName)
        {
            case "vehicle-created":
                bridge.setValue(table, "vehicleId", (long)entry.vehicleId!.Value);
                bridge.setValue(table, "vehicleConfigId", entry.vehicleConfigId);
                bridge.setValue(table, "ownerAccountId", entry.ownerAccountId);
                bridge.setValue(table, "teamIndex", (long)entry.teamIndex);
                break;
            case "missile-created":
                bridge.setValue(table, "missileId", (long)entry.missileId);
                bridge.setValue(table, "targetVehicleId", entry.targetVehicleId is { } target ? (long)target : null);
                bridge.setValue(table, "moduleConfigId", entry.moduleConfigId);
                using (var attacker = attackerToLua(bridge, shared, entry.firingAttackerInfo)) bridge.setValue(table, "firingAttackerInfo", attacker);
                using (var location = entry.location.toLuaTable(bridge.lua)) bridge.setValue(table, "location", location);
                break;
            case "round-started":
                bridge.setValue(table, "roundIndex", (long)entry.roundIndex);
                break;
            case "vehicle-killed":
                using (var defender = attackerToLua(bridge, shared, entry.defenderInfo)) bridge.setValue(table, "defenderInfo", defender);
                using (var attacker = attackerToLua(bridge, shared, entry.attackerInfo)) bridge.setValue(table, "attackerInfo", attacker);
                using (var summary = entry.defenderStateSummary!.toLuaTable(bridge)) bridge.setValue(table, "defenderStateSummary", summary);
                using (var summary = entry.attackerStateSummary!.toLuaTable(bridge)) bridge.setValue(table, "attackerStateSummary", summary);
                break;
            case "guns-fired":
                bridge.setValue(table, "vehicleId", (long)entry.vehicleId!.Value);
                using (var location = entry.location.toLuaTable(bridge.lua)) bridge.setValue(table, "location", location);
                break;
        }

        return table;
    }

    /// <summary>An attacker's table; nil for none.</summary>
    public static LuaTable? attackerToLua(LuaBridge bridge, SkyrendSharedRealtimeSimulation shared, AttackerInfo? info)
    {
        if (info == null) return null;
        var table = bridge.newTable();
        bridge.setValue(table, "vehicleId", info.vehicleId is { } id ? (long)id : null);
        bridge.setValue(table, "vehicleConfigId", info.vehicleConfigId);
        bridge.setValue(table, "teamIndex", (long)info.teamIndex);
        bridge.setValue(table, "accountId", info.accountId);
        bridge.setValue(table, "moduleConfigId", info.moduleConfigId);
        bridge.setValue(table, "name", info.getName(shared, null, true));
        return table;
    }
}
