/*
 * Checks how CannonClientState turns elapsed time into shots and keeps its shot index in step with
 * the server's. startFiring sets the clock, takeShotsDue takes whole shots off it, and countShots
 * advances the index and calls back for the tracers to draw. startingShotIndex chooses between the
 * client's index and the server's. The last test runs a server simulation beside the client and
 * compares bullet and tracer directions shot for shot.
 */
using System.Numerics;
using Engine;

namespace Skyrend.Tests;

/// <summary>A shown cannon's shot clock and shot index, and the tracers it draws against the server's bullets.</summary>
public sealed class CannonClientStateTests : ServerCombatTestBase
{
    /// <summary>
    /// The module is null, so this serves tests of the clock and the index; the burst test, which
    /// needs cannon stats, passes a real module.
    /// </summary>
    static CannonClientState cannon() => new(null!);

    [Fact]
    public void TheSecondOfTwoGunsStartsHalfAnIntervalLater()
    {
        var single = cannon();
        var second = cannon();
        single.startFiring(5f, 10f, 1, 0);
        second.startFiring(5f, 10f, 2, 1);
        // At 10 shots a second the interval is 0.1, and the clock starts one interval back so that
        // the first shot is due at once: 5 - 0.1 = 4.9. The second of two guns is half an interval
        // later, at 4.95.
        Assert.Equal(4.9f, single.lastFireTime, 5);
        Assert.Equal(4.95f, second.lastFireTime, 5);

        // The clock is at 4.9, so 0.1 s gives one shot and moves it to 5.0. The second gun has
        // just 0.05 s, half a shot, until 5.05.
        Assert.Equal(1, single.takeShotsDue(5f, 10f));
        Assert.Equal(0, second.takeShotsDue(5f, 10f));
        Assert.Equal(1, second.takeShotsDue(5.05f, 10f));
        // the remainder stays on the clock: 2.5 shots at 10 a second leaves half a shot
        Assert.Equal(2, single.takeShotsDue(5.25f, 10f));
        Assert.Equal(5.2f, single.lastFireTime, 4);
    }

    [Fact]
    public void ALaterStartNeverMovesTheClockBack()
    {
        var gun = cannon();
        // This is later than the 4.9 that the start would set. Moving back would make time that
        // was already fired count again.
        gun.lastFireTime = 4.99f;
        gun.startFiring(5f, 10f, 1, 0);
        Assert.Equal(4.99f, gun.lastFireTime);
    }

    /// <summary>
    /// Drawing is capped at a quarter of a second, 20 * 0.25 = 5 tracers, or at one when tracers
    /// are not per shot. The index counts the full number modulo 256, so 1000 shots from 10 end at
    /// 1010 - 768 = 242. Zero and negative counts change nothing.
    /// </summary>
    public static TheoryData<int, bool, int, int> counts => new()
    {
        // shots due, per-shot tracers, tracers drawn, index after starting from 10
        { 1, true, 1, 11 },
        { 0, true, 0, 10 },
        { -3, false, 0, 10 },
        { 5, false, 1, 15 },
        { 256, false, 1, 10 },
        // a replay seek: 256 shots at 20 a second draw 5 tracers, the index still wraps round to where it was
        { 256, true, 5, 10 },
        { 1000, true, 5, (10 + 1000) % 256 },
    };

    [Theory]
    [MemberData(nameof(counts))]
    public void TheIndexCountsEveryShotButOnlyAQuarterSecondIsDrawn(int count, bool perShot, int drawn, int index)
    {
        var gun = cannon();
        gun.randomSeedShotIndex = 10;
        int emitted = 0;
        gun.countShots(3, 10, count, 20f, perShot, 1f, new RandomGenerator(1), _ => emitted++);
        Assert.Equal((drawn, index), (emitted, (int)gun.randomSeedShotIndex));
    }

    [Fact]
    public void TheServersIndexIsTakenOnceItHasUpdatedTheVehicleMoreThanASecondAfterTheClientCounted()
    {
        var gun = cannon();
        var lines = new List<string>();
        gun.countShots(3, 200, 1, 10f, true, 10f, new RandomGenerator(1), _ => { });
        Assert.Equal(201, gun.randomSeedShotIndex);

        // The client counted at 10, so a server update at 10.9 is too recent to be trusted over
        // it, while 11.1 is more than a second later. The third call passes false, gets the same
        // index and adds no log line.
        Assert.Equal(201, gun.startingShotIndex(50, 10.9f, true, lines.Add));
        Assert.Equal(50, gun.startingShotIndex(50, 11.1f, true, lines.Add));
        Assert.Equal(50, gun.startingShotIndex(50, 11.1f, false, lines.Add));
        Assert.Equal(["Using client value: 201", "Using server value: 50"], lines);
    }

    [Fact]
    public void TracersOfABurstFollowTheServersBulletsShotForShotOverTheWrap()
    {
        var server = defaultServerSimulation;
        var rotation = Quaternion.CreateFromYawPitchRoll(0.4f, -0.1f, 0.3f);
        var vehicle = armed(server, 7, location: new Vector3(0f, 800f, 0f), rotation: rotation);
        var module = cannonOf(vehicle);
        var slot = module.slotIndex;
        // Starting at 250 leaves six shots before the index wraps from 255 to 0.
        vehicle.combinedVehicleState.modifyState(state => state.cannonStatesBySlotIndex = new() { [slot] = new CannonVehicleState { randomSeedShotIndex = 250 } });

        var gun = new CannonClientState(module);
        var tracers = new List<Vector3>();
        var generator = new RandomGenerator(99);
        byte index = gun.startingShotIndex(250, 1f, false, null);
        for (int frame = 0; frame < 30; frame++)
        {
            // The shots of a frame are the bullets the server added in it, so the count must be
            // taken before firing.
            int before = server.inFlightBullets.Count;
            setClock(server, 5f + frame * 0.05f);
            fire(server, vehicle, 0.05f);
            int shots = server.inFlightBullets.Count - before;
            // The rotation is worked out inside the callback because it draws from the generator
            // that countShots has been handed; collecting shots first and rotating them later
            // would use other random values.
            gun.countShots(7, index, shots, 14f, true, 5f + frame * 0.05f, generator, _ => tracers.Add(Vector3.Normalize(Vector3.Transform(Vectors.forward,
                CannonShotSpread.shotRotation(generator, rotation, Quaternion.Identity, module.cannonStats!.accuracyAngle)))));
            // The client carries on from its own index and never rereads the server's, so one
            // miscounted shot would put the rest of the burst out of step.
            index = gun.randomSeedShotIndex;
        }

        var bullets = server.inFlightBullets.Select(bullet => Vector3.Normalize(bullet.velocity)).ToList();
        // More than six bullets means that at least one was fired after the wrap.
        Assert.True(bullets.Count > 6, "the burst wraps the index");
        Assert.Equal(bullets.Count, tracers.Count);
        for (int i = 0; i < bullets.Count; i++) Assert.True(Vector3.Distance(bullets[i], tracers[i]) < 1e-5f, $"shot {i}: {bullets[i]} against {tracers[i]}");
        Assert.Equal(cannonState(vehicle).randomSeedShotIndex, gun.randomSeedShotIndex);
    }
}
