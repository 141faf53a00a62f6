using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.Tests;

/// <summary>
/// Bullet hits, core damage, the damageable-vehicle filter and the simple shape, over shipped falcons: 150 damage a
/// round (more than the fixture's 100 hit points: a full-damage hit kills), falloff from half the bullet's life to
/// 40 % at its end, 10 % armour penetration; a cylinder 4.8 m high of radius 7.5 m around a centre 0.5 m above the
/// location.
/// </summary>
public sealed class BulletHitTests : ServerCombatTestBase
{
    [Fact]
    public void ABulletHitDealsItsDamageLessTheFalloffLateInItsLife()
    {
        var server = defaultServerSimulation;
        var messages = new List<UdpMessage>();
        server.combatMessageObserver = messages.Add;
        var shooter = armed(server, 1, location: new Vector3(0f, 500f, -500f));
        setClock(server, 10f);
        // (share of the bullet's life, target team, damage): at 95 % the falloff is lerp(1, 0.4, 0.9) = 0.46, 150 × 0.46 = 69.
        var cases = new (float life, int team, int damage)[] { (0.2f, 2, 150), (0.5f, 2, 150), (0.95f, 2, 69), (1f, 2, 60), (1.5f, 2, 60), (0.2f, 1, 0) };
        int id = 10;
        int expectedHits = 0;
        foreach (var (life, team, damage) in cases)
        {
            var target = armed(server, id, teamIndex: team, location: new Vector3(0f, 500f, 0f), firing: false);
            var bullet = bulletFrom(server, shooter);
            bullet.age = life * bullet.maxAge;
            messages.Clear();
            server.applyBulletPenetration(new Vector3(0f, 500f, -7.5f), Vectors.forward, bullet, SurfaceType.Aircraft, target);

            var impact = Assert.IsType<CannonHitUdpMessage>(Assert.Single(messages)).cannonHitEvent.explosionEvent.impactsByTargetVehicleId[id];
            Assert.True((damage, Math.Max(100 - damage, 0)) == (impact.coreDamage, target.combinedVehicleState.getCoreHp()), $"life {life}, team {team}: {impact.coreDamage}");
            // The jolt rides in the message whatever the damage: 5 % of the 2 m/s maximum, away from the hit point.
            Assert.Equal(new Vector3(0f, 0f, 0.1f), impact.impulse!.velocityImpulse);
            // Only damaging hits count, under the target's configuration and the cannon's.
            expectedHits += damage > 0 ? 1 : 0;
            Assert.Equal(expectedHits, hits(server, "account-1", target));
            id++;
        }
    }

    static int hits(SkyrendNativeServerRealtimeSimulation server, string account, ServerLocalVehicleState target) =>
        server.getLocalMemberState(account).matchPerformanceDetails.hitsByModuleConfigIdByTargetVehicleConfigId
            .GetValueOrDefault(target.combinedVehicleState.vehicleConfig.configId)?.GetValueOrDefault("cannon-standard") ?? 0;

    [Fact]
    public void AnInvulnerableTargetCountsTheHitButTakesNoDamageAndAGoneShooterStillHits()
    {
        var server = defaultServerSimulation;
        var shooter = armed(server, 1, location: new Vector3(0f, 500f, -500f));
        setClock(server, 10f);
        var target = armed(server, 2, teamIndex: 2, location: new Vector3(0f, 500f, 0f), firing: false);
        target.combinedVehicleState.staticState.isInvulnerable = true;
        server.applyBulletPenetration(new Vector3(0f, 500f, -7.5f), Vectors.forward, bulletFrom(server, shooter), SurfaceType.Aircraft, target);
        Assert.Equal((100, 1), (target.combinedVehicleState.getCoreHp(), hits(server, "account-1", target)));
        Assert.Equal(Vector3.Zero, target.combinedVehicleState.state.angularVelocity);

        // A shooter with a meter to fill that left the match before its bullet arrived: the hit lands, nobody earns meter.
        var gunner = serverVehicle(server, 3, location: new Vector3(0f, 500f, -600f),
            ability: new EquippedActiveAbilityInfo { activeAbilityConfigId = "ability-jamming-bubble", abilityLevel = 2 });
        gunner.combinedVehicleState.modifyState(state =>
        {
            state.cannonStatesBySlotIndex = new() { [cannonOf(gunner).slotIndex] = new CannonVehicleState() };
            state.controls = new VehicleControls { wantsCannonsFiring = true };
        });
        var bullet = bulletFrom(server, gunner);
        vehicles.Single(vehicle => vehicle.id == 3).vanish();
        var victim = armed(server, 4, teamIndex: 2, location: new Vector3(0f, 500f, 0f), firing: false);
        server.applyBulletPenetration(new Vector3(0f, 500f, -7.5f), Vectors.forward, bullet, SurfaceType.Aircraft, victim);
        // A full-damage round takes all the victim's 100 hit points.
        Assert.Equal(0, victim.combinedVehicleState.getCoreHp());
    }

    [Fact]
    public void CoreDamageDisruptsTheControlsAtLeastAsLongAsAskedAndRemembersTheAttackersAccount()
    {
        var server = defaultServerSimulation;
        setClock(server, 12f);
        var vehicle = armed(server, 1, firing: false);
        vehicle.combinedVehicleState.modifyState(state => state.controlsDamagedRemainingSeconds = 2f);
        var attacker = new AttackerInfo { accountId = "account-9", teamIndex = 2 };
        server.applyCoreDamage(vehicle, 10, attacker, new List<VehiclePartDamageReport>(), false, 1f);
        Assert.Equal(2f, vehicle.combinedVehicleState.state.controlsDamagedRemainingSeconds);
        server.applyCoreDamage(vehicle, 10, attacker, new List<VehiclePartDamageReport>(), false, 3f);
        Assert.Equal(3f, vehicle.combinedVehicleState.state.controlsDamagedRemainingSeconds);
        Assert.Equal(80, vehicle.combinedVehicleState.getCoreHp());
        Assert.Equal(12f, server.getLocalMemberState("account-1").hitTimesByAttackerId["account-9"]);
        Assert.Same(attacker, vehicle.lastHitAttackerInfo);
    }

