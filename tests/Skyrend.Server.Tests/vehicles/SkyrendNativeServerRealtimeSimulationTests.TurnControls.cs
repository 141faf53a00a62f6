using System.Numerics;
using System.Reflection;
using Engine;
using Platform;

namespace Skyrend.Tests;

/// <summary>
/// A bot's turn, and a silent player's fallback, writes its controls into an earlier turn's only where nobody can hold
/// them, and what it writes holds what new controls would.
/// </summary>
public sealed partial class SkyrendNativeServerRealtimeSimulationTests
{
    /// <summary>The values of the <paramref name="i"/>th turn: every one differs from the turn before's.</summary>
    static (Vector3 direction, bool afterburner, float brakes, int? target, bool guns) turnValues(int i) =>
        (Vector3.Normalize(new Vector3(i % 3, 1f + i % 2, 5f)), i % 2 == 0, i % 4 == 0 ? 1f : 0f, i % 3 == 0 ? null : 1000 + i, i % 5 != 0);

    /// <summary>A turn as the AI takes it, through the callbacks the server's dispatch gave the bot's memory.</summary>
    static VehicleControls takeTurn(AiState memory, int i)
    {
        var (direction, afterburner, brakes, target, guns) = turnValues(i);
        var controls = BotTurnControls.write(memory.takeSpareControlsCallback(), direction, afterburner, brakes, target, guns);
        memory.setControlsCallback(controls);
        return controls;
    }

    static byte[] encodedControls(VehicleControls controls) => Serialization.serialize(controls, false, null);

    // A turn every step, each with other values. Every turn's controls have the bytes of new ones with its values, and
    // unheld, later turns write earlier turns' again (with a client showing the server's states, none after the fourth). The pair of the fourth turn, once held, is never written again and
    // keeps its bytes. Each held row fails with its holder's check dropped from the account; the shown row fails if
    // anything is written; the step row fails if a pair is free within the step it was replaced in.
    [Theory]
    [InlineData("nobody", false)]
    [InlineData("last sent state", false)]
    [InlineData("a later step's state sent", false)]
    [InlineData("an earlier copy kept by a retained lock", false)]
    [InlineData("lua", false)]
    [InlineData("inspection value", false)]
    [InlineData("client of the same process showing the server's states", false)]
    [InlineData("three turns in the step it was replaced in", false)]
    [InlineData("nobody", true)]
    [InlineData("last sent state", true)]
    [InlineData("a later step's state sent", true)]
    [InlineData("an earlier copy kept by a retained lock", true)]
    [InlineData("lua", true)]
    [InlineData("inspection value", true)]
    [InlineData("client of the same process showing the server's states", true)]
    [InlineData("three turns in the step it was replaced in", true)]
    public void ATurnWritesItsControlsIntoAnEarlierTurnsOnlyWhereNobodyHoldsThem(string holder, bool silentPlayersFallback)
    {
        var (record, access, step) = flyingRecord();
        var server = record.serverRealtimeSimulation;
        var combined = record.combinedVehicleState;
        var memory = server.getOrAddVehicleAiState(record);
        // The fallback flies a player's aircraft whose input stopped long ago: the same account serves its controls.
        server.unscaledSimulationTime = 100f;
        VehicleControls turn(int i)
        {
            if (!silentPlayersFallback) return takeTurn(memory, i);
            var state = combined.state;
            var expected = BotTurnControls.writeFallback(null, VehicleLoopSystem.fallbackDirection(state.velocity, Vector3.Transform(Vector3.UnitZ, state.rotation)));
            server.updateVehicleFallbackControls(record);
            Assert.Equal(encodedControls(expected), encodedControls(combined.state.controls!));
            return combined.state.controls!;
        }
        var seen = new HashSet<VehicleControls>(ReferenceEqualityComparer.Instance);
        var seenAircraft = new HashSet<AircraftControls>(ReferenceEqualityComparer.Instance);
        int writtenAgain = 0;
        VehicleControls? held = null, fourth = null;
        bool fourthWrittenAgain = false;
        byte[] heldBytes = [];
        var besideClient = new IdleCombinedClient();
        try
        {
            for (int i = 0; i < 30; i++)
            {
                step();
                var controls = turn(i);
                if (!silentPlayersFallback)
                {
                    var (direction, afterburner, brakes, target, guns) = turnValues(i);
                    Assert.Equal(encodedControls(BotTurnControls.write(null, direction, afterburner, brakes, target, guns)), encodedControls(controls));
                }

                Assert.Same(controls, combined.state.controls);
                bool newPair = seen.Add(controls);
                // A pair is its own: a turn never writes aircraft controls of another pair.
                Assert.Equal(newPair, seenAircraft.Add(controls.aircraftControls!));
                if (!newPair && i > 3) writtenAgain++;
                if (held != null) Assert.NotSame(held, controls);
                if (ReferenceEquals(controls, fourth)) fourthWrittenAgain = true;

                if (i != 3) continue;
                fourth = held = controls;
                heldBytes = encodedControls(held);
                switch (holder)
                {
                    case "nobody":
                        held = null;
                        break;
                    case "last sent state" or "lua":
                        holdState(holder, record, access, combined.state);
                        break;
                    case "a later step's state sent":
                        step();
                        Assert.Same(held, combined.state.controls);
                        access.previousSentState = combined.state;
                        break;
                    case "an earlier copy kept by a retained lock":
                        // A change to the state copies it with the turn's controls; a later turn replaces the copy.
                        combined.modifyState(static state => state.fuelPercent *= 0.5f);
                        Assert.Same(held, combined.state.controls);
                        holdState("retained lock snapshot", record, access, combined.state);
                        break;
                    case "inspection value":
                        access.update(0.02f, server.simulationStateContext, true, true);
                        Assert.Same(held, ((VehicleStateInspectionValue)access.inspectionValue!).controls);
                        break;
                    case "client of the same process showing the server's states":
                        server.joinCombinedClient(besideClient);
                        break;
                    case "three turns in the step it was replaced in":
                        // The pair this step began with is the oldest once two more turns replace it, and free of every
                        // holder: yet the third turn makes its own.
                        var second = turn(100);
                        Assert.NotSame(held, second);
                        Assert.NotSame(held, turn(101));
                        held = null;
                        break;
                    default:
                        throw new ArgumentException("no such holder: " + holder, nameof(holder));
                }
            }
        }
        finally
        {
            server.leaveCombinedClient(besideClient);
        }

        if (held != null) Assert.Equal(heldBytes, encodedControls(held));
        // Unheld, the fourth turn's pair is written again: so a held one is passed over for its holder.
        if (holder == "nobody") Assert.True(fourthWrittenAgain);
        bool shown = holder == "client of the same process showing the server's states";
        Assert.True(shown ? writtenAgain == 0 : writtenAgain > 10, $"{writtenAgain} turns after the fourth wrote an earlier turn's controls, of {seen.Count} pairs");
    }

