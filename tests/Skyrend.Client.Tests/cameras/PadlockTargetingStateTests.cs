/*
 * Drives padlock targeting through acquireTarget and through update, which polls the key, advances
 * the lock transition and checks whether the target may be kept. Each test starts from a client
 * whose own aircraft is the perspective vehicle and whose enemies are already in the awareness
 * table; visibility is then changed through an enemy's frame data. A target that goes out of sight
 * leaves a last known position behind for a limited search, after which it is either taken again
 * or reported lost. The toggle setting and key state outlive a single test, so they are restored
 * afterwards.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.Tests;

/// <summary>Padlock targeting: which enemy it takes, what drops it, and the search for a target that went out of sight.</summary>
[Collection("Process-wide state")]
public sealed class PadlockTargetingStateTests : CameraTestBase
{
    /// <summary>
    /// A field initializer runs before the constructor body, so this keeps the setting as it was
    /// before the tests force toggle mode. Dispose writes it back.
    /// </summary>
    readonly bool padlockControlIsToggle = SkyrendClientSettings.current.padlockControlIsToggle;

    public PadlockTargetingStateTests() => SkyrendClientSettings.current.padlockControlIsToggle = true;

    public override void Dispose()
    {
        SkyrendClientSettings.current.padlockControlIsToggle = padlockControlIsToggle;
        base.Dispose();
    }

    /// <summary>Our falcon 1 (team 1, account a1) at the origin, and enemies of team 2 at the locations, all seen.</summary>
    (SkyrendNativeClientRealtimeSimulation client, PadlockTargetingState padlock, VehicleControllerElement[] enemies) withEnemies(params Vector3[] locations)
    {
        var client = started();
        var own = falcon(client, 1, owner: "a1");
        // The perspective vehicle is set before anything is acquired, as it is the aircraft the
        // padlock works for.
        client.perspectiveVehicleData = new PerspectiveVehicleData(own.combinedVehicleState!, new(), own);
        var enemies = new VehicleControllerElement[locations.Length];
        for (int i = 0; i < locations.Length; i++)
        {
            enemies[i] = falcon(client, 10 + i, locations[i], teamIndex: 2);
            // Awareness is looked up by vehicle id, so the key must match the id given to the
            // falcon: 10 for the first enemy, 11 for the second.
            client.frameData.awarenessByTargetId[10 + i] = new VehicleAwareness { hasAwareness = true };
        }

        return (client, client.padlockTargetingState, enemies);
    }

    [Fact]
    public void WithoutAVisibleEnemyAcquisitionShowsTheHintOncePerAttempt()
    {
        var (client, padlock, enemies) = withEnemies(new Vector3(0f, 0f, 500f));
        // The enemy is known to the team but occluded, and awareness alone is not enough to make
        // it a candidate.
        enemies[0].frameData.isOccluded = true;
        padlock.acquireTarget();
        // A second failed attempt shows the hint again; repeats are not merged, hence two entries.
        padlock.acquireTarget();
        Assert.Null(padlock.targetCombinedVehicleState);
        var hints = client.hudElement!.shownHints;
        Assert.Equal(2, hints.Count);
        Assert.Equal(("no-visible-targets", 2f, 0, new Color(1f, 235f / 255f, 4f / 255f, 1f), 0f),
            (hints[0].key, hints[0].displayTime!.Value, hints[0].priority, hints[0].color!.Value, hints[0].offsetY));
    }

    [Fact]
    public void DistancePicksTheNearerEnemyAndAngleTheOneTheCameraFaces()
    {
        // The first enemy is 500 m ahead and the second 800 m to the right. Distance must give the
        // first, and once the camera faces right the angle to the second is zero although it is
        // farther away.
        var (client, padlock, enemies) = withEnemies(new Vector3(0f, 0f, 500f), new Vector3(800f, 0f, 0f));
        padlock.acquireTarget(PadlockTargetFilter.Enemy, PadlockTargetSort.Distance);
        Assert.Same(enemies[0].combinedVehicleState, padlock.targetCombinedVehicleState);

        client.cameraRig.appliedCameraForward = Vectors.right;
        padlock.acquireTarget(PadlockTargetFilter.Enemy, PadlockTargetSort.Angle);
        Assert.Same(enemies[1].combinedVehicleState, padlock.targetCombinedVehicleState);
        Assert.Equal(0f, padlock.targetLockTransitionPercent);

        // A sort value outside the enum throws instead of falling back to a default order.
        var failure = Assert.Throws<InvalidOperationException>(() => padlock.acquireTarget(PadlockTargetFilter.Enemy, (PadlockTargetSort)7));
        Assert.Equal("No sort function for padlock sort: 7", failure.Message);
        Assert.Equal(0, new PadlockTargetingState(client).accumulatedFreeLookInputSincePadlockTargetAcquired);
    }

    /// <summary>A frame with the padlock key held or not; the state asks the key every frame, as the client does.</summary>
    static void frameWithPadlockKey(PadlockTargetingState padlock, bool held)
    {
        // The order matters: the key state is set, an engine frame lets the input take it in, and
        // only then does the padlock ask for it.
        Input.setKeyState(KeyCode.T, held);
        EngineLoop.runFrame(1f / 60f);
        padlock.update(0.1f);
    }

    [Fact]
    public void ThePadlockKeyTogglesAnAircraftTargetAndHoldToPadlockDropsItOnRelease()
    {
        var (_, padlock, enemies) = withEnemies(new Vector3(0f, 0f, 500f));
        try
        {
            // A frame with the key up comes first, so that the next one counts as a fresh press.
            frameWithPadlockKey(padlock, false);
            frameWithPadlockKey(padlock, true);
            Assert.Same(enemies[0].combinedVehicleState, padlock.targetCombinedVehicleState);
            // Keeping the key down must not toggle a second time, and letting go must not drop the
            // target. Only the next press does.
            frameWithPadlockKey(padlock, true);
            frameWithPadlockKey(padlock, false);
            Assert.True(padlock.hasActiveTarget);
            frameWithPadlockKey(padlock, true);
            Assert.False(padlock.hasActiveTarget);

            // In hold mode the target lasts just as long as the key is down, so the release drops
            // it.
            SkyrendClientSettings.current.padlockControlIsToggle = false;
            frameWithPadlockKey(padlock, false);
            frameWithPadlockKey(padlock, true);
            Assert.True(padlock.hasActiveTarget);
            frameWithPadlockKey(padlock, false);
            Assert.False(padlock.hasActiveTarget);
        }
        finally
        {
            // Key state is shared by the process, so the key is released and a frame run even when
            // an assertion fails.
            Input.setKeyState(KeyCode.T, false);
            EngineLoop.runFrame(1f / 60f);
        }
    }

    [Fact]
    public void DraggingTheViewMoreThanTwoUnitsDropsTheTarget()
    {
        var (_, padlock, enemies) = withEnemies(new Vector3(0f, 0f, 500f));
        padlock.acquireTarget();
        padlock.update(0.1f);
        // 0.1 s gives 0.4, a rate of 4 per second, so a full lock takes a quarter of a second.
        Assert.Equal(0.4f, padlock.targetLockTransitionPercent, 5);

        // 2.5 is over the limit of 2 units of accumulated input. The drop also puts the transition
        // back to 0.
        padlock.accumulatedFreeLookInputSincePadlockTargetAcquired = 2.5f;
        padlock.update(0.1f);
        Assert.False(padlock.hasActiveTarget);
        Assert.Equal(0f, padlock.targetLockTransitionPercent);
        Assert.NotNull(enemies[0].combinedVehicleState);
    }

    [Fact]
    public void ATargetHiddenBrieflyIsTakenAgainAndOneHiddenTwoSecondsIsLost()
    {
        var (client, padlock, enemies) = withEnemies(new Vector3(0f, 0f, 500f));
        var enemy = enemies[0];
        padlock.acquireTarget();
        // Half a second is twice what the transition needs, so it has reached its cap of 1 before
        // the enemy is hidden.
        for (int i = 0; i < 5; i++) padlock.update(0.1f);

        enemy.frameData.isOccluded = true;
        padlock.update(0.1f);
        // Losing sight ends the active target at once, but its location is still returned and the
        // transition stays at 1, so the view has a place to hold on to during the search.
        Assert.False(padlock.hasActiveTarget);
        Assert.Equal(enemy.combinedVehicleState!.resolveLocation(), padlock.getActiveTargetPosition());
        Assert.Equal(1f, padlock.targetLockTransitionPercent);
        // 1.5 s is within the two-second search, so the first update that sees the enemy again
        // retakes it, clears the last known position and restarts the transition from 0.
        for (int i = 0; i < 15; i++) padlock.update(0.1f);
        enemy.frameData.isOccluded = false;
        padlock.update(0.1f);
        Assert.Same(enemy.combinedVehicleState, padlock.targetCombinedVehicleState);
        Assert.Null(padlock.lastKnownTargetPosition);
        Assert.Equal(0f, padlock.targetLockTransitionPercent);

        enemy.frameData.isOccluded = true;
        padlock.update(0.1f);
        // 21 steps make 2.1 s, just over the search time. The position is then given up and the
        // hint reuses the usual key with its own message.
        for (int i = 0; i < 21; i++) padlock.update(0.1f);
        Assert.Null(padlock.getActiveTargetPosition());
        Assert.Equal("no-visible-targets", client.hudElement!.shownHints[^1].key);
        Assert.Equal("Target lost", client.hudElement.shownHints[^1].message);
    }

    [Fact]
    public void ATargetThatDiesStaysPadlockedUntilItsVehicleGoes()
    {
        var (client, padlock, enemies) = withEnemies(new Vector3(0f, 0f, 500f));
        padlock.acquireTarget();
        // Occlusion alone would drop a living target on the next update. With an explosion time
        // set the target is kept, and no search is started for it.
        enemies[0].combinedVehicleState!.modifyReliableState(state => state.explodedAtTime = 1f);
        enemies[0].frameData.isOccluded = true;
        padlock.update(0.1f);
        Assert.True(padlock.hasActiveTarget);
        Assert.Null(padlock.lastLostTargetVehicleState);

        // The drop comes with the vehicle's removal itself; no padlock update runs in between.
        ClientVehicles.goes(client, 10);
        Assert.False(padlock.hasActiveTarget);

        // The perspective vehicle's death drops any target.
        padlock.acquireTarget();
        client.perspectiveVehicleData!.combinedVehicleState.modifyReliableState(state => state.explodedAtTime = 1f);
        padlock.update(0.1f);
        Assert.Null(padlock.targetCombinedVehicleState);
    }
}
