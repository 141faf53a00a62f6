/*
 * Drives two parts of the server's physics step by hand: the saving of previous states after
 * collision checks, and the handling of a vehicle's contacts. Contacts, velocities and step length
 * are passed in directly, so no physics engine has to run to produce them. handleVehicleContacts
 * returns its result in two ways, through the ref velocity and through changes to the vehicle's
 * record (stuck time, core and part damage), and the tests check both.
 */
using System.Numerics;
using Engine;

namespace Skyrend.Tests;

/// <summary>The server's physics step over records of the shipped default loadout: remembered positions and collision damage.</summary>
public sealed class ServerPhysicsStepTests : SharedSimulationTestBase
{
    [Fact]
    public void TheStepRemembersEachCentreAndMissileLocationInItsOwnRecords()
    {
        var server = defaultServerSimulation;
        var vehicle = serverVehicle(server, 1, location: new Vector3(10f, 500f, 0f), rotation: Quaternion.CreateFromYawPitchRoll(0.5f, 0.2f, 0f));
        var missile = new ServerLocalMissileState(missileAimedAt(server.skyrendSharedSimulation, 100, 1), server);
        server.localMissileStates.Add(missile);
        // The first call provides the previous states whose references are kept below; the second
        // has to write into these same objects.
        server.updatePreviousStatesAfterCollisionChecks();
        var missileBefore = missile.previousMissileState;
        var vehicleBefore = vehicle.previousVehicleState;

        // The vehicle's state is changed in place here, while the missile's callback below has to
        // return the state to use, so it copies, moves and returns the copy.
        vehicle.combinedVehicleState.modifyState(state => state.location = new Vector3(40f, 520f, 7f));
        missile.combinedMissileState.stateAccess.modifyState(state =>
        {
            var moved = state.copy();
            moved.location = new Vector3(-3f, 200f, 90f);
            return moved;
        });
        server.updatePreviousStatesAfterCollisionChecks();

        // The vehicle is remembered by its resolved centre, which need not equal its location; the
        // missile is remembered by location.
        Assert.Equal(vehicle.combinedVehicleState.resolveCenter(), vehicle.previousVehicleState.center);
        Assert.Equal(new Vector3(-3f, 200f, 90f), missile.previousMissileState.location);
        // Nothing keeps a previous state past the checks that read it, so each record's own is written again.
        Assert.Same(missileBefore, missile.previousMissileState);
        Assert.Same(vehicleBefore, vehicle.previousVehicleState);
    }

    /// <summary>
    /// Fast enough that a vehicle at this speed does not count as stuck.
    /// </summary>
    static readonly Vector3 cruising = new(0f, 0f, 100f);

    [Fact]
    public void AVehicleNearlyStillForOverASecondIsDestroyedUnlessItHovers()
    {
        var server = defaultServerSimulation;
        // (hovering, velocity, steps of 0.25 s, stuck time after, destroyed)
        var cases = new (bool hovering, Vector3 velocity, int steps, float stuck, bool destroyed)[]
        {
            (false, new Vector3(0f, 0f, 2.9f), 4, 1f, false), // exactly one second is not past it
            (false, new Vector3(0f, 0f, 2.9f), 5, 1.25f, true),
            (true, Vector3.Zero, 8, 0f, false),
            (false, cruising, 3, 0f, false),
        };
        int id = 1;
        foreach (var (hovering, velocity, steps, stuck, destroyed) in cases)
        {
            var vehicle = serverVehicle(server, id++, location: new Vector3(0f, 500f, 0f));
            var combined = vehicle.combinedVehicleState;
            combined.modifyState(state => state.isHoverModeActive = hovering);
            for (int step = 0; step < steps; step++)
            {
                // A fresh copy for each step, since the call may write to it. Without contacts it
                // must come back unchanged, even in the step that destroys the vehicle.
                var newVelocity = velocity;
                server.handleVehicleContacts([], combined.locators, combined.vehicleConfig, velocity, ref newVelocity, vehicle, 0.25f);
                Assert.Equal(velocity, newVelocity);
            }

            Assert.True((stuck, destroyed ? 0 : combined.getMaxHp(), destroyed) == (vehicle.stuckBuildUpTime, combined.getCoreHp(), combined.reliableState.explodedAtTime.HasValue),
                $"hovering {hovering}, {velocity}, {steps} steps: stuck {vehicle.stuckBuildUpTime}, hp {combined.getCoreHp()}");
        }

        // Moving again wears the stuck time off at twice the rate.
        var recovering = serverVehicle(server, id, location: new Vector3(0f, 500f, 0f));
        // One step of 0.25 s takes off twice its length: 0.9 − 0.5 = 0.4.
        recovering.stuckBuildUpTime = 0.9f;
        var fast = cruising;
        server.handleVehicleContacts([], recovering.combinedVehicleState.locators, recovering.combinedVehicleState.vehicleConfig, cruising, ref fast, recovering,
            0.25f);
        Assert.Equal(0.4f, recovering.stuckBuildUpTime, 5);
    }

