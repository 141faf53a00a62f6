namespace Skyrend.Tests;

/// <summary>
/// How long a vehicle's shown states may be in a perspective snapshot: from the frame whose snapshot takes them until the
/// frame data holds a snapshot of another vehicle or none. Only then may its record write them again.
/// </summary>
public sealed class PerspectiveSnapshotHoldTests : ClientFrameTestBase
{
    /// <summary>What changes between the frames, and whose element's states a snapshot may still hold after it (none: 0).</summary>
    public static TheoryData<string, Action<TestClient, PerspectiveSnapshotHoldTests>, int> changes => new()
    {
        { "nothing: the player's aircraft stays the perspective", (_, _) => { }, 5 },
        // The chase camera gives way to the spectate camera, which the rig blends to, on the same aircraft.
        { "a camera mode change on the same aircraft", (client, tests) => client.spectateTarget = tests.targetOf(client, 5), 5 },
        { "the free camera", (client, _) => client.enterDetachedSpectate(), 0 },
        { "another aircraft spectated", (client, tests) => client.spectateTarget = tests.targetOf(client, 6), 6 },
    };

    [Theory]
    [MemberData(nameof(changes))]
    public void AVehiclesShownStatesAreHeldWhileTheFrameDataHoldsASnapshotOfIt(string name, Action<TestClient, PerspectiveSnapshotHoldTests> change, int heldAfter)
    {
        var client = running();
        arrive(client, 5, "a1");
        arrive(client, 6, "a2");
        for (int i = 0; i < 3; i++) frame(client);
        var player = client.vehicleControllerElementsById[5];
        var other = client.vehicleControllerElementsById[6];
        Assert.Same(player, client.frameData.perspectiveVehicleFrameData?.vehicleControllerElement);
        Assert.True(player.shownStatesKeptByFrameData && !other.shownStatesKeptByFrameData, name);

        change(client, this);
        for (int i = 0; i < 3; i++)
        {
            frame(client);
            Assert.Equal(heldAfter == 0 ? null : client.vehicleControllerElementsById[heldAfter], client.frameData.perspectiveVehicleFrameData?.vehicleControllerElement);
            Assert.True(player.shownStatesKeptByFrameData == (heldAfter == 5), name + ": the player's, frame " + i);
            Assert.True(other.shownStatesKeptByFrameData == (heldAfter == 6), name + ": the other aircraft's, frame " + i);
        }
    }
}
