using System.Numerics;

namespace Skyrend.Tests;

/// <summary>The step's vehicles by place: what a query may leave out, and the answers that fall back to the whole list.</summary>
public sealed class VehicleNeighbourhoodTests : WeaponsTestBase
{
    const int stamp = 7;

    /// <summary>
    /// Aircraft in two tight clusters, spread over a few cells, on cell edges and a hair to either side, and one far
    /// out beyond what the grid holds; built into a neighbourhood under <see cref="stamp"/>.
    /// </summary>
    (SkyrendNativeServerRealtimeSimulation server, List<CombinedVehicleState> vehicles, VehicleNeighbourhood neighbourhood) layout(int seed)
    {
        var random = new Random(seed);
        var server = armedServer();
        var locations = new List<Vector3>();
        for (int i = 0; i < 16; i++) locations.Add(new Vector3(random.NextSingle() * 300f - 150f, 500f + random.NextSingle() * 200f, random.NextSingle() * 300f - 150f));
        for (int i = 0; i < 16; i++) locations.Add(new Vector3(2400f + random.NextSingle() * 100f, 800f, -1600f - random.NextSingle() * 100f));
        for (int i = 0; i < 16; i++) locations.Add(new Vector3(random.NextSingle() * 8000f - 4000f, random.NextSingle() * 3000f, random.NextSingle() * 8000f - 4000f));
        float edge = VehicleNeighbourhood.cellSize;
        foreach (float x in new[] { edge, MathF.BitDecrement(edge), MathF.BitIncrement(edge), -edge, MathF.BitDecrement(-edge), 0f, -0f })
        {
            locations.Add(new Vector3(x, 600f, 2f * edge));
        }

        locations.Add(new Vector3(3e9f, 600f, 0f));
        var vehicles = new List<CombinedVehicleState>();
        for (int i = 0; i < locations.Count; i++) vehicles.Add(aircraft(server, i + 1, teamIndex: 1 + i % 2, location: locations[i]).combinedVehicleState);
        var neighbourhood = new VehicleNeighbourhood();
        neighbourhood.build(vehicles, stamp);
        return (server, vehicles, neighbourhood);
    }

    static readonly float[] distances = [0f, 1f, 40f, 250f, 600f, 799.99f, 800f, 1600f, 5000f];

    // Query points on the vehicles themselves, on cell edges and at random: every vehicle whose centre lies within the
    // distance (by the float test the rules use, and by the exact one) is in the answer, which rises without repeats.
    [Fact]
    public void EveryVehicleWithinTheDistanceIsAnsweredInTheListsOrder()
    {
        foreach (int seed in new[] { 1, 2, 3 })
        {
            var (_, vehicles, neighbourhood) = layout(seed);
            var random = new Random(seed + 100);
            var points = vehicles.Take(40).Select(vehicle => vehicle.resolveCenter()).ToList();
            for (int i = 0; i < 40; i++) points.Add(new Vector3(random.NextSingle() * 10000f - 5000f, random.NextSingle() * 2000f, random.NextSingle() * 10000f - 5000f));
            points.Add(new Vector3(VehicleNeighbourhood.cellSize, 600f, VehicleNeighbourhood.cellSize));
            points.Add(new Vector3(-VehicleNeighbourhood.cellSize, 600f, 2f * VehicleNeighbourhood.cellSize - 600f));
            // A float's hair more than 600 m short of the aircraft on a cell edge: a 600 m reach ends just short of its cell.
            Vector3 onEdge = vehicles[48].resolveCenter();
            Assert.Equal(VehicleNeighbourhood.cellSize, onEdge.X);
            points.Add(onEdge with { X = MathF.BitDecrement(VehicleNeighbourhood.cellSize - 600f) });
            var answer = new List<int>();
            foreach (var point in points)
            {
                foreach (float distance in distances)
                {
                    neighbourhood.gather(vehicles, stamp, point, distance, answer);
                    for (int i = 1; i < answer.Count; i++) Assert.True(answer[i - 1] < answer[i], $"seed {seed}: {answer[i - 1]} before {answer[i]}");
                    // The one beyond the grid's coordinates cannot be placed: it is in every answer.
                    Assert.Contains(vehicles.Count - 1, answer);
                    for (int i = 0; i < vehicles.Count; i++)
                    {
                        Vector3 offset = vehicles[i].resolveCenter() - point;
                        bool within = offset.LengthSquared() <= distance * distance
                                      || Math.Sqrt((double)offset.X * offset.X + (double)offset.Y * offset.Y + (double)offset.Z * offset.Z) <= distance;
                        Assert.True(!within || answer.Contains(i), $"seed {seed}: vehicle {i} at {vehicles[i].resolveCenter()} within {distance} of {point} left out");
                    }
                }
            }

            // The crowd is spread out: a short reach is answered by a few, not the whole list.
            neighbourhood.gather(vehicles, stamp, vehicles[0].resolveCenter(), 250f, answer);
            Assert.InRange(answer.Count, 1, vehicles.Count / 2);
        }
    }

