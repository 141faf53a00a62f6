using System.Numerics;
using Engine;

namespace Skyrend;

internal sealed partial class FlightPhysicsSystem
{
    /// <summary>The first contact of each collision being handled (none for a collision without contacts); reused every step.</summary>
    readonly List<ContactPoint?> firstContacts = new();

    /// <summary>The part reports of a stuck vehicle's core charge, which nobody reads: a stuck wreck is charged every step.</summary>
    readonly List<VehiclePartDamageReport> stuckChargeReports = new();

    /// <summary>
    /// Turns the collisions the physics world reported for a vehicle this step into damage, a speed change and a
    /// message to clients; first counts whether the vehicle is stuck, which destroys it after a second.
    /// </summary>
    public void handleConsumedVehicleCollisions(List<Collision> consumedCollisions, VehicleLocators locators, VehicleConfig vehicleConfig,
        Vector3 previousVelocity, ref Vector3 newVelocity, ServerLocalVehicleState localVehicleState, float deltaTimeSeconds)
    {
        firstContacts.Clear();
        foreach (var collision in consumedCollisions)
        {
            firstContacts.Add(collision.contactCount > 0 ? collision.GetContact(0) : null);
        }

        handleVehicleContacts(firstContacts, locators, vehicleConfig, previousVelocity, ref newVelocity, localVehicleState, deltaTimeSeconds);
    }

    /// <summary>The collision handling over the first contact of each collision.</summary>
    internal void handleVehicleContacts(List<ContactPoint?> contacts, VehicleLocators locators, VehicleConfig vehicleConfig, Vector3 previousVelocity,
        ref Vector3 newVelocity, ServerLocalVehicleState localVehicleState, float deltaTimeSeconds)
    {
        var combinedVehicleState = localVehicleState.combinedVehicleState;
        if (newVelocity.Length() < 3f && !combinedVehicleState.state.isHoverModeActive)
        {
            localVehicleState.stuckBuildUpTime += deltaTimeSeconds;
        }
        else
        {
            localVehicleState.stuckBuildUpTime = MathF.Max(localVehicleState.stuckBuildUpTime - 2f * deltaTimeSeconds, 0f);
        }

        if (localVehicleState.stuckBuildUpTime > 1f)
        {
            stuckChargeReports.Clear();
            host.applyCoreDamage(localVehicleState, combinedVehicleState.getMaxHp(), null, stuckChargeReports, false, 0f);
            return;
        }

        if (contacts.Count == 0)
        {
            return;
        }

        int damage = PhysicsStepMath.collisionDamage(previousVelocity, newVelocity, locators.corePart.maxHp, combinedVehicleState.staticState.isAiControlled);
        var reports = new List<VehiclePartDamageReport>();
        damageCollidingParts(contacts, locators, vehicleConfig, damage, reports, localVehicleState, 0.2f * (previousVelocity + newVelocity) / 2f);
        localVehicleState.collisionCause = collisionCauseOf(contacts, localVehicleState);
        host.applyCoreDamage(localVehicleState, damage, null, reports, true, 0f);

        float velocityChange = (previousVelocity - newVelocity).Length();
        float newSpeed = newVelocity.Length();
        newVelocity = newSpeed <= 1e-5f ? Vector3.Zero : newVelocity / newSpeed * ((newSpeed + previousVelocity.Length()) / 2f);

        if (contacts[0] is { } first)
        {
            host.broadcastMessage(new VehicleCollisionDamageUdpMessage
            {
                vehicleId = localVehicleState.id,
                location = first.point,
                simulationTime = host.simulationTime,
                damage = damage,
                partDamageReports = reports,
                surfaceNormal = first.normal,
                surfaceType = first.otherCollider.transform.getSurfaceType(SurfaceType.Dirt),
                speed = (previousVelocity.Length() + velocityChange) / 2f,
                mass = locators.analysis?.modulesSum.totalMass ?? locators.buildModulesSum().totalMass,
            }, shouldRecord: true, shouldSend: true);
        }
    }

    /// <summary>
    /// What the contacts count as for a death they cause: a collision with another vehicle (a team mate's or an
    /// enemy's) when any contact touches one, else with the scenery.
    /// </summary>
    DeathCause collisionCauseOf(List<ContactPoint?> contacts, ServerLocalVehicleState localVehicleState)
    {
        foreach (var contact in contacts)
        {
            if (contact is not { } point) continue;
            foreach (var other in host.localVehicleStates)
            {
                if (other == localVehicleState || !other.combinedVehicleState.locators.partsByCollider.ContainsKey(point.otherCollider)) continue;
                return other.teamIndex == localVehicleState.teamIndex ? DeathCause.TeammateCollision : DeathCause.EnemyCollision;
            }
        }

        return DeathCause.Ground;
    }

    /// <summary>
    /// Spends one damage budget over the colliding parts in contact order: each contact damages its part's first
    /// damageable ancestor-or-self and then the parts above it, until the budget is spent or a part comes off. Contacts
    /// on the core are left to the core damage.
    /// </summary>
    void damageCollidingParts(List<ContactPoint?> contacts, VehicleLocators locators, VehicleConfig vehicleConfig, int damage,
        List<VehiclePartDamageReport> reports, ServerLocalVehicleState localVehicleState, Vector3 fallOffVelocity)
    {
        int remaining = damage;
        foreach (var contact in contacts)
        {
            if (contact is not { } point || !locators.partsByCollider.TryGetValue(point.thisCollider, out var hitPart) || hitPart == locators.corePart)
            {
                continue;
            }

            var part = hitPart;
            while (part != null && !part.partType.canTakeDamage)
            {
                part = part.parent;
            }

            if (part == null)
            {
                host.logError("No part to take damage: " + vehicleConfig.configId);
                continue;
            }

            for (; part != null && remaining > 0; part = part.parent)
            {
                if (!part.partType.canTakeDamage) continue;
                int applied = host.applyDamageToVehiclePart(part, null, localVehicleState, remaining, reports, true, false, fallOffVelocity).appliedDamage;
                if (localVehicleState.combinedVehicleState.reliableState.getPartState(part.index).hasFallenOff)
                {
                    remaining = 0;
                    break;
                }

                remaining -= applied;
            }
        }
    }
}
