using System.Numerics;
using Platform;

namespace Skyrend.Tests;

/// <summary>
/// Replays made in memory for the timeline: aircraft whose state tracks are recorded at a fixed rate, firing from a
/// given time, and kills among them, without a server or a Lua app.
/// </summary>
public static class SyntheticReplays
{
    public const int vehicleStateTypeId = 3;
    public const int matchStateTypeId = 4;

    /// <summary>An aircraft of the replay: its id and the time it starts firing its cannon (none: never).</summary>
    public sealed record Aircraft(int id, float? firesFrom);

    public sealed class Builder
    {
        readonly List<DeserializedRecordedUdpMessage> main = new();
        readonly Dictionary<int, ReplaySimulationStateTrack> tracks = new();

        public Builder() => created(0f, vehicleStateTypeId, new VehicleState { controls = new VehicleControls(), aircraftState = new AircraftState() }, 0);

        void add(List<DeserializedRecordedUdpMessage> list, float time, UdpMessage message, int stateVersion = 0)
        {
            var entry = new DeserializedRecordedUdpMessage
            {
                simulationTime = time, unscaledSimulationTime = time, message = message, stateUpdatedUdpMessage = message as StateUpdatedUdpMessage,
                stateUpdatedDiffUdpMessage = message as StateUpdatedDiffUdpMessage, stateVersion = stateVersion, trackIndex = list.Count,
                replayRecordedUdpMessages = list,
            };
            list.Add(entry);
        }

        public Builder created(float time, int typeId, SimulationState state, int id)
        {
            string name = StaticSerialization.getRegisteredSerializerForType(state.GetType()).serializationName;
            add(main, time, new StateCreatedUdpMessage
            {
                id = id, stateClassTypeId = typeId, stateClassSerializationName = name, serializedState = Serialization.serialize(state, false, null),
            });
            return this;
        }

        /// <summary>
        /// The aircraft's track from time 0 to the end at the rate, flying along x at its own height and moving its
        /// stick a little every update. As a recording server sends them, one update in <paramref name="wholeEvery"/>
        /// is whole and the others are diffs on the update before, one version on; <paramref name="droppedVersions"/>
        /// lists versions the recording lacks, so the diff after such a gap has no base.
        /// </summary>
        public Builder flies(Aircraft aircraft, float seconds, float hertz, int wholeEvery = 1, params int[] droppedVersions)
        {
            var track = new ReplaySimulationStateTrack { stateId = aircraft.id };
            tracks[SimulationState.buildKey(aircraft.id, vehicleStateTypeId)] = track;
            int count = (int)(seconds * hertz);
            VehicleState? previous = null;
            for (int i = 0; i < count; i++)
            {
                float time = i / hertz;
                var state = new VehicleState
                {
                    location = new Vector3(time * 100f, aircraft.id * 10f, 0f), rotation = Quaternion.Identity, aircraftState = new AircraftState(),
                    controls = new VehicleControls
                    {
                        wantsCannonsFiring = aircraft.firesFrom is { } from && time >= from,
                        aircraftControls = new AircraftControls { axis = new Vector3(0f, MathF.Sin(i * 0.1f), 0f) },
                    },
                };
                bool whole = previous == null || i % wholeEvery == 0;
                UdpMessage update = whole
                    ? new StateUpdatedUdpMessage
                    {
                        id = aircraft.id, stateClassTypeId = vehicleStateTypeId, simulationTime = time, unscaledSimulationTime = time, stateVersion = i,
                        serializedState = Serialization.serialize(state, false, null),
                    }
                    : new StateUpdatedDiffUdpMessage
                    {
                        id = aircraft.id, stateClassTypeId = vehicleStateTypeId, simulationTime = time, unscaledSimulationTime = time, stateVersion = i,
                        serializedState = Serialization.serialize_diff(previous, state, false, null),
                    };
                previous = state;
                if (!droppedVersions.Contains(i)) add(track.replayRecordedUdpMessages, time, update, i);
            }

            return this;
        }

        public Builder kill(float time, int? attackerId, int defenderId)
        {
            add(main, time, new LogMessageUdpMessage
            {
                simulationTime = time,
                logMessage = new VehicleKilledLogMessage
                {
                    defenderInfo = new AttackerInfo { vehicleId = defenderId, teamIndex = 2 },
                    attackerInfo = attackerId is { } id ? new AttackerInfo { vehicleId = id, teamIndex = 1 } : null,
                },
            });
            return this;
        }

        public Builder roundStarted(float time, int roundIndex)
        {
            add(main, time, new LogMessageUdpMessage { simulationTime = time, logMessage = new RoundStartedMessage { roundIndex = roundIndex } });
            return this;
        }

        public Builder matchState(float time, GameModeMatchState state)
        {
            add(main, time, new ReliableStateUpdatedUdpMessage { stateClassTypeId = matchStateTypeId, serializedState = Serialization.serialize(state, false, null) });
            return this;
        }

        public ReplayState build() => new(tracks, main);
    }

    /// <summary>The state types a timeline learns from the replay's created states, as a client's map does.</summary>
    public static (Func<StateCreatedUdpMessage, Type?> learn, Dictionary<int, Type> types) typeMap()
    {
        var types = new Dictionary<int, Type>();
        return (created =>
        {
            var type = StaticSerialization.getRegisteredSerializerForSerializationName(created.stateClassSerializationName).representedType;
            types[created.stateClassTypeId] = type;
            return type;
        }, types);
    }

    /// <summary>
    /// A match of the given length: the aircraft fire from random times in its first minute, the kills come evenly
    /// spread; one aircraft update in <paramref name="wholeEvery"/> is whole, the others diffs.
    /// </summary>
    public static ReplayState match(int aircraftCount, float seconds, float hertz, int killCount, int seed, int wholeEvery = 1)
    {
        var random = new System.Random(seed);
        var builder = new Builder();
        for (int id = 1; id <= aircraftCount; id++)
        {
            builder.flies(new Aircraft(id, id % 5 == 0 ? null : (float)(random.NextDouble() * 60.0)), seconds, hertz, wholeEvery);
        }

        for (int k = 1; k <= killCount; k++)
        {
            builder.kill(k * seconds / (killCount + 1), random.Next(1, aircraftCount + 1), random.Next(1, aircraftCount + 1));
        }

        return builder.build();
    }
}
