using System.Numerics;

namespace Skyrend.Tests;

/// <summary>What a team's plan reads of the step's vehicles.</summary>
public sealed class AiPlanTests : WeaponsTestBase
{
    // The plan reads the living vehicles by id, whatever order the step lists them in: in id order, reversed, one
    // pair swapped at the start, in the middle or at the end, one out of place by several; a wreck among them.
    [Theory]
    [InlineData(new[] { 1, 2, 3, 4, 5, 6 })]
    [InlineData(new[] { 6, 5, 4, 3, 2, 1 })]
    [InlineData(new[] { 2, 1, 3, 4, 5, 6 })]
    [InlineData(new[] { 1, 2, 4, 3, 5, 6 })]
    [InlineData(new[] { 1, 2, 3, 4, 6, 5 })]
    [InlineData(new[] { 1, 3, 4, 5, 6, 2 })]
    public void ThePlansVehiclesComeInIdOrderWhateverOrderTheStepListsThemIn(int[] order)
    {
        var server = armedServer();
        var vehicles = order.Select(id => aircraft(server, id, teamIndex: id % 2 + 1, location: new Vector3(100f * id, 500f, 0f)).combinedVehicleState).ToList();
        vehicles.Single(vehicle => vehicle.id == 4).modifyReliableState(state => state.explodedAtTime = 1f);
        var plan = new AiPlan();

        plan.sortVehicles(vehicles, 1);

        Assert.Equal([1, 2, 3, 5, 6], plan.livingVehicles.Select(vehicle => vehicle.id));
        Assert.Equal([2, 6], plan.teamVehiclesByIdOrder.Select(vehicle => vehicle.id));
        Assert.Equal([1, 3, 5], plan.enemyVehiclesByIdOrder.Select(vehicle => vehicle.id));
    }
}