    [Fact]
    public void TheFilterKeepsSelfAndTeamDamageToTheServersSwitchesAndSkipsTheUndamageable()
    {
        var server = defaultServerSimulation;
        var self = armed(server, 1, firing: false);
        var mate = armed(server, 2, firing: false);
        var enemy = armed(server, 3, teamIndex: 2, firing: false);
        var invulnerable = armed(server, 4, teamIndex: 2, firing: false);
        invulnerable.combinedVehicleState.staticState.isInvulnerable = true;
        var dead = armed(server, 5, teamIndex: 2, firing: false);
        dead.combinedVehicleState.modifyReliableState(state => state.explodedAtTime = 1f);

        // (self damage, team damage, target types, target, allowed)
        var aircraft = new List<TargetType> { enemy.combinedVehicleState.vehicleConfig.targetType };
        var cases = new (bool self, bool team, List<TargetType>? types, ServerLocalVehicleState target, bool allowed)[]
        {
            (true, false, null, self, true), (false, false, null, self, false), (false, false, null, mate, false), (false, true, null, mate, true),
            (false, false, null, enemy, true), (false, false, aircraft, enemy, true), (false, false, [TargetType.Missile], enemy, false),
            (true, true, null, invulnerable, false), (true, true, null, dead, false),
        };
        foreach (var (selfDamage, teamDamage, types, target, allowed) in cases)
        {
            (server.allowSelfDamage, server.allowTeamDamage) = (selfDamage, teamDamage);
            Assert.True(allowed == server.buildDamageableVehicleFilter(1, 1, types)(target.combinedVehicleState), $"self {selfDamage}, team {teamDamage}, target {target.id}");
        }
    }

    [Fact]
    public void TheSimpleShapeIsACylinderAroundTheCentreAndSizedByTheReason()
    {
        var server = defaultServerSimulation;
        var upright = armed(server, 1, firing: false);
        var rolled = armed(server, 2, rotation: Quaternion.CreateFromAxisAngle(Vectors.forward, MathF.PI / 2f), firing: false);
        var centre = new Vector3(0f, 0.5f, 0f);
        // (vehicle, point relative to the centre, distance): h = 2.4, r = 7.5.
        var cases = new (ServerLocalVehicleState vehicle, Vector3 offset, float distance)[]
        {
            (upright, Vector3.Zero, 0f),
            (upright, new Vector3(3f, 1f, 2f), 0f),
            (upright, new Vector3(0f, 2.4f + 3f, 0f), 3f), // straight above the top face
            (upright, new Vector3(0f, -2.4f - 3f, 0f), 3f),
            (upright, new Vector3(8.5f, 0f, 0f), 1f), // level with the centre, 1 m outside
            (upright, new Vector3(10f, 2f, 0f), 10f - 7.35436f), // measured to the radius along the line, not straight across
            (upright, new Vector3(40f, 4.4f, 0f), 32.56148f), // beyond the face and the rim: to the rim
            (rolled, new Vector3(-3.4f, 0f, 0f), 1f), // the rolled cylinder's axis lies along x
        };
        foreach (var (vehicle, offset, distance) in cases)
        {
            float actual = vehicle.getSimpleShapeDistanceToPoint(centre + offset, null, ServerLocalVehicleState.SimpleShapeCheckReason.Bullet);
            Assert.True(MathF.Abs(distance - actual) < 1e-3f, $"vehicle {vehicle.id} at {offset}: {actual}");
        }

        // Placed elsewhere, the shape moves with it.
        Assert.Equal(1f, upright.getSimpleShapeDistanceToPoint(new Vector3(108.5f, 0.5f, 0f), new Vector3(100f, 0f, 0f), null), 3);
        Assert.Equal(new Vector3(0f, 0f, 7.5f), upright.getClosestVehicleSpacePointOnBoundingSphere(new Vector3(0f, 0f, 30f)));
        Assert.Equal(Vector3.Zero, upright.getClosestVehicleSpacePointOnBoundingSphere(Vector3.Zero));

        // Each reason sizes the shape by its own multiplier; proximity and no reason take it as it is.
        var sized = armed(server, 3, location: new Vector3(0f, 0f, 300f), firing: false);
        var stats = sized.combinedVehicleState.combinedVehicleOnlyStats.baseVehicleOnlyStats;
        (stats.bulletCalculationSizeMultiplier, stats.explosionCalculationSizeMultiplier) = (0.5f, 2f);
        var level = new Vector3(8.5f, 0.5f, 300f); // 1 m outside the configured 7.5 m radius
        var reasons = new (ServerLocalVehicleState.SimpleShapeCheckReason? reason, float distance)[]
        {
            (null, 1f), (ServerLocalVehicleState.SimpleShapeCheckReason.MissileProximity, 1f),
            (ServerLocalVehicleState.SimpleShapeCheckReason.Bullet, 8.5f - 3.75f), (ServerLocalVehicleState.SimpleShapeCheckReason.MissileExplosion, 0f),
        };
        foreach (var (reason, distance) in reasons)
        {
            float actual = sized.getSimpleShapeDistanceToPoint(level, null, reason);
            Assert.True(MathF.Abs(distance - actual) < 1e-3f, $"{reason}: {actual}");
        }
    }
}
