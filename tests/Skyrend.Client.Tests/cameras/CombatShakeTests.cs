/*
 * Passes combat events to the client's handlers and checks the shake or push that reaches the
 * chase camera. chasingPerspective prepares the scene: vehicle 6 is both the perspective vehicle
 * and the one the camera follows, and vehicle 5 is there to fire. Each test sends one event that
 * names 6 as the vehicle struck, then reads the camera's active shakes by id or its explosion
 * impulses.
 */
using System.Numerics;
using Engine;

namespace Skyrend.Tests;

/// <summary>What the client's combat effects do to the chase camera of the perspective vehicle.</summary>
public sealed class CombatShakeTests : CameraTestBase
{
    (SkyrendNativeClientRealtimeSimulation client, VehicleCameraMode camera) chasingPerspective()
    {
        var client = started();
        ClientVehicles.arrives(bridge, client, 5, "b1");
        var element = falcon(client, 6, owner: "a1");
        client.perspectiveVehicleData = new PerspectiveVehicleData(element.combinedVehicleState!, new(), element);
        var camera = chase(client, element);
        // The camera must be applied to the client, since the handlers are given only an event and
        // have to find the camera through the client.
        client.setAppliedCameraMode(camera);
        return (client, camera);
    }

    static void assertShake(VehicleCameraMode camera, string id, float magnitude, float frequency, float duration)
    {
        // A shake that never started has no entry under its id, so the lookup itself fails the
        // test. The three floats are then compared exactly.
        var shake = camera.activeCameraShakesById[id].cameraShake;
        Assert.Equal((magnitude, frequency, duration), (shake.magnitude, shake.frequency, shake.duration));
    }

    [Fact]
    public void ACannonHitOnThePerspectiveVehicleShakesItsCameraEvenWithImpactsHidden()
    {
        var (client, camera) = chasingPerspective();
        // The setting is reached through a static, so the finally block turns it off again even
        // when the handler throws.
        SkyrendClientSettings.current.hideCannonExplosions = true;
        try
        {
            client.handleCannonHitEvent(new CannonHitEvent
            {
                firingVehicleId = 5,
                explosionEvent = new ExplosionEvent { impactsByTargetVehicleId = { [6] = new ExplosionImpact { coreDamage = 3 } } },
            });
        }
        finally
        {
            SkyrendClientSettings.current.hideCannonExplosions = false;
        }

        assertShake(camera, "cannon-hit", 0.15f, 60f, 0.3f);
    }

    /// <summary>
    /// A damage of 60 gives u = 0.5, so magnitude 0.1 + 0.35 = 0.45 and duration 0.5 + 0.4 = 0.9.
    /// 240 would give u = 2 and is held to 1, the strongest shake.
    /// </summary>
    [Theory]
    // core damage -> u = clamp01(damage / 120): magnitude 0.1 + 0.7 u, duration 0.5 + 0.8 u
    [InlineData(60, 0.45f, 0.9f)]
    [InlineData(240, 0.8f, 1.3f)]
    public void AMissileImpactPushesTheCameraAndShakesItByItsCoreDamage(int coreDamage, float magnitude, float duration)
    {
        var (client, camera) = chasingPerspective();
        var impulse = new ExplosionImpulse { velocityImpulse = new Vector3(0f, 3f, 0f) };
        client.handleMissileExplodedEvent(new MissileExplodedEvent
        {
            explosionEvent = new ExplosionEvent { impactsByTargetVehicleId = { [6] = new ExplosionImpact { coreDamage = coreDamage, impulse = impulse } } },
        });

        Assert.Equal([impulse], camera.explosionImpulses);
        assertShake(camera, "missile-hit", magnitude, 30f, duration);
    }

    [Fact]
    public void AMissileImpactWithoutCoreDamagePushesButDoesNotShake()
    {
        // The formula would still give a magnitude of 0.1 at zero damage, so the absence of a
        // shake is a rule of its own, while the push does not depend on damage.
        var (client, camera) = chasingPerspective();
        client.handleMissileExplodedEvent(new MissileExplodedEvent
        {
            explosionEvent = new ExplosionEvent { impactsByTargetVehicleId = { [6] = new ExplosionImpact { impulse = new ExplosionImpulse() } } },
        });

        Assert.Single(camera.explosionImpulses);
        Assert.Empty(camera.activeCameraShakesById);
    }

    /// <summary>
    /// 60 gives u = 0.5, so magnitude 1 + 2 = 3 and frequency 0.5 + 0.5 = 1; 500 is held to u = 1.
    /// The row for 0.5 is written as the formula because its results have no short decimal and the
    /// comparison is exact.
    /// </summary>
    [Theory]
    // damage -> u = clamp01(damage / 120): magnitude 1 + 4 u, frequency 0.5 + u, duration 1
    [InlineData(60f, 3f, 1f)]
    [InlineData(0.5f, 1f + 4f * (0.5f / 120f), 0.5f + 0.5f / 120f)]
    [InlineData(500f, 5f, 1.5f)]
    public void ACollisionShakesTheCameraByItsDamage(float damage, float magnitude, float frequency)
    {
        var (client, camera) = chasingPerspective();
        client.handleVehicleCollisionDamageEvent(new VehicleCollisionDamageUdpMessage { vehicleId = 6, damage = damage, partDamageReports = new() });

        assertShake(camera, "collision", magnitude, frequency, 1f);
    }
}
