/*
 * Sets off blasts among vehicles at chosen distances and compares damage, glancing flag, impulse
 * and remaining hit points with tables of cases. The radius tests place targets with enemyAt, fire
 * through explode and compare row by row in check; the others call explodeVehicle, detonateVehicle
 * or spawnExplosionForLua directly. All act on the one defaultServerSimulation of the test, so
 * vehicles from an earlier blast are still there for the next. The clock is set before each first
 * blast because explosion times are compared with it.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.Tests;

/// <summary>
/// Explosions over shipped falcons level with the blast, so that the shape distance is the distance to the centre
/// less the cylinder's 7.5 m radius. The shipped IR missile deals glancing blows: full damage within 8 m, half from
/// 8 m, a quarter from 15 m, out to its 20 m radius.
/// </summary>
public sealed class ExplosionTests : ServerCombatTestBase
{
    /// <summary>
    /// Half a metre above the 500 m at which targets are placed, because a falcon's shape is
    /// centred 0.5 m above its location. At any other height the distances in the tables would no
    /// longer be exact.
    /// </summary>
    static readonly Vector3 blast = new(0f, 500.5f, 0f);

    /// <summary>An enemy falcon whose shape lies the distance from the blast, along the direction in the horizontal plane.</summary>
    ServerLocalVehicleState enemyAt(int id, float shapeDistance, Vector3 direction, int maxHp = 100, int teamIndex = 2) =>
        armed(defaultServerSimulation, id, teamIndex, new Vector3(0f, 500f, 0f) + direction * (7.5f + shapeDistance), firing: false) is var vehicle
        && vehicle.combinedVehicleState.getMaxHp() == maxHp ? vehicle : throw new InvalidOperationException("hit points");

    /// <summary>
    /// Row i of a case table is placed along direction i, which keeps the targets of one blast
    /// apart and limits a table to four rows.
    /// </summary>
    static readonly Vector3[] around = [Vectors.right, Vectors.forward, Vectors.left, Vectors.back];

    /// <summary>
    /// The default attacker is on team 1 with vehicle id 999, which no test here creates, so no
    /// target counts as the attacker itself. A maxHitRadiusPercent of 1 means no loss towards the
    /// edge; only the falloff case passes a lower one.
    /// </summary>
    SpawnExplosionResult explode(ServerLocalMissileState? missile, int damage, float maxHitRadiusPercent = 1f, float exponent = 1f, AttackerInfo? attacker = null) =>
        defaultServerSimulation.spawnExplosion(new ExplosionSpec(20f, 5f, damage, blast)
        {
            direction = Vectors.forward, surfaceNormal = Vectors.up, surfaceType = SurfaceType.Air, attackerMissileState = missile,
            attackerInfo = attacker ?? new AttackerInfo { teamIndex = 1, vehicleId = 999 }, broadcastUdpMessage = true,
            explosionType = ExplosionType.Missile, maxHitRadiusDamagePercent = maxHitRadiusPercent, damageFalloffExponent = exponent,
        });

    ServerLocalMissileState irMissile() => new(missileAimedAt(defaultServerSimulation.skyrendSharedSimulation, 300, null), defaultServerSimulation);

    [Fact]
    public void RadiusDamageFollowsTheMissilesGlancingBlowsOrItsFalloffOutToTheEdgeInclusive()
    {
        var server = defaultServerSimulation;
        setClock(server, 10f);
        var messages = new List<UdpMessage>();
        server.combatMessageObserver = messages.Add;
        // (shape distance, damage of 40 dealt, glancing): the edge at exactly 20 m still counts.
        var glancing = new (float distance, int damage, bool glancing)[] { (2f, 40, false), (10f, 20, true), (20f, 10, true), (21f, 0, false) };
        var targets = glancing.Select((entry, i) => enemyAt(10 + i, entry.distance, around[i])).ToList();
        var result = explode(irMissile(), 40);
        check(glancing, targets, result);
        var message = Assert.IsType<ExplosionEventUdpMessage>(Assert.Single(messages));
        Assert.Equal(blast, message.explosionEvent.explosionLocation);
        // The vehicle at 21 m is among the keys too: a target out of reach still gets an impact,
        // with zero damage and no impulse.
        Assert.Equal(targets.Select(target => target.id), message.explosionEvent.impactsByTargetVehicleId.Keys);
        Assert.Equal(0, message.explosionEvent.impactsByTargetVehicleId[10].glancingBlowLevel);
        Assert.Equal(1, message.explosionEvent.impactsByTargetVehicleId[11].glancingBlowLevel);

        // With falloff from 5 m to 20 m down to half, squared: the edge gives 0.5² of 40; half way (1 − 0.25)² = 0.5625, 22.5 to the even 22.
        var falloffMissile = irMissile();
        // Setting this radius makes the missile use the falloff curve instead of its glancing blow
        // steps. The 12.5 m row tells the two apart: the steps would give 20, the curve gives 22.
        falloffMissile.combinedMissileState.missileStats.fullDamageRadius = 5f;
        var falloff = new (float distance, int damage, bool glancing)[] { (2f, 40, false), (12.5f, 22, true), (20f, 10, true) };
        var falloffTargets = falloff.Select((entry, i) => enemyAt(20 + i, entry.distance, around[i])).ToList();
        // The first targets still stand within reach of the second blast; being invulnerable, they
        // are left out by the damage filter.
        foreach (var earlier in targets) earlier.combinedVehicleState.staticState.isInvulnerable = true;
        check(falloff, falloffTargets, explode(falloffMissile, 40, 0.5f, 2f));
    }

    /// <summary>
    /// Expects cases and targets in the same order, and targets that had their full 100 hit points
    /// before this blast. Single also fails when a target has no entry or more than one, so rows
    /// with zero damage need an entry as well.
    /// </summary>
    static void check((float distance, int damage, bool glancing)[] cases, List<ServerLocalVehicleState> targets, SpawnExplosionResult result)
    {
        for (int i = 0; i < cases.Length; i++)
        {
            var (distance, damage, glancing) = cases[i];
            var entry = result.explosionResults.Single(r => r.referenceLocalVehicleState == targets[i]);
            Assert.True((damage, glancing, 100 - damage) == (entry.coreDamage, entry.isGlancingBlow, targets[i].combinedVehicleState.getCoreHp()),
                $"at {distance} m: {entry.coreDamage}, glancing {entry.isGlancingBlow}");
            Assert.Equal(distance <= 20f, entry.explosionImpulse != null);
        }
    }

    [Fact]
    public void WithoutAMissileTheDamageIsFullOutToTheRadiusAndTeamMatesAreSpared()
    {
        var server = defaultServerSimulation;
        setClock(server, 10f);
        // At 19.5 m the shipped missile would deal a quarter, 10; without one the full 40 arrives
        // and no hit is glancing.
        var cases = new (float distance, int damage, bool glancing)[] { (2f, 40, false), (19.5f, 40, false), (20.5f, 0, false) };
        var targets = cases.Select((entry, i) => enemyAt(10 + i, entry.distance, around[i])).ToList();
        var mate = enemyAt(20, 2f, Vectors.back, teamIndex: 1);
        var result = explode(null, 40);
        check(cases, targets, result);
        // Only 2 m away, the team mate has no entry at all, unlike the enemy at 20.5 m, whose
        // entry shows zero damage.
        Assert.DoesNotContain(result.explosionResults, entry => entry.referenceLocalVehicleState == mate);
        Assert.Equal(100, mate.combinedVehicleState.getCoreHp());
    }

    [Fact]
    public void AVehicleExplodesOnceAndTakesItsLivingChildrenWithIt()
    {
        var server = defaultServerSimulation;
        setClock(server, 10f);
        var parent = armed(server, 1, location: new Vector3(0f, 500f, 0f), firing: false);
        var turret = spawn(server.skyrendSharedSimulation, 2, parent: vehicles.Single(v => v.id == 1));
        var child = new ServerLocalVehicleState(turret.combined, server);
        // The child is constructed by hand, so it also has to be entered by hand in both the list
        // and the id lookup.
        server.localVehicleStates.Add(child);
        server.localVehicleStatesById[2] = child;

        server.explodeVehicle(parent, false, false, false, null);
        Assert.Equal((10f, 10f), (parent.combinedVehicleState.reliableState.explodedAtTime, child.combinedVehicleState.reliableState.explodedAtTime));
        Assert.Equal(10f, child.combinedVehicleState.reliableState.eliminatedAtTime);
        var spin = parent.combinedVehicleState.state.angularVelocity;
        // The spin differs by axis and sign, so only its size is checked. The exact value is kept
        // to show that the second call leaves it alone.
        foreach (float axis in new[] { spin.X, spin.Y, spin.Z }) Assert.InRange(MathF.Abs(axis), 50f, 100f);

        setClock(server, 12f);
        server.explodeVehicle(parent, false, false, false, null);
        // A second explosion let through would have moved this time to 12.
        Assert.Equal(10f, parent.combinedVehicleState.reliableState.explodedAtTime);
        Assert.Equal(spin, parent.combinedVehicleState.state.angularVelocity);
    }

    [Fact]
    public void ADetonatingVehicleHitsWithItsOwnMissileStatsCreditedToItsLauncher()
    {
        var server = defaultServerSimulation;
        setClock(server, 10f);
        var launcher = new AttackerInfo { teamIndex = 1, vehicleId = 77, accountId = "account-77" };
        var bomb = armed(server, 1, location: new Vector3(0f, 500f, 0f), firing: false);
        bomb.vehicleAsInFlightMissileStats = irMissile().combinedMissileState.missileStats;
        bomb.vehicleAsInFlightMissileInfo = new VehicleAsInFlightMissileInfo { firingAttackerInfo = launcher };
        // The blast at the bomb's centre lies 10 m from the target's shape: a strong glancing blow, 300 of 600.
        var target = serverVehicle(server, 2, teamIndex: 2, location: new Vector3(7.5f + 10f, 500f, 0f), maxHp: 1000);
        target.transform = new GameObject("target").transform;

        server.detonateVehicle(bomb);
        Assert.Equal(700, target.combinedVehicleState.getCoreHp());
        Assert.Same(launcher, target.lastHitAttackerInfo);
        Assert.Equal((10f, 10f), (bomb.combinedVehicleState.reliableState.explodedAtTime, bomb.combinedVehicleState.reliableState.detonatedAtTime));

        // Once only; without stats it is a blast of 1 in 1 m, credited to the vehicle itself.
        server.detonateVehicle(bomb);
        // Another blast from the same bomb would have taken a further 300 and left 400.
        Assert.Equal(700, target.combinedVehicleState.getCoreHp());
        var plain = armed(server, 3, location: new Vector3(0f, 500f, 500f), firing: false);
        // 8 m between the centres leaves 0.5 m to the shape, inside the 1 m blast, so exactly one
        // hit point is lost.
        var close = serverVehicle(server, 4, teamIndex: 2, location: new Vector3(0f, 500f, 500f + 8f), maxHp: 1000);
        close.transform = new GameObject("close").transform;
        server.detonateVehicle(plain);
        Assert.Equal(999, close.combinedVehicleState.getCoreHp());
        Assert.Equal(3, close.lastHitAttackerInfo!.vehicleId);
    }

    [Fact]
    public void ALuaExplosionResolvesItsPositionAndDamagesForItsTeam()
    {
        var server = defaultServerSimulation;
        setClock(server, 10f);
        var messages = new List<UdpMessage>();
        server.combatMessageObserver = messages.Add;
        // The teams are swapped here because the script's explosion belongs to team 2, which makes
        // the team 1 vehicle the enemy.
        var enemy = enemyAt(1, 5f, Vectors.right, teamIndex: 1);
        var mate = enemyAt(2, 5f, Vectors.left, teamIndex: 2);
        server.spawnExplosionForLua(table("{ position = { locationOverride = { 0, 500.5, 0 }, flattenVehicleRotationPercent = 1 }, radius = 20, damage = 30, teamIndex = 2 }"));
        Assert.Equal((70, 100), (enemy.combinedVehicleState.getCoreHp(), mate.combinedVehicleState.getCoreHp()));
        var message = Assert.IsType<ExplosionEventUdpMessage>(Assert.Single(messages));
        // The script names neither surface nor explosion type, so these two are the values filled
        // in for it.
        Assert.Equal((SurfaceType.Air, 20f, ExplosionType.Missile), (message.explosionEvent.surfaceType, message.explosionEvent.explosionRadius, message.explosionEvent.explosionType));

        // Scripted damage per vehicle replaces the radius damage.
        server.spawnExplosionForLua(table("""
            { position = { locationOverride = { 0, 500.5, 0 }, flattenVehicleRotationPercent = 1 }, radius = 20, damage = 30,
              damageOverridesByVehicleId = { [2] = { coreDamage = 5, parts = {} } } }
            """));
        // The enemy stays at 70 although the table still asks for 30 damage. The mate loses the
        // scripted 5 even though it is on the explosion's own team.
        Assert.Equal((70, 95), (enemy.combinedVehicleState.getCoreHp(), mate.combinedVehicleState.getCoreHp()));
    }
}
