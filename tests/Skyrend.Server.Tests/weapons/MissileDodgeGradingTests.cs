/*
 * Drives the dodge grading of one aircraft by hand: missiles are launched at it, the clock is set,
 * and a grading pass is run for each step. The passes keep one entry per missile aimed at the
 * aircraft in its dictionary, and the test follows two entries to opposite ends, a hit and an
 * escape. Results are read back through the server, which has to be told to generate them before
 * the first pass.
 */
using System.Numerics;
using Engine;

namespace Skyrend.Tests;

/// <summary>Dodge grading of the missiles aimed at one aircraft, while the mission asks for it.</summary>
public sealed class MissileDodgeGradingTests : WeaponsTestBase
{
    [Fact]
    public void AHitIsReportedWhenTheMissileGoesAndAnEscapeWhileItStillFlies()
    {
        var server = armedServer();
        aircraft(server, 1, location: new Vector3(0f, 0f, -3000f));
        var target = aircraft(server, 2, teamIndex: 2, location: new Vector3(0f, 500f, 0f), maxHp: 100000);
        var attacker = new AttackerInfo { vehicleId = 1, teamIndex = 1 };
        var center = target.combinedVehicleState.resolveCenter();
        ServerLocalMissileState launch(int? targetId) => server.spawnMissile(new MissileLaunch(server.configContext.getConfig<ModuleConfig>("missile-ir"),
            center - new Vector3(0f, 0f, 1000f), new Vector3(0f, 0f, 500f), Quaternion.Identity)
        {
            firingAttackerInfo = attacker, targetVehicleId = targetId,
        });
        // The step passed is 0.1 s whatever the clock says, so callers advance the time by 0.1 to
        // keep the two in agreement.
        void grade(float time)
        {
            setClock(server, time);
            server.updateVehicleMissileDodgeGrading(center, target, server.combinedMissileStates, 0.1f);
        }

        server.setShouldGenerateDodgeResultsForLua(true);
        var untargeted = launch(null);
        var hitting = launch(2);
        grade(10.1f);
        moveMissile(hitting, center - new Vector3(0f, 0f, 30f));
        grade(10.2f);
        var entry = target.inProgressMissileDodgesByMissileId[hitting.id];
        // Two passes of 0.1 s give 0.2; the first saw the missile 1000 m away, the second 30 m.
        Assert.Equal((1000f, 30f, 0.2f), (entry.launchDistance, entry.nearestDistance, entry.totalTime));
        Assert.Null(server.getMostRecentDodgeResultForLua());
        Assert.False(target.inProgressMissileDodgesByMissileId.ContainsKey(untargeted.id));

        // The entry closes only in a pass that no longer finds its missile, so the missile is
        // destroyed before grading.
        server.destroyMissileState(hitting.id);
        grade(10.3f);
        Assert.Same(entry, server.getMostRecentDodgeResultForLua());
        Assert.False(entry.dodged);
        Assert.Empty(target.inProgressMissileDodgesByMissileId);

        // The aircraft flies straight away from a missile flying past it: more than 110 degrees apart, past its first 2 s.
        target.combinedVehicleState.modifyState(state =>
        {
            state.aircraftState = state.aircraftState!.copy();
            state.aircraftState.velocity = new Vector3(0f, 0f, -200f);
        });
        var escaping = launch(2);
        var time = 10.4f;
        // An entry exists only after the first pass, hence the null check; 60 steps reach 16.4 s,
        // so a missing escape fails below instead of looping on.
        for (int step = 0; step < 60 && target.inProgressMissileDodgesByMissileId.GetValueOrDefault(escaping.id)?.dodged != true; step++)
        {
            grade(time += 0.1f);
        }

        var escaped = target.inProgressMissileDodgesByMissileId[escaping.id];
        Assert.True(escaped.dodged);
        Assert.Same(escaped, server.getMostRecentDodgeResultForLua());
        // Launched at 10.3 s: escaping counts from 2.15 s later, then the build-up reaches 1 at 0.5 per second, some 20 steps on.
        Assert.InRange(time, 14.35f, 14.55f);

        server.setShouldGenerateDodgeResultsForLua(false);
        // Switched off, no result is left to read, yet the flying missile's entry stays.
        grade(time + 0.1f);
        Assert.Null(server.getMostRecentDodgeResultForLua());
        Assert.Single(target.inProgressMissileDodgesByMissileId);
    }
}
