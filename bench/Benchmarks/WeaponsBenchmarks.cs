using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Skyrend;

namespace Benchmarks;

/// <summary>
/// The server step of <see cref="ServerStepBenchmarks"/> with weapons in the air: 200 cannon bullets climbing above
/// the aircraft, put back with them every 600 steps, and 8 guided missiles without a fuze flying over the map, put back
/// every 300 steps, before their lifetime ends, so that the numbers stay the same.
/// </summary>
[MemoryDiagnoser]
public class WeaponsBenchmarks : ServerStepBenchmarks
{
    const int bulletCount = 200;
    const int missileCount = 8;

    readonly List<(InFlightBullet bullet, Vector3 location, Vector3 velocity)> bullets = new();
    readonly List<(ServerLocalMissileState missile, MissileState start)> missiles = new();
    int stepsSinceMissileReset;

    // The base's set-up attribute applies to this override.
    public override void setUp()
    {
        base.setUp();
        var (shooter, _) = aircraft[0];
        // The shipped cannon's first level: the benchmark's aircraft fly the default set, which may carry no gun.
        var cannonConfig = server.configContext.getConfig<ModuleConfig>("cannon-standard");
        var level = cannonConfig.levels[0];
        for (int i = 0; i < bulletCount; i++)
        {
            var location = new Vector3(i * 10f - 1000f, 3100f, 0f);
            var velocity = new Vector3(0f, 80f, 0f);
            var bullet = new InFlightBullet
            {
                location = location, velocity = velocity, teamIndex = shooter.teamIndex, maxAge = float.MaxValue, cannonConfig = cannonConfig.cannonConfig!,
                equipmentStats = level.getEquipmentStats() ?? new VehicleStats(), cannonStats = level.getCannonStats()!, moduleStats = level.getModuleStats()!,
                moduleConfig = cannonConfig, vehicleId = shooter.id, vehicleStaticState = shooter.combinedVehicleState.staticState, localVehicleState = shooter,
                damageMultiplier = 1f,
            };
            bullets.Add((bullet, location, velocity));
            server.inFlightBullets.Add(bullet);
        }

        var module = server.configContext.getConfig<ModuleConfig>("missile-ir");
        for (int i = 0; i < missileCount; i++)
        {
            // Fired from no vehicle: the default set at level 0 carries no missiles whose stats a firer would lend.
            var attacker = new AttackerInfo { teamIndex = aircraft[i].vehicle.teamIndex };
            var missile = server.spawnMissile(module, new Vector3(i * 200f - 800f, 3500f, 0f), new Vector3(0f, 0f, 300f), Quaternion.Identity, attacker, null, -1,
                0, null, null, 1f, MissileDebugMode.None, false, false, false);
            missile.proximityFuzeDisabled = true;
            missiles.Add((missile, missile.combinedMissileState.state));
        }

        resetMissiles();
    }

    protected override void onStartLineReset()
    {
        foreach (var (bullet, location, velocity) in bullets)
        {
            (bullet.location, bullet.velocity, bullet.age) = (location, velocity, 0f);
        }
    }

    protected override void beforeStep()
    {
        if (missiles.Count > 0 && ++stepsSinceMissileReset == 300)
        {
            stepsSinceMissileReset = 0;
            resetMissiles();
        }
    }

    void resetMissiles()
    {
        float now = server.simulationTime;
        foreach (var (missile, start) in missiles)
        {
            missile.combinedMissileState.stateAccess.setState(start);
            missile.previousMissileState = new PreviousMissileState(start.location);
            var launch = missile.combinedMissileState.configState.copy();
            launch.startTime = now;
            missile.combinedMissileState.configStateAccess.setState(launch);
        }
    }
}