    // The turn's controls written into a pair whose every field was scribbled over are the new pair's, field for field.
    [Fact]
    public void ATurnsControlsWrittenIntoAScribbledPairHoldEveryValueOfNewOnes()
    {
        var spare = scribbled(new VehicleControls());
        var spareAircraft = scribbled(new AircraftControls());
        spare.aircraftControls = spareAircraft;
        var direction = Vector3.Normalize(new Vector3(1f, 2f, 3f));

        var written = BotTurnControls.write(spare, direction, true, 1f, 1007, true);

        var made = BotTurnControls.write(null, direction, true, 1f, 1007, true);
        Assert.Same(spare, written);
        Assert.Same(spareAircraft, written.aircraftControls);
        foreach (var (expected, actual) in new (object, object)[] { (made, written), (made.aircraftControls!, spareAircraft) })
        {
            foreach (var field in expected.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (field.FieldType == typeof(AircraftControls)) continue;
                Assert.True(Equals(field.GetValue(expected), field.GetValue(actual)), field.Name);
            }
        }
    }

    /// <summary>Every field of <paramref name="value"/> set to something no new object holds.</summary>
    static T scribbled<T>(T value) where T : class
    {
        foreach (var field in typeof(T).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var type = Nullable.GetUnderlyingType(field.FieldType) ?? field.FieldType;
            field.SetValue(value, type == typeof(bool) ? !(bool)field.GetValue(value)!
                : type == typeof(float) ? 0.123f
                : type == typeof(int) ? 77
                : type == typeof(Vector3) ? new Vector3(0.6f, 0f, 0.8f)
                : type == typeof(Quaternion) ? new Quaternion(0f, 0.6f, 0f, 0.8f)
                : Activator.CreateInstance(type));
        }

        return value;
    }

    // A bot flown by the AI for five seconds hands its vehicle new controls at many turns from a few pairs, and once
    // warm a turn's controls make nothing.
    [Fact]
    public void AFlyingBotsTurnsCycleThroughAFewPairsOfControlsAndAWarmTurnMakesNone()
    {
        var server = started();
        var bot = botFalcon(server, new Vector3(0f, 3000f, 0f), Quaternion.Identity, 1, "bot-1");
        botFalcon(server, new Vector3(0f, 3000f, 4000f), Rotations.Euler(0f, 180f, 0f), 2, "bot-3");
        var pairs = new HashSet<VehicleControls>(ReferenceEqualityComparer.Instance);
        int turns = 0;
        var last = bot.state.controls;
        fly(server, [bot], 5f, _ =>
        {
            if (ReferenceEquals(last, bot.state.controls)) return;
            last = bot.state.controls;
            turns++;
            pairs.Add(last);
        });
        Assert.True(turns >= 20 && pairs.Count <= 5, $"{turns} turns' controls from {pairs.Count} pairs");

        var memory = server.getOrAddVehicleAiState(bot);
        var step = () => ((ServerSimulationState<VehicleState>)bot.combinedVehicleState.stateAccess).update(0.02f, server.simulationStateContext, false, true);
        for (int i = 0; i < 4; i++)
        {
            step();
            takeTurn(memory, i);
        }

        long bytes = 0;
        for (int i = 4; i < 24; i++)
        {
            step();
            long before = GC.GetAllocatedBytesForCurrentThread();
            takeTurn(memory, i);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, bytes);
    }

    // A player's aircraft whose input stopped is flown by the fallback every step: once warm it makes nothing, neither
    // controls nor a state to change them in.
    [Fact]
    public void AWarmFallbackForASilentPlayerMakesNothing()
    {
        var (record, _, step) = flyingRecord();
        var server = record.serverRealtimeSimulation;
        server.unscaledSimulationTime = 100f;
        for (int i = 0; i < 6; i++)
        {
            step();
            server.updateVehicleFallbackControls(record);
        }

        long bytes = 0;
        var pairs = new HashSet<VehicleControls>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < 20; i++)
        {
            step();
            long before = GC.GetAllocatedBytesForCurrentThread();
            server.updateVehicleFallbackControls(record);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            pairs.Add(record.combinedVehicleState.state.controls!);
        }

        Assert.Equal(0, bytes);
        Assert.True(pairs.Count is > 1 and <= 5, $"{pairs.Count} pairs");
    }
}