    [Fact]
    public void ACollisionDamagesThePartHitAndTheCoreAndKeepsTheMeanSpeed()
    {
        var server = defaultServerSimulation;
        var vehicle = serverVehicle(server, 1, location: new Vector3(0f, 500f, 0f));
        var combined = vehicle.combinedVehicleState;
        var locators = combined.locators;
        // Picks a damageable part other than the core, so that the part's damage and the core's
        // can be told apart.
        var (collider, part) = locators.partsByCollider.First(entry => entry.Value != locators.corePart && entry.Value.partType.canTakeDamage);
        var ground = new GameObject("ground").AddComponent<BoxCollider>();
        var previous = new Vector3(0f, 0f, 80f);
        var blended = new Vector3(0f, 0f, 20f);
        int expected = PhysicsStepMath.collisionDamage(previous, blended, locators.corePart.maxHp, combined.staticState.isAiControlled);
        // Guards the checks below: an expected damage of 0 would let them pass without any
        // collision damage being dealt.
        Assert.True(expected > 0);

        var newVelocity = blended;
        // The null entry shows that empty slots in the contact list are skipped and do not end the
        // loop before the real contact.
        server.handleVehicleContacts([null, new ContactPoint(new Vector3(0f, 499f, 0f), Vector3.UnitY, collider, ground, 0f)], locators,
            combined.vehicleConfig, previous, ref newVelocity, vehicle, 0.02f);

        // The mean of 80 before and 20 after. The damage was still worked out from those two
        // velocities, not from this mean.
        Assert.Equal(new Vector3(0f, 0f, 50f), newVelocity);
        Assert.Equal(Math.Max(1, combined.getMaxHp() - expected), combined.getCoreHp());
        // The part receives the same damage as the core, but capped at its own hit points.
        Assert.Equal(Math.Min(expected, part.maxHp), combined.reliableState.getPartState(part.index).damage);

        // A contact on the core damages the core alone.
        var other = serverVehicle(server, 2, location: new Vector3(0f, 500f, 0f));
        // The shipped rig's core has no collider of its own: give it one.
        var coreCollider = new GameObject("core-skin").AddComponent<BoxCollider>();
        // Contacts are matched to parts through this map, so the new collider has to be entered
        // before the call.
        other.combinedVehicleState.locators.partsByCollider[coreCollider] = other.combinedVehicleState.locators.corePart;
        var velocity = blended;
        server.handleVehicleContacts([new ContactPoint(Vector3.Zero, Vector3.UnitY, coreCollider, ground, 0f)], other.combinedVehicleState.locators,
            other.combinedVehicleState.vehicleConfig, previous, ref velocity, other, 0.02f);
        // Comparing all the keys, and not only the core's entry, proves that no other part was
        // given a state.
        Assert.Equal([other.combinedVehicleState.locators.corePart.index], other.combinedVehicleState.reliableState.partStatesByIndex.Keys);
    }
}
