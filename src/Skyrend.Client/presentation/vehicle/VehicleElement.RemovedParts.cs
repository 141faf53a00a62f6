using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

// Parts that leave the aircraft (fallen off, a blown canopy, the ejecting seat) and replays that jump back.
public partial class VehicleElement
{
    /// <summary>
    /// Turns a part into a free body of its own weight and of the parts still hanging on it, flying on with the vehicle's velocity
    /// (or the velocity it fell off with) and, when asked, tumbling. Nothing for a part already removed.
    /// </summary>
    public void removePart(VehiclePartElement element, bool shouldAddRandomAngularVelocity, Vector3? fallenOffVelocity)
    {
        var part = element.part;
        if (part.hasBeenRemoved) return;
        var vehicleVelocity = combinedVehicleState.state.velocity;
        part.rootTransform.SetParent(null, true);
        part.rootSceneObject.setLayerRecursive(Layers.NameToLayer(SkyrendNativeGlobals.clientDetachedPartsLayerName));
        var (mass, parts) = removedPieceMass(locators.parts, part, vehicleInfo.vehicleStats.massKg);
        part.hasBeenRemoved = true;
        part.rootSceneObject.SetActive(true);
        if (SkyrendClientSettings.current.perfTest_disableFallenOffPartRigidbodies) return;

        if (part.shouldIgnoreColliders && previousCameraDistance < 1500f && collidersEnabled == true)
        {
            foreach (var collider in part.colliders) collider.enabled = true;
        }

        var body = part.rootSceneObject.GetComponent<Rigidbody>() ?? part.rootSceneObject.AddComponent<Rigidbody>();
        body.isKinematic = false;
        body.useGravity = true;
        body.velocity = fallenOffVelocity ?? vehicleVelocity;
        if (shouldAddRandomAngularVelocity)
        {
            float speed = vehicleVelocity.Length();
            body.angularVelocity = Engine.Random.onUnitSphere * (10f + 0.1f * MathF.Sqrt(speed / PhysicsGlobals.machAtSeaLevel));
        }

        body.angularDrag = 0.003f;
        body.drag = removedPieceDrag(parts);
        body.mass = mass;
    }

    /// <summary>A replay that jumps back clears the trails, so that no streak joins the old and the new position; moving on clears nothing.</summary>
    public void onReplayTimeChanged(float newUnscaledSimulationTime, float previousUnscaledSimulationTime)
    {
        if (!(newUnscaledSimulationTime < previousUnscaledSimulationTime - 0.01f)) return;
        combinedEngineSmokeParticleSystemCache?.particleSystem.Clear();
        combinedEngineContrailParticleSystemCache?.particleSystem.Clear();
        foreach (var element in partElements)
        {
            foreach (var trail in element.wingtipTrailElements)
            {
                foreach (var cache in trail.particleSystemCaches) cache.particleSystem.Clear();
            }
        }
    }

    /// <summary>
    /// Eases every condensation sheet towards the pull's density (none where the setting is off or the part is gone) and feeds it the
    /// sheet's size, particle speed and rate while it shows.
    /// </summary>
    public void updateCondensationControllers(float speed, float airDensity, float signedPitchAngleOfAttack, float deltaTimeSeconds, VehicleState vehicleState,
        VehicleReliableState reliableState)
    {
        if (partElementsWithCondensationControllers.Count == 0) return;
        var graphics = VehiclePresentationSources.current.graphicsSource();
        var targets = condensationTargets(oneMeterRadiusFovPercent, graphics.effects_particleDensity, signedPitchAngleOfAttack,
            vehicleState.localLoadAcceleration.Y, airDensity, speed);
        var rotation = containerTransform.rotation;
        var forward = Rotations.Rotate(rotation, Vectors.forward);
        var up = Rotations.Rotate(rotation, Vectors.up);
        float factor = Math.Clamp(4f * deltaTimeSeconds, 0f, 1f);
        foreach (var element in partElementsWithCondensationControllers)
        {
            var state = reliableState.partStatesByIndex.GetValueOrDefault(element.part.index) ?? PartState.defaultValue;
            float target = graphics.enableWingCondensationEffects && !state.hasFallenOff && !state.parentHasFallenOff ? targets.density : 0f;
            foreach (var controller in element.condensationControllers)
            {
                controller.density += (target - controller.density) * factor;
                if (controller.density <= 0.01f) controller.emitRate = 0f;
                else (controller.size, controller.speed, controller.emitRate) = (targets.particleSize, targets.particleSpeed, targets.emissionRate);
                controller.updateMaterial(containerTransform, rotation, forward, up);
            }
        }
    }
}