    // The separation watch over the places a query answers finds what its walk of the whole list finds, bit for bit:
    // the same aircraft in the same slots, up to the same cut when more are near than it holds.
    [Fact]
    public void TheSeparationWatchFindsTheSameAircraftAsOverTheWholeList()
    {
        foreach (int seed in new[] { 4, 5, 6 })
        {
            var (_, vehicles, neighbourhood) = layout(seed);
            var near = new List<int>();
            var all = Enumerable.Range(0, vehicles.Count).ToList();
            foreach (var bot in vehicles.Take(48))
            {
                Vector3 center = bot.resolveCenter();
                neighbourhood.gather(vehicles, stamp, center, NearbyAircraft.nearbyAircraftWatchDistance, near);
                foreach (int capacity in new[] { 16, 3 })
                {
                    var viaNear = (offsets: new Vector3[capacity], velocities: new Vector3[capacity], misses: new float[capacity]);
                    var viaAll = (offsets: new Vector3[capacity], velocities: new Vector3[capacity], misses: new float[capacity]);
                    int countNear = NearbyAircraft.gatherNearbyAircraft(vehicles, near, bot.id, bot.teamIndex, center, viaNear.offsets, viaNear.velocities, viaNear.misses);
                    int countAll = NearbyAircraft.gatherNearbyAircraft(vehicles, all, bot.id, bot.teamIndex, center, viaAll.offsets, viaAll.velocities, viaAll.misses);
                    Assert.Equal(countAll, countNear);
                    Assert.Equal(viaAll.offsets, viaNear.offsets);
                    Assert.Equal(viaAll.velocities, viaNear.velocities);
                    Assert.Equal(viaAll.misses, viaNear.misses);
                }
            }

            // The clusters put more than a few aircraft within the watch of their first member.
            Assert.True(NearbyAircraft.gatherNearbyAircraft(vehicles, all, vehicles[0].id, vehicles[0].teamIndex, vehicles[0].resolveCenter(),
                new Vector3[16], new Vector3[16], new float[16]) >= 4);
        }
    }

    // Any doubt whether the build still tells where the list's vehicles are answers the whole list.
    [Fact]
    public void AnotherListAnotherBuildAMovedVehicleOrAnUnplaceableQueryAnswersTheWholeList()
    {
        var (server, vehicles, neighbourhood) = layout(9);
        var everyPlace = Enumerable.Range(0, vehicles.Count).ToList();
        var answer = new List<int>();
        Vector3 point = vehicles[0].resolveCenter();
        var cases = new (string name, Action<List<int>> query)[]
        {
            ("an equal copy of the list", into => neighbourhood.gather(vehicles.ToList(), stamp, point, 100f, into)),
            ("another stamp", into => neighbourhood.gather(vehicles, stamp + 1, point, 100f, into)),
            ("a distance that is not a number", into => neighbourhood.gather(vehicles, stamp, point, float.NaN, into)),
            ("a point that is not finite", into => neighbourhood.gather(vehicles, stamp, new Vector3(float.PositiveInfinity, 0f, 0f), 100f, into)),
            ("a reach over the whole grid", into => neighbourhood.gather(vehicles, stamp, point, 1e6f, into)),
        };
        foreach (var (name, query) in cases)
        {
            query(answer);
            Assert.True(everyPlace.SequenceEqual(answer), name);
        }

        neighbourhood.gather(vehicles, stamp, point, 100f, answer);
        Assert.True(answer.Count < vehicles.Count);

        // A script puts the first aircraft somewhere else: until the next build nobody trusts the grid.
        var moved = new ServerVehicleLuaReference(server.getLocalVehicleState(vehicles[0].id));
        moved.location = LuaVectors.toLua(new Vector3(2450f, 800f, -1650f));
        neighbourhood = server.vehicleNeighbourhood;
        neighbourhood.build(vehicles, stamp);
        moved.location = LuaVectors.toLua(new Vector3(0f, 600f, 0f));
        neighbourhood.gather(vehicles, stamp, point, 100f, answer);
        Assert.True(everyPlace.SequenceEqual(answer), "after a scripted move");
        neighbourhood.build(vehicles, stamp);
        neighbourhood.gather(vehicles, stamp, new Vector3(0f, 600f, 0f), 100f, answer);
        Assert.Contains(0, answer);
        Assert.True(answer.Count < vehicles.Count);
    }
}
