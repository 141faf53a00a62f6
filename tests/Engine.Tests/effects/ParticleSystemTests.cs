/*
 * Steps particle systems frame by frame and compares particle counts, values and raw bytes with
 * numbers worked out by hand or with a second system. Most tests start from quiet, whose system
 * emits nothing by itself, switch on the one module they are about, advance with frames, and read
 * the result through particlesOf or bytesOf. Two pieces of state are shared between systems: the
 * random sequence, which tests that compare bytes seed again before each run, and the process-wide
 * shelf of particle stores, which they clear so that earlier systems leave nothing to take. Tests
 * of allocation read the current thread's byte counter right before and after the calls they
 * measure.
 */
using System.Runtime.InteropServices;

namespace Engine.Tests.Effects;

public class ParticleSystemTests : EngineTestBase
{
    /// <summary>
    /// The time one frame steps, used for expectations worked out by hand. It has to match the step
    /// that frames() takes, or the drag, velocity and noise tests drift from the engine.
    /// </summary>
    const float dt = 1f / 60f;

    /// <summary>A system that only emits what a test asks: no rate, no shape, no speed, long lives.</summary>
    static ParticleSystem quiet(string name = "fx", int max = 1000)
    {
        var system = new GameObject(name).AddComponent<ParticleSystem>();
        system.main.maxParticles = max;
        // Lives of 100 s outlast the tests that keep this setting, so their counts change through
        // emission, clearing or the maximum and not through deaths.
        system.main.startLifetime = new MinMaxCurve(100f);
        system.main.startSpeed = new MinMaxCurve(0f);
        // The cycle is as long, so a burst at time 0 does not come round again during a test
        // unless the test shortens the duration.
        system.main.duration = 100f;
        system.emission.rateOverTime = new MinMaxCurve(0f);
        // Without a shape, particles start at the emitter itself. Tests rely on this when they
        // expect a position of exactly zero.
        system.shape.enabled = false;
        return system;
    }

    /// <summary>
    /// Returns a snapshot: Particle is a value type, so the array keeps the values of this moment
    /// while the system steps on. The array is sized from the live count, so it has no blank tail.
    /// </summary>
    static Particle[] particlesOf(ParticleSystem system)
    {
        var into = new Particle[system.particleCount];
        system.GetParticles(into);
        return into;
    }

    /// <summary>
    /// Expected is rate × frames / 60: 30 a second over 30 frames gives 15. At 0.5 a second one
    /// frame earns only 1/120 of a particle, so the last row passes only if fractions are carried
    /// from frame to frame.
    /// </summary>
    [Theory]
    [InlineData(10f, 60, 10)]
    [InlineData(10f, 120, 20)]
    [InlineData(30f, 30, 15)]
    [InlineData(0.5f, 120, 1)]
    public void Emission_over_time_follows_the_rate(float rate, int frameCount, int expected)
    {
        ParticleSystem system = quiet();
        system.emission.rateOverTime = new MinMaxCurve(rate);
        frames(frameCount);
        Assert.Equal(expected, system.particleCount);
    }

    [Fact]
    public void Emission_over_distance_counts_the_metres_the_emitter_moved_and_stops_with_emission()
    {
        ParticleSystem system = quiet();
        system.emission.rateOverDistance = new MinMaxCurve(2f);
        frames();
        // Ten moves of 0.5 m at 2 particles a metre give 10. The five frames after it, without
        // movement, must add none.
        for (int i = 1; i <= 10; i++)
        {
            system.transform.position = new Vector3(0.5f * i, 0f, 0f);
            frames();
        }

        Assert.Equal(10, system.particleCount);
        frames(5);
        Assert.Equal(10, system.particleCount);

        // The emitter jumps from x = 5 to x = 100 while emission is off. Those 95 m must be
        // forgotten: if they were counted on switching back on, 190 particles would appear.
        system.emission.enabled = false;
        system.transform.position = new Vector3(100f, 0f, 0f);
        frames();
        system.emission.enabled = true;
        frames();
        Assert.Equal(10, system.particleCount);
    }

    [Fact]
    public void Bursts_fire_at_their_times_repeat_and_start_again_with_each_cycle()
    {
        ParticleSystem system = quiet();
        system.main.duration = 1f;
        // The second burst fires twice, at 0.5 s and 0.75 s, with 3 particles each time. The first
        // fires at the start of each one-second cycle.
        system.emission.SetBursts([new ParticleSystem.Burst(0f, 5), new ParticleSystem.Burst(0.5f, 3, 3, cycleCount: 2, repeatInterval: 0.25f)]);

        // Frame numbers since the start, at 60 a second. Frame 1 has the first burst (5), frame 35
        // the one at 0.5 s (8), frame 50 its repeat (11), frame 58 nothing new, and frame 65 lies
        // in the second cycle, where the burst at 0 adds 5 (16).
        int[] after = [1, 35, 50, 58, 65];
        int[] expected = [5, 8, 11, 11, 16];
        var seen = new List<int>();
        int done = 0;
        foreach (int frame in after)
        {
            // The entries count from the start, so only the difference from the last stop is run.
            frames(frame - done);
            done = frame;
            seen.Add(system.particleCount);
        }

        Assert.Equal(expected, seen);
    }

    /// <summary>
    /// Each row gives a way to ask for particles and the count after ten frames at a maximum of
    /// 100. Huge but finite asks fill the system to 100, while an infinite, NaN or negative amount
    /// counts as nothing. The nanosecond burst would come round about 16.7 million times in one
    /// frame and still ends at 100.
    /// </summary>
    public static TheoryData<string, Action<ParticleSystem>, int> asks => new()
    {
        { "Emit far past the maximum", s => s.Emit(5000), 100 },
        { "a burst of a million", s => s.emission.SetBursts([new ParticleSystem.Burst(0f, 1_000_000)]), 100 },
        { "a rate of a billion", s => s.emission.rateOverTime = new MinMaxCurve(1e9f), 100 },
        { "an infinite rate", s => s.emission.rateOverTime = new MinMaxCurve(float.PositiveInfinity), 0 },
        { "a rate that is not a number", s => s.emission.rateOverTime = new MinMaxCurve(float.NaN), 0 },
        { "a negative rate", s => s.emission.rateOverTime = new MinMaxCurve(-50f), 0 },
        { "a negative distance rate", s => s.emission.rateOverDistance = new MinMaxCurve(-50f), 0 },
        { "Emit of a negative count", s => s.Emit(-5), 0 },
        { "a burst of a negative count", s => s.emission.SetBursts([new ParticleSystem.Burst(0f, -3)]), 0 },
        { "a burst count that is not a number", s => s.emission.SetBursts([new ParticleSystem.Burst { count = new MinMaxCurve(float.NaN), cycleCount = 1, probability = 1f }]), 0 },
        { "an endless burst every nanosecond", s => s.emission.SetBursts([new ParticleSystem.Burst(0f, 1, 1, cycleCount: 0, repeatInterval: 1e-9f)]), 100 },
        { "a negative maximum", s => { s.main.maxParticles = -1; s.Emit(10); }, 0 },
    };

    [Theory]
    [MemberData(nameof(asks))]
    public void No_ask_takes_a_system_past_its_maximum_and_bad_counts_emit_nothing(string what, Action<ParticleSystem> ask, int expected)
    {
        ParticleSystem system = quiet(max: 100);
        system.transform.position = Vector3.Zero;
        ask(system);
        for (int i = 0; i < 10; i++)
        {
            // One metre a frame gives the distance rate something to multiply; on a still emitter
            // the row with the negative distance rate would pass without testing anything.
            system.transform.position += Vector3.UnitX;
            frames();
            // Checked after every frame, so a count that passes the maximum for a moment is caught
            // too. The Max turns the maximum of -1 into a bound of 0.
            Assert.True(system.particleCount <= Math.Max(0, system.main.maxParticles), what);
        }

        Assert.Equal(expected, system.particleCount);
    }

    [Fact]
    public void A_system_made_after_others_were_destroyed_grows_into_their_stores_and_sees_nothing_of_their_particles()
    {
        // Two generations of the same effect: the second grows through the lengths the first grew through.
        var first = quiet("first");
        var marked = new ParticleSystem.EmitParams { position = new Vector3(7f, 7f, 7f), velocity = new Vector3(1f, 2f, 3f) };
        first.Emit(marked, 1);
        // Emitting 1 and then 99 makes the system start on a small store and outgrow it, so
        // destroying it leaves more than one length behind for the second system.
        first.Emit(marked, 99);
        var firstStore = first.aliveParticles.ToArray();
        EngineObject.DestroyImmediate(first.gameObject);

        var second = quiet("second");
        // The first emission stays outside the measured span; the growth from 1 to 100 particles
        // is what must come from the shelf without allocating.
        second.Emit(1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        second.Emit(99);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(100, second.particleCount);
        // A quiet system's particles are born at zero with no velocity, so any 7 or (1, 2, 3) seen
        // here would be left over from the first system's particles.
        Assert.All(particlesOf(second), p => Assert.Equal((Vector3.Zero, Vector3.Zero), (p.position, p.velocity)));
        Assert.Equal(100, firstStore.Length);

        // A store a growing system outgrew serves another system's growth in the same way.
        var third = quiet("third");
        before = GC.GetAllocatedBytesForCurrentThread();
        // Sixteen particles fit the small store that the second system gave up when it grew. The
        // second system's count is read again afterwards, since it must not be affected by the
        // store it left.
        third.Emit(16);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(100, second.particleCount);
    }

    /// <summary>Emits <paramref name="total"/> particles into <paramref name="system"/>, <paramref name="first"/> at once and then 40 at a time.</summary>
    static ParticleSystem grownTo(ParticleSystem system, int first, int total)
    {
        system.Emit(first);
        // The last step is cut to what is missing: 16 first and 500 in all runs twelve steps of 40
        // up to 496 and then one of 4. When first equals total, the loop does not run and the
        // particles come in one burst.
        for (int emitted = first; emitted < total; emitted += 40) system.Emit(Math.Min(40, total - emitted));
        return system;
    }

    /// <summary>
    /// Comparing bytes covers the whole particle at once, including its random pick, and tells
    /// apart floats that differ in the last bit.
    /// </summary>
    static byte[] bytesOf(ParticleSystem system) => MemoryMarshal.AsBytes(particlesOf(system).AsSpan()).ToArray();

    /// <summary>
    /// The left system's stores need not match exactly; they need only be long enough and within
    /// the next one's maximum. In the last row a burst of 60 leaves a store longer than the 16
    /// first asked for, which a system with a maximum of 200 may take at once.
    /// </summary>
    public static TheoryData<string, int, int, int, int, int, int> likeEffects => new()
    {
        // what; the system destroyed before: its maximum, first emission, particles in all; the next one's the same
        { "a trail of a larger first emission", 800, 17, 800, 800, 21, 800 },
        { "a smaller maximum of the same size class", 800, 16, 800, 600, 16, 600 },
        { "one burst past several lengths, of a larger count", 1000, 260, 260, 1000, 300, 300 },
        { "an effect smaller than the first store", 12, 12, 12, 10, 10, 10 },
        { "a first store of a class above, which it may hold", 64, 60, 60, 200, 16, 60 },
    };

    [Theory]
    [MemberData(nameof(likeEffects))]
    public void A_system_grows_into_the_stores_a_like_effect_left_without_allocating_and_holds_what_a_fresh_one_would(
        string what, int leftMax, int leftFirst, int leftTotal, int max, int first, int total)
    {
        // The same system on an empty shelf: what the one grown into left stores must hold.
        ParticleSystem fresh = quiet("fresh", max);
        // The seed is set right before the growing, here and again for the next system, because
        // births draw from the shared random sequence and the left system below draws from it in
        // between.
        Random.InitState(5);
        byte[] expected = bytesOf(grownTo(fresh, first, total));
        EngineObject.DestroyImmediate(fresh.gameObject);

        // The fresh system has to be destroyed before the shelf is cleared: destroying it puts its
        // stores on the shelf, and they would then serve the measured system in place of those of
        // the left one.
        GameWorld.process.particleStores.clear();
        EngineObject.DestroyImmediate(grownTo(quiet("left", leftMax), leftFirst, leftTotal).gameObject);
        // Made before the counter is read, because creating the object and its component allocates
        // and is not what is measured.
        ParticleSystem next = quiet("next", max);
        Random.InitState(5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        grownTo(next, first, total);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before == 0, what);
        Assert.Equal(total, next.particleCount);
        // Equal bytes show that a reused store changes nothing: neither old particles nor another
        // order of random draws shows in the result.
        Assert.Equal(expected, bytesOf(next));
    }

    /// <summary>
    /// The particles alive at once are about rate × mean lifetime. 600 × 0.75 = 450 goes into a
    /// store of 512; 1600 × 0.75 = 1200 is cut to the maximum of 800; 10 × 1 = 10 fits the first
    /// store of 16. The last column equals one store's length, so it also says that no smaller
    /// store was used on the way.
    /// </summary>
    public static TheoryData<string, float, float, float, int, int> steadyRates => new()
    {
        // what; the rate a second and the lifetimes' bounds, the maximum; the particles the shelf keeps once the system is gone
        { "a trail's rate past its maximum takes the maximum at once", 1600f, 0.6f, 0.9f, 800, 800 },
        { "450 held at a time take the class of 512 at once", 600f, 0.6f, 0.9f, 800, 512 },
        { "a rate that holds less than the first store walks as before", 10f, 1f, 1f, 800, 16 },
    };

    [Theory]
    [MemberData(nameof(steadyRates))]
    public void A_system_emitting_over_time_grows_straight_to_the_store_its_rate_and_lifetimes_hold_and_emits_as_the_walk_does(
        string what, float rate, float shortest, float longest, int max, int kept)
    {
        ParticleSystem system(string name, MinMaxCurve rateOverTime)
        {
            ParticleSystem s = quiet(name, max);
            // Equal bounds give a single constant and different ones a random range, so both kinds
            // of lifetime are covered.
            s.main.startLifetime = shortest == longest ? new MinMaxCurve(shortest) : new MinMaxCurve(shortest, longest);
            s.emission.rateOverTime = rateOverTime;
            return s;
        }

        // The same rate as a flat curve tells no steady count: the plain walk through the powers of two.
        GameWorld.process.particleStores.clear();
        ParticleSystem walk = system("walk", new MinMaxCurve(rate, AnimationCurve.Constant(0f, 1f, 1f)));
        Random.InitState(3);
        // 90 frames are 1.5 s, longer than the longest life of 1 s, so the compared bytes come
        // from a system in which particles have also died and been replaced.
        frames(90);
        byte[] expected = bytesOf(walk);
        EngineObject.DestroyImmediate(walk.gameObject);

        // Clears what the walking system left. Its stores would otherwise be there for the second
        // system to take, and would be counted in the total at the end.
        GameWorld.process.particleStores.clear();
        ParticleSystem straight = system("straight", new MinMaxCurve(rate));
        Random.InitState(3);
        frames(90);
        Assert.Equal(expected, bytesOf(straight));
        // The system's store reaches the shelf when it is destroyed, so this comes before the
        // count is read. A walk from 16 by powers of two to 512 would leave 16 + 32 + 64 + 128 +
        // 256 + 512 = 1008 instead of 512.
        EngineObject.DestroyImmediate(straight.gameObject);
        // What it leaves on the shelf is its store and every store it outgrew on the way.
        Assert.True(kept == GameWorld.process.particleStores.keptParticleCount, what);
    }

    /// <summary>
    /// Each row pairs a way of putting a system away with the way back. Both must give up the
    /// store, though the system itself lives on and is used again.
    /// </summary>
    public static TheoryData<string, Action<ParticleSystem>, Action<ParticleSystem>> idlings => new()
    {
        // how a pool of effects puts a system away, and takes it out again
        { "its object deactivated", s => s.gameObject.SetActive(false), s => s.gameObject.SetActive(true) },
        { "the system disabled", s => s.enabled = false, s => s.enabled = true },
    };

    [Theory]
    [MemberData(nameof(idlings))]
    public void A_system_put_away_leaves_its_store_to_the_next_that_grows_and_emits_again_as_a_fresh_one(
        string what, Action<ParticleSystem> putAway, Action<ParticleSystem> takeOut)
    {
        ParticleSystem fresh = quiet("fresh", 800);
        Random.InitState(9);
        byte[] expected = bytesOf(grownTo(fresh, 16, 500));
        EngineObject.DestroyImmediate(fresh.gameObject);

        GameWorld.process.particleStores.clear();
        ParticleSystem idle = grownTo(quiet("idle", 800), 16, 500);
        // Made before the idle system is put away and before the counter is read, so the measured
        // span holds nothing but the emissions.
        ParticleSystem next = quiet("next", 800);
        putAway(idle);
        // Putting a system away drops its particles at once, with no frame run in between.
        Assert.Equal(0, idle.particleCount);
        Random.InitState(9);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Grows by the same steps as the idle one did, 16 and then 40 at a time, so each length it
        // needs was left on the shelf.
        grownTo(next, 16, 500);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before == 0, what);
        Assert.Equal(expected, bytesOf(next));

        // Out again, it grows into stores of its own, and the next one's store is not among them.
        takeOut(idle);
        // Seeded once more so that the revived system draws the same values as the fresh one and
        // can be held against the same bytes.
        Random.InitState(9);
        grownTo(idle, 16, 500);
        Assert.Equal(expected, bytesOf(idle));
        // Read again after the idle system has grown: if both held the same array, the idle one's
        // births would have overwritten these particles.
        Assert.Equal(expected, bytesOf(next));
    }

    [Theory]
    [InlineData(100)]
    [InlineData(16)]
    public void A_birth_chain_back_into_its_system_while_it_emits_stays_within_the_store_and_the_maximum(int max)
    {
        // a's births go to b, b's back to a: an emission that just fills a's store has the chain add more to it meanwhile.
        ParticleSystem a = quiet("a", max), b = quiet("b");
        // These ten are born before the sub-emitters are linked, so they start no chain. The six
        // emitted later bring the count to exactly 16, and the births they set off come back while
        // that emission is still running.
        a.Emit(10);
        b.Stop();
        a.subEmitter.enabled = b.subEmitter.enabled = true;
        a.subEmitter.AddSubEmitter(b, ParticleSystemSubEmitterType.Birth, ParticleSystemSubEmitterProperties.InheritNothing);
        b.subEmitter.AddSubEmitter(a, ParticleSystemSubEmitterType.Birth, ParticleSystemSubEmitterProperties.InheritNothing);

        a.Emit(6);

        // At least the 10 + 6 asked for directly must be there. With a maximum of 16 the range
        // shrinks to exactly 16, so whatever the chain asks for on top must be dropped.
        Assert.InRange(a.particleCount, 16, max);
        // The count and the span of live particles must agree even after an emission that was
        // entered again from within itself.
        Assert.Equal(a.particleCount, a.aliveParticles.Length);
    }

    [Fact]
    public void A_birth_chain_that_grows_its_system_hands_the_rest_of_the_chain_the_newborn_and_not_the_store_another_system_took()
    {
        // a's births go to b and then to c; b's to a again and to d. A birth in a full store: b's emission back into a
        // grows a's store and leaves the old one on the shelf, where d's burst of 16 takes it, and then c reads the
        // particle that was born in it.
        ParticleSystem a = quiet("a", max: 100), b = quiet("b"), c = quiet("c"), d = quiet("d");
        // Fifteen particles, born before any link exists, leave one place in a store of 16. The
        // single particle emitted at the end takes that place and starts the chain with the store
        // full.
        a.Emit(15);
        // Green and size 9 mark d's particles. If c reads from the store d took over, it inherits
        // these values in place of the red and size 3 of a's newborn.
        d.main.startColor = new MinMaxGradient(new Color(0f, 1f, 0f, 1f));
        d.main.startSize = new MinMaxCurve(9f);
        d.emission.SetBursts([new ParticleSystem.Burst(0f, 16)]);
        d.Stop();
        b.Stop();
        c.Stop();
        a.subEmitter.enabled = b.subEmitter.enabled = true;
        a.subEmitter.AddSubEmitter(b, ParticleSystemSubEmitterType.Birth, ParticleSystemSubEmitterProperties.InheritNothing);
        // c is linked after b, so it is served when b's part of the chain has already made a grow.
        // It is the one link that inherits anything, which makes what it read visible in its own
        // particles.
        a.subEmitter.AddSubEmitter(c, ParticleSystemSubEmitterType.Birth, ParticleSystemSubEmitterProperties.InheritColor | ParticleSystemSubEmitterProperties.InheritSize);
        b.subEmitter.AddSubEmitter(a, ParticleSystemSubEmitterType.Birth, ParticleSystemSubEmitterProperties.InheritNothing);
        b.subEmitter.AddSubEmitter(d, ParticleSystemSubEmitterType.Birth, ParticleSystemSubEmitterProperties.InheritNothing);

        var red = new Color(1f, 0f, 0f, 1f);
        a.Emit(new ParticleSystem.EmitParams { startColor = red, startSize = 3f }, 1);

        // These two checks guard the test itself: unless a grew and d emitted its 16, no store
        // changed hands and the checks on c would prove nothing.
        Assert.True(a.particleCount > 16, "the chain should have grown a's store");
        Assert.True(d.particleCount >= 16, "d should have emitted its burst");
        Particle[] inherited = particlesOf(c);
        Assert.Contains(inherited, p => (p.startColor, p.startSize) == (red, 3f));
        Assert.DoesNotContain(inherited, p => p.startSize == 9f);
    }

    [Fact]
    public void A_lowered_maximum_drops_the_particles_over_it()
    {
        ParticleSystem system = quiet(max: 100);
        system.Emit(80);
        system.main.maxParticles = 30;
        // The count has fallen before any frame runs, so setting the maximum takes effect at once.
        // The 10 emitted later are dropped because the system is already full at 30.
        Assert.Equal(30, system.particleCount);
        frames();
        Assert.Equal(30, system.particleCount);
        system.Emit(10);
        Assert.Equal(30, system.particleCount);
    }

    /// <summary>
    /// Both rows give a speed of 100 m/s along z, once in the particle's own velocity and once
    /// through the velocity module with an own velocity of zero. Drag must slow the two alike.
    /// </summary>
    public static TheoryData<string, Action<ParticleSystem>> dragged => new()
    {
        { "its own velocity", s => s.Emit(new ParticleSystem.EmitParams { velocity = new Vector3(0f, 0f, 100f) }, 1) },
        {
            "the velocity module's", s =>
            {
                s.velocityOverLifetime.enabled = true;
                s.velocityOverLifetime.z = new MinMaxCurve(100f);
                s.Emit(1);
            }
        },
    };

    [Theory]
    [MemberData(nameof(dragged))]
    public void Drag_by_velocity_follows_the_quadratic_drag_path(string what, Action<ParticleSystem> emit)
    {
        ParticleSystem system = quiet();
        system.main.simulationSpace = ParticleSystemSimulationSpace.World;
        system.limitVelocityOverLifetime.enabled = true;
        // The speed limit and drag share this module. A dampen of 0 removes none of the speed over
        // the limit, so drag alone slows the particle.
        system.limitVelocityOverLifetime.dampen = 0f;
        system.limitVelocityOverLifetime.drag = new MinMaxCurve(0.01f);
        // Scaling drag by speed makes the loss grow with v²; scaling by size is switched off so
        // that the start size does not enter the sum.
        system.limitVelocityOverLifetime.multiplyDragByParticleVelocity = true;
        system.limitVelocityOverLifetime.multiplyDragByParticleSize = false;
        emit(system);

        // By hand: each step v -= v² × drag × dt, then z += v × dt.
        float v = 100f, z = 0f;
        for (int i = 0; i < 30; i++)
        {
            frames();
            // Speed changes before position. The first step gives v = 100 - 10000 × 0.01 / 60 ≈
            // 98.33 and z ≈ 1.639; moving first would give z ≈ 1.667, far outside the tolerance of
            // 0.001.
            v -= v * v * 0.01f * dt;
            z += v * dt;
            Particle p = particlesOf(system)[0];
            Assert.True(MathF.Abs(p.position.Z - z) < 1e-3f, $"{what}: step {i}, z {p.position.Z} instead of {z}");
            // The total velocity is compared because in the second row the speed comes from the
            // module and not from the particle's own velocity.
            Assert.True(MathF.Abs(p.totalVelocity.Z - v) < 1e-3f, $"{what}: step {i}, speed {p.totalVelocity.Z} instead of {v}");
        }

        // Close to the continuous path, ln(1 + v0 drag t) / drag = 40.5 m after half a second.
        Assert.InRange(z, 39.5f, 41f);
    }

    [Fact]
    public void The_speed_limit_removes_the_dampened_share_of_the_excess()
    {
        ParticleSystem system = quiet();
        system.limitVelocityOverLifetime.enabled = true;
        system.limitVelocityOverLifetime.limit = new MinMaxCurve(10f);
        system.limitVelocityOverLifetime.dampen = 0.5f;
        system.Emit(new ParticleSystem.EmitParams { velocity = new Vector3(30f, 0f, 0f) }, 1);
        frames();
        // Half of the excess goes in each frame: 30 is 20 over the limit of 10 and loses 10, then
        // 20 is 10 over and loses 5. The share is taken per step, so the speed nears the limit
        // without reaching it at once.
        Assert.Equal(20f, particlesOf(system)[0].velocity.X, 4);
        frames();
        Assert.Equal(15f, particlesOf(system)[0].velocity.X, 4);
    }

    /// <summary>Three busy systems from one seed, and the bytes of every particle position after a second and a half.</summary>
    static byte[] positionsAfterRun(int seed)
    {
        // The reset comes before the seed. The search for systems further down covers the whole
        // world, so systems left from an earlier run would add their bytes to this one's.
        EngineLoop.reset();
        Random.InitState(seed);
        for (int i = 0; i < 3; i++)
        {
            var system = new GameObject("fx" + i).AddComponent<ParticleSystem>();
            system.transform.position = new Vector3(i * 3f, 0f, 0f);
            system.main.startSpeed = new MinMaxCurve(1f, 4f);
            system.main.startLifetime = new MinMaxCurve(0.5f, 2f);
            system.main.gravityModifier = new MinMaxCurve(0.2f);
            // The middle system simulates in world space and the outer two in local space, and the
            // index also picks a different shape for each, so one run covers several paths through
            // the random draws.
            system.main.simulationSpace = i == 1 ? ParticleSystemSimulationSpace.World : ParticleSystemSimulationSpace.Local;
            system.shape.shapeType = (ParticleSystemShapeType)i;
            // Ranges for rate, burst, speed and lifetime make the number of particles itself
            // depend on the seed, and not merely their places.
            system.emission.rateOverTime = new MinMaxCurve(20f, 40f);
            system.emission.SetBursts([new ParticleSystem.Burst(0.2f, 5, 10)]);
            system.noise.enabled = true;
            system.velocityOverLifetime.enabled = true;
            system.velocityOverLifetime.x = new MinMaxCurve(-1f, 1f);
        }

        frames(90);
        var bytes = new List<byte>();
        foreach (ParticleSystem system in EngineObject.FindObjectsOfType<ParticleSystem>())
        {
            // Three floats, 12 bytes, for each particle, joined in the order the search returns
            // the systems. Equal arrays therefore need the same systems order, particle order and
            // counts as well as equal positions.
            foreach (Particle p in particlesOf(system)) bytes.AddRange(MemoryMarshal.AsBytes([p.position]).ToArray());
        }

        return bytes.ToArray();
    }

    [Fact]
    public void One_seed_gives_byte_equal_positions_on_every_run()
    {
        byte[] first = positionsAfterRun(7);
        // More than 720 bytes means more than 60 particles. Without this, two runs that emitted
        // nothing would count as equal.
        Assert.True(first.Length > 12 * 60, "the systems should hold dozens of particles");
        Assert.Equal(first, positionsAfterRun(7));
        // Another seed must change the result, or the equality above could come from systems that
        // ignore the random sequence.
        Assert.NotEqual(first, positionsAfterRun(8));
    }

    [Fact]
    public void Stop_ends_emission_clear_empties_and_play_starts_the_cycle_again()
    {
        ParticleSystem system = quiet();
        system.emission.SetBursts([new ParticleSystem.Burst(0f, 4)]);
        system.emission.rateOverTime = new MinMaxCurve(60f);
        frames(10);
        // The burst gives 4 and ten frames at 60 a second give 10 more.
        Assert.Equal(14, system.particleCount);

        system.Stop();
        frames(10);
        // Stopping ends emission but leaves the particles alive, so the count stays at 14 until
        // Clear empties it.
        Assert.Equal((false, 14), (system.isPlaying, system.particleCount));
        system.Clear();
        Assert.Equal(0, system.particleCount);
        system.Play();
        frames(1);
        // Play starts the cycle from time 0, so the burst fires again: 4 from it and 1 from the
        // rate after one frame.
        Assert.Equal(5, system.particleCount);

        // Deactivating clears; activating plays from the start, bursts included.
        system.gameObject.SetActive(false);
        Assert.Equal(0, system.particleCount);
        system.gameObject.SetActive(true);
        frames(1);
        Assert.Equal(5, system.particleCount);
    }

    [Fact]
    public void A_finished_system_without_loop_runs_its_stop_action_once_its_last_particle_died()
    {
        ParticleSystem system = quiet();
        system.main.loop = false;
        // 0.105 s is 6.3 frames, so at 60 a second six particles come out before the cycle ends.
        // The odd length keeps the end away from a frame boundary, where rounding could add or
        // drop one.
        system.main.duration = 0.105f;
        system.main.startLifetime = new MinMaxCurve(0.2f);
        system.main.stopAction = ParticleSystemStopAction.Destroy;
        system.emission.rateOverTime = new MinMaxCurve(60f);
        frames(10);
        // After ten frames emission is over but the lives of 0.2 s (12 frames) are not, so all six
        // are there and the object must still exist. The last, born about frame 6, dies about
        // frame 18, and the stop action has run by frame 20.
        Assert.Equal(6, system.particleCount);
        Assert.False(system.isEmitting);
        frames(10);
        Assert.True(system.gameObject.isDestroyed);
    }

    [Fact]
    public void Colour_and_size_over_lifetime_scale_the_start_values()
    {
        ParticleSystem system = quiet();
        system.main.startLifetime = new MinMaxCurve(1f);
        system.main.startSize = new MinMaxCurve(2f);
        system.main.startColor = new MinMaxGradient(new Color(1f, 0.5f, 0.5f, 1f));
        system.sizeOverLifetime.enabled = true;
        system.sizeOverLifetime.size = new MinMaxCurve(1f, AnimationCurve.Linear(0f, 1f, 1f, 0f));
        var fade = new Gradient();
        fade.SetKeys([new GradientColorKey(Color.white, 0f), new GradientColorKey(Color.white, 1f)], [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f)]);
        system.colorOverLifetime.enabled = true;
        system.colorOverLifetime.color = new MinMaxGradient(fade);
        system.Emit(1);
        // 30 frames are half of the one-second life. The size curve and the fade then both stand
        // at 0.5: 2 × 0.5 = 1 for the size and 1 × 0.5 for alpha, while the white colour keys
        // leave the start colour as it was.
        frames(30);

        Particle p = particlesOf(system)[0];
        Assert.Equal(1f, p.GetCurrentSize(system), 2);
        Color color = p.GetCurrentColor(system);
        Assert.Equal((1f, 0.5f, 0.5f), (color.r, color.g, color.b));
        Assert.Equal(0.5f, color.a, 2);
    }

    [Fact]
    public void A_death_sub_emitter_emits_where_each_particle_died()
    {
        ParticleSystem parent = quiet("parent");
        parent.main.simulationSpace = ParticleSystemSimulationSpace.World;
        parent.main.startLifetime = new MinMaxCurve(0.1f);
        ParticleSystem child = quiet("sparks");
        child.main.simulationSpace = ParticleSystemSimulationSpace.World;
        child.emission.SetBursts([new ParticleSystem.Burst(0f, 2)]);
        parent.subEmitter.enabled = true;
        parent.subEmitter.AddSubEmitter(child, ParticleSystemSubEmitterType.Death, ParticleSystemSubEmitterProperties.InheritNothing);
        frames(2);
        // The child also plays by itself and fires its burst at time 0. Those particles are
        // counted first, so that the check below can tell them from the ones the deaths cause.
        int fromOwnBurst = child.particleCount;
        parent.Emit(new ParticleSystem.EmitParams { position = new Vector3(5f, 0f, 0f) }, 3);

        // Lives of 0.1 s end after about six frames. Three deaths with a burst of 2 each make 6
        // sparks, and both systems simulate in world space, so the positions can be compared
        // directly.
        frames(10);
        Assert.Equal(0, parent.particleCount);
        Particle[] sparks = particlesOf(child);
        Assert.Equal(fromOwnBurst + 6, sparks.Length);
        Assert.Equal(6, sparks.Count(p => p.position == new Vector3(5f, 0f, 0f)));
    }

    [Fact]
    public void Sub_emitters_that_lead_back_to_their_own_system_stay_within_its_maximum()
    {
        ParticleSystem a = quiet("a", max: 50), b = quiet("b", max: 50);
        a.main.startLifetime = b.main.startLifetime = new MinMaxCurve(0.05f);
        a.subEmitter.enabled = b.subEmitter.enabled = true;
        a.subEmitter.AddSubEmitter(b, ParticleSystemSubEmitterType.Death, ParticleSystemSubEmitterProperties.InheritNothing);
        // b's births lead back to a and to b itself, so one death of a could go round without end
        // if nothing bounded it.
        b.subEmitter.AddSubEmitter(a, ParticleSystemSubEmitterType.Birth, ParticleSystemSubEmitterProperties.InheritNothing);
        b.subEmitter.AddSubEmitter(b, ParticleSystemSubEmitterType.Birth, ParticleSystemSubEmitterProperties.InheritNothing);
        // Stopped, b emits only for a's deaths (its bursts' count each time).
        b.emission.SetBursts([new ParticleSystem.Burst(0f, 40)]);
        b.Stop();
        // One particle: the system's store is small, and what the chain asks of it while it steps would outgrow it.
        a.Emit(1);

        // a's particle died in a's step: b emitted, and what b's births asked back of a, still stepping, was dropped.
        frames(4);
        // b holds exactly one burst of 40: the births b asked of itself during that emission added
        // nothing either.
        Assert.Equal((0, 40), (a.particleCount, b.particleCount));
        frames(30);
        // Once the loop has run for a while the exact counts are not the point; what must hold is
        // that both stay within their maximum of 50.
        Assert.InRange(a.particleCount, 0, 50);
        Assert.InRange(b.particleCount, 0, 50);
    }

    [Fact]
    public void Lights_follow_the_share_of_particles_the_ratio_asks_up_to_the_cap()
    {
        ParticleSystem system = quiet();
        var template = new GameObject("light template").AddComponent<Light>();
        template.type = LightType.Point;
        template.range = 4f;
        // The template is inactive and stands outside the system's hierarchy, so the searches
        // below find the lights made for particles and not the template.
        template.gameObject.SetActive(false);
        system.lights.enabled = true;
        system.lights.light = template;
        system.lights.ratio = 0.5f;
        system.lights.maxLights = 2;
        system.lights.rangeMultiplier = 2f;
        system.lights.sizeAffectsRange = false;
        system.Emit(new ParticleSystem.EmitParams { position = new Vector3(1f, 2f, 3f) }, 1);
        frames();

        Light[] shown = system.GetComponentsInChildren<Light>();
        // Half of one particle still gives a light, so the share is not rounded down to zero here.
        // Its range is 4 × 2 = 8, with the particle's size left out of it.
        Assert.Single(shown);
        Assert.Equal((LightType.Point, 8f, new Vector3(1f, 2f, 3f)), (shown[0].type, shown[0].range, shown[0].transform.position));
        system.Emit(5);
        frames();
        // Six particles at a ratio of 0.5 would ask for three lights; the cap holds them at two.
        Assert.Equal(2, system.GetComponentsInChildren<Light>().Length);
        system.Clear();
        // The lights are matched to the particles when a frame runs, so one is needed after Clear
        // before they are gone.
        frames();
        Assert.Empty(system.GetComponentsInChildren<Light>());
    }

    [Fact]
    public void Switching_the_velocity_module_off_leaves_the_particles_their_own_velocity_only()
    {
        ParticleSystem system = quiet();
        system.Emit(new ParticleSystem.EmitParams { velocity = new Vector3(0f, 0f, 6f) }, 3);
        system.velocityOverLifetime.enabled = true;
        system.velocityOverLifetime.x = new MinMaxCurve(12f);
        frames();
        // The module's 12 along x is added to the particle's own 6 along z without being written
        // into it; otherwise it could not be taken away again by switching the module off.
        Assert.All(particlesOf(system), p => Assert.Equal(new Vector3(12f, 0f, 6f), p.totalVelocity));

        system.velocityOverLifetime.enabled = false;
        Vector3 before = particlesOf(system)[0].position;
        frames();
        Assert.All(particlesOf(system), p => Assert.Equal(new Vector3(0f, 0f, 6f), p.totalVelocity));
        // In one frame the particle moves by 6 × dt = 0.1 m along z and not at all along x, so the
        // module's last value must not linger in the step after it is switched off.
        Assert.Equal(before + new Vector3(0f, 0f, 6f * dt), particlesOf(system)[0].position);
    }

    public static TheoryData<string, Action<ParticleSystem>> UniformModuleSetups => new()
    {
        { "gravity in world space", s => { s.main.gravityModifier = new MinMaxCurve(0.5f); s.main.simulationSpace = ParticleSystemSimulationSpace.World; } },
        { "gravity in a turned local system", s => { s.main.gravityModifier = new MinMaxCurve(1.5f); s.transform.rotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.9f, 0.2f); } },
        { "world velocity in a local system", s =>
            {
                s.velocityOverLifetime.enabled = true;
                s.velocityOverLifetime.space = ParticleSystemSimulationSpace.World;
                s.velocityOverLifetime.x = new MinMaxCurve(3f);
                // Two equal constants form a range in name only: each particle still gets -2, so
                // the system still counts as one whose modules give all particles the same values.
                s.velocityOverLifetime.z = new MinMaxCurve(-2f, -2f);
                // The rotation matters because the velocity is given in world space and the
                // particles are stored in local space, so it has to be turned into the emitter's
                // axes.
                s.transform.rotation = Quaternion.CreateFromYawPitchRoll(1.1f, 0f, 0.3f);
            } },
        { "noise", s =>
            {
                s.noise.enabled = true;
                s.noise.strength = new MinMaxCurve(2f);
                s.noise.positionAmount = new MinMaxCurve(0.75f);
                s.noise.scrollSpeed = 0.5f;
            } },
        { "all of them", s =>
            {
                s.main.gravityModifier = new MinMaxCurve(0.25f);
                s.velocityOverLifetime.enabled = true;
                s.velocityOverLifetime.y = new MinMaxCurve(4f);
                s.noise.enabled = true;
                s.noise.strength = new MinMaxCurve(1f);
                s.noise.scrollSpeed = 0.25f;
            } },
    };

    // A system whose modules give every particle the same values steps in one walk; the twin's speed limit, which
    // never binds, keeps it on the module-by-module passes. Each particle must come out the same to the bit, with
    // deaths on the way (the last particle moves into a dead one's place) and the velocity module switched off halfway.
    [Theory]
    [MemberData(nameof(UniformModuleSetups))]
    public void One_walk_over_the_particles_steps_them_as_the_module_passes_do(string what, Action<ParticleSystem> setUp)
    {
        ParticleSystem oneWalk = quiet("one-walk"), passes = quiet("passes");
        foreach (ParticleSystem system in new[] { oneWalk, passes })
        {
            setUp(system);
            for (int i = 0; i < 40; i++)
            {
                // Lives run from 0.05 s to 1.61 s in steps of 0.04 s. Over the 75 frames (1.25 s)
                // about thirty of the forty die, spread over the run, so dead places are filled
                // again and again in both systems.
                system.Emit(new ParticleSystem.EmitParams
                {
                    position = new Vector3(i * 0.37f, -i * 0.21f, i * 0.05f),
                    velocity = new Vector3(1f + i * 0.1f, 0.5f * i, -i * 0.3f),
                    startLifetime = 0.05f + i * 0.04f,
                }, 1);
            }
        }

        passes.limitVelocityOverLifetime.enabled = true;
        passes.limitVelocityOverLifetime.limit = new MinMaxCurve(1e30f);
        passes.limitVelocityOverLifetime.dampen = 0f;
        passes.limitVelocityOverLifetime.drag = new MinMaxCurve(0f);
        frames(45);
        // Both are switched off at the same frame, so the step must drop the module's velocity in
        // the same way on both paths. For rows that do not use the module this changes nothing.
        oneWalk.velocityOverLifetime.enabled = passes.velocityOverLifetime.enabled = false;
        frames(30);

        // What the step writes; a particle's start colour, size and random pick are drawn at its birth, system by system.
        static byte[] stepped(ParticleSystem system) => particlesOf(system)
            .SelectMany(p => MemoryMarshal.AsBytes<Vector3>([p.position, p.velocity, p.animatedVelocity, new Vector3(p.remainingLifetime)]).ToArray())
            .ToArray();
        // Some particles must have died and some be left, or the comparison would miss the moves
        // into dead places or compare two empty arrays.
        Assert.InRange(passes.particleCount, 1, 39);
        Assert.True(stepped(passes).SequenceEqual(stepped(oneWalk)), what);
    }

    [Fact]
    public void Local_particles_move_with_their_emitter_and_world_particles_stay()
    {
        ParticleSystem local = quiet("local");
        ParticleSystem world = quiet("world");
        world.main.simulationSpace = ParticleSystemSimulationSpace.World;
        local.Emit(1);
        world.Emit(1);
        // The emitters move after the particles are born. simulationToWorld then carries the
        // emitter's move for the local system and leaves the world system's particle at zero.
        local.transform.position = world.transform.position = new Vector3(0f, 10f, 0f);
        frames();
        Assert.Equal(new Vector3(0f, 10f, 0f), Vector3.Transform(particlesOf(local)[0].position, local.simulationToWorld));
        Assert.Equal(Vector3.Zero, Vector3.Transform(particlesOf(world)[0].position, world.simulationToWorld));
    }

    [Fact]
    public void A_template_copy_keeps_its_modules_and_sub_emitters_of_its_own()
    {
        ParticleSystem system = quiet();
        ParticleSystem child = quiet("child");
        // The child has to be inside the copied hierarchy: the copy then gets a child of its own,
        // and the sub-emitter link in the copy must point at that one, as the last check asks.
        child.transform.SetParent(system.transform, false);
        system.subEmitter.AddSubEmitter(child, ParticleSystemSubEmitterType.Birth, ParticleSystemSubEmitterProperties.InheritColor);
        system.main.startLifetime = new MinMaxCurve(2f, 4f);

        var copy = EngineObject.Instantiate(system.gameObject).GetComponent<ParticleSystem>()!;
        // Setting the multiplier makes it the upper constant and scales the lower one with it: (2,
        // 4) set to 8 becomes (4, 8). The original's 2 and 4 stay, so the copy does not share the
        // curve it changes.
        copy.main.startLifetimeMultiplier = 8f;
        Assert.Equal((2f, 4f), (system.main.startLifetime.constantMin, system.main.startLifetime.constantMax));
        Assert.Equal((4f, 8f), (copy.main.startLifetime.constantMin, copy.main.startLifetime.constantMax));
        Assert.Same(copy.transform.GetChild(0).GetComponent<ParticleSystem>(), copy.subEmitter.GetSubEmitterSystem(0));
    }

    [Fact]
    public void Setting_a_rate_to_the_value_it_has_keeps_the_curve_and_a_new_value_leaves_a_shared_curve_alone()
    {
        ParticleSystem system = quiet();
        var shared = new MinMaxCurve(3f, 6f);
        system.emission.rateOverTime = shared;

        // The multiplier of (3, 6) already is 6, so nothing changes and the very same curve object
        // stays in place.
        system.emission.rateOverTimeMultiplier = 6f;
        Assert.Same(shared, system.emission.rateOverTime);

        // A new value may not be written into a curve that the caller still holds. The module
        // makes a copy scaled by 12 / 6, which gives (6, 12).
        system.emission.rateOverTimeMultiplier = 12f;
        Assert.Equal((3f, 6f), (shared.constantMin, shared.constantMax));
        Assert.Equal((6f, 12f), (system.emission.rateOverTime.constantMin, system.emission.rateOverTime.constantMax));
    }

    // Each row: who is handed the rate's curve the module made for a multiplier, before the next multiplier.
    [Theory]
    [InlineData("nobody")]
    [InlineData("a reader that keeps it")]
    [InlineData("a copy of the system")]
    [InlineData("another system it is set on")]
    public void The_next_rate_multiplier_goes_into_the_modules_own_curve_unless_someone_was_handed_it(string holder)
    {
        ParticleSystem system = quiet();
        system.emission.rateOverTime = new MinMaxCurve(3f, 6f);
        // This first change makes the module's own curve, (6, 12), which is then handed to the
        // holder of the row.
        system.emission.rateOverTimeMultiplier = 12f;
        var (held, other) = handTo(holder, system, s => s.emission.rateOverTime, (s, curve) => s.emission.rateOverTime = curve);

        // Two changes in a row: the first must leave a handed-out curve alone, and the second
        // follows on whatever curve the first one left in the module. The holder must still see
        // (6, 12) after both.
        system.emission.rateOverTimeMultiplier = 24f;
        system.emission.rateOverTimeMultiplier = 48f;
        Assert.Equal((24f, 48f), (system.emission.rateOverTime.constantMin, system.emission.rateOverTime.constantMax));
        if (held != null) Assert.Equal((6f, 12f), (held.constantMin, held.constantMax));
        if (other != null)
        {
            Assert.Equal((6f, 12f), (other.emission.rateOverTime.constantMin, other.emission.rateOverTime.constantMax));
            Assert.NotSame(other.emission.rateOverTime, system.emission.rateOverTime);
        }
    }

    // Each row: who is handed the distance rate's curve the module made for a multiplier, before the next ones. An engine
    // trail sets that multiplier every frame, so the module writes it into its own copy while nobody else holds it.
    [Theory]
    [InlineData("nobody")]
    [InlineData("a reader that keeps it")]
    [InlineData("a copy of the system")]
    [InlineData("another system it is set on")]
    public void The_next_distance_rate_multiplier_goes_into_the_modules_own_curve_unless_someone_was_handed_it(string holder)
    {
        ParticleSystem system = quiet();
        var template = new MinMaxCurve(3f, 6f);
        system.emission.rateOverDistance = template;
        system.emission.rateOverDistanceMultiplier = 12f;
        var (held, other) = handTo(holder, system, s => s.emission.rateOverDistance, (s, curve) => s.emission.rateOverDistance = curve);

        long before = GC.GetAllocatedBytesForCurrentThread();
        system.emission.rateOverDistanceMultiplier = 24f;
        system.emission.rateOverDistanceMultiplier = 48f;
        // Taken before the curve is read and before the assertions, which may allocate themselves
        // and would spoil the figure.
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(48f, system.emission.rateOverDistanceMultiplier);
        MinMaxCurve now = system.emission.rateOverDistance;
        Assert.Equal((ParticleSystemCurveMode.TwoConstants, 24f, 48f), (now.mode, now.constantMin, now.constantMax));
        Assert.Equal((3f, 6f), (template.constantMin, template.constantMax));
        // Zero bytes are asked for only where nobody holds the curve; in the other rows a new copy
        // is needed to keep the holder's values.
        if (holder == "nobody") Assert.Equal(0, made);
        if (held != null) Assert.Equal((6f, 12f), (held.constantMin, held.constantMax));
        if (other != null)
        {
            Assert.Equal((6f, 12f), (other.emission.rateOverDistance.constantMin, other.emission.rateOverDistance.constantMax));
            Assert.NotSame(other.emission.rateOverDistance, now);
        }
    }

    /// <summary>Hands the rate's curve, as <paramref name="read"/> gives it, to the holder a row names: a keeping reader, or a system that holds it.</summary>
    static (MinMaxCurve? held, ParticleSystem? other) handTo(string holder, ParticleSystem system, Func<ParticleSystem, MinMaxCurve> read,
        Action<ParticleSystem, MinMaxCurve> write)
    {
        // The cases match the rows' texts exactly. The row for nobody ends in the default, which
        // must not call read: reading the curve is itself what hands it out.
        switch (holder)
        {
            case "a reader that keeps it":
                return (read(system), null);
            case "a copy of the system":
                return (null, EngineObject.Instantiate(system.gameObject).GetComponent<ParticleSystem>()!);
            case "another system it is set on":
                ParticleSystem other = quiet("other");
                // Reads the curve and sets that same object on the second system, so both modules
                // refer to one curve until a multiplier changes.
                write(other, read(system));
                return (null, other);
            default:
                return (null, null);
        }
    }

    [Fact]
    public void A_distance_rate_written_in_place_emits_as_many_particles_a_metre_as_a_fresh_curve()
    {
        // The multiplier goes through 3 and then 2 into the module's own copy of the template; both systems then move 5 m.
        ParticleSystem inPlace = quiet(), fresh = quiet("fresh");
        var template = new MinMaxCurve(1f);
        inPlace.emission.rateOverDistance = template;
        inPlace.emission.rateOverDistanceMultiplier = 3f;
        // At 2 particles a metre, 5 m give 10. Had the rate stayed at the 3 set before, there
        // would be 15, and at the template's own 1 there would be 5.
        inPlace.emission.rateOverDistanceMultiplier = 2f;
        fresh.emission.rateOverDistance = new MinMaxCurve(2f);
        frames();
        for (int i = 1; i <= 10; i++)
        {
            inPlace.transform.position = new Vector3(0.5f * i, 0f, 0f);
            fresh.transform.position = new Vector3(0.5f * i, 0f, 0f);
            frames();
        }

        Assert.Equal(10, fresh.particleCount);
        Assert.Equal(fresh.particleCount, inPlace.particleCount);
        Assert.Equal(1f, template.constantMax);
    }

    [Fact]
    public void Rate_multipliers_set_every_frame_into_the_modules_own_curve_allocate_nothing_and_give_a_fresh_copys_values()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 0.5f), new Keyframe(1f, 2f));
        // The list includes 0, from which no ratio to the previous value leads back, as well as
        // very small and very large values, and it returns to its first entry at the end.
        float[] multipliers = [3f, 0f, 7.25f, 0.1f, 1e6f, 3f];
        // One template of each kind: a constant, a range, one curve and two curves. A multiplier
        // is held in the constants for the first two and in curveMultiplier for the others.
        foreach (MinMaxCurve template in new[] { new MinMaxCurve(5f), new MinMaxCurve(2f, 8f), new MinMaxCurve(1.5f, curve), new MinMaxCurve(2f, curve, curve) })
        {
            var original = (template.constantMin, template.constantMax, template.curveMultiplier);
            ParticleSystem inPlace = quiet(), fresh = quiet("fresh");
            inPlace.emission.rateOverTime = template;
            fresh.emission.rateOverTime = template;
            // The first multiplier makes the module's own copy and so allocates; it is set before
            // the measurement, which covers only the writes into that copy.
            inPlace.emission.rateOverTimeMultiplier = 9f;
            fresh.emission.rateOverTimeMultiplier = 9f;

            long before = GC.GetAllocatedBytesForCurrentThread();
            foreach (float multiplier in multipliers) inPlace.emission.rateOverTimeMultiplier = multiplier;
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

            // Reading the curve before each multiplier makes every one a new copy, as every multiplier was before.
            foreach (float multiplier in multipliers)
            {
                // The read counts as handing the curve out, so the next multiplier cannot write in
                // place. That gives a reference in which each value went through a new copy.
                _ = fresh.emission.rateOverTime;
                fresh.emission.rateOverTimeMultiplier = multiplier;
            }

            MinMaxCurve a = inPlace.emission.rateOverTime, b = fresh.emission.rateOverTime;
            Assert.Equal((b.mode, b.constantMin, b.constantMax, b.curveMultiplier, b.curveMin, b.curveMax),
                (a.mode, a.constantMin, a.constantMax, a.curveMultiplier, a.curveMin, a.curveMax));
            // Both systems were given the same template object, so this also shows that neither
            // way of setting the multiplier wrote into it.
            Assert.Equal(original, (template.constantMin, template.constantMax, template.curveMultiplier));
        }
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(2f, 0f)]
    public void Noise_pushes_particles_by_at_most_its_strength_times_its_position_amount(float strength, float amount)
    {
        ParticleSystem system = quiet();
        system.noise.enabled = true;
        system.noise.strength = new MinMaxCurve(strength);
        system.noise.positionAmount = new MinMaxCurve(amount);
        system.noise.scrollSpeed = 0.5f;
        // Ten separate places, so the particles sample the noise at different points and not all
        // at one.
        for (int i = 0; i < 10; i++) system.Emit(new ParticleSystem.EmitParams { position = new Vector3(i * 0.7f, i * 0.3f, 0f) }, 1);
        frames(60);

        // 60 frames make one second. With a strength of 2 and an amount of 0 the push is 0, and
        // then the particles must not move at all.
        float push = strength * amount, seconds = 60 * dt;
        Particle[] moved = particlesOf(system);
        // Matching by index needs the particles in the order they were emitted. That holds because
        // none die within this second, and only a death would move another particle into an
        // earlier place.
        for (int i = 0; i < moved.Length; i++)
        {
            Vector3 offset = moved[i].position - new Vector3(i * 0.7f, i * 0.3f, 0f);
            if (push == 0f) Assert.Equal(Vector3.Zero, offset);
            else Assert.InRange(offset.Length(), 0.05f * push * seconds, MathF.Sqrt(3f) * push * seconds + 1e-4f);
        }
    }

    [Fact]
    public void A_template_sets_the_modules_by_their_fields()
    {
        GameObject read = TemplateReader.read("""
            { "name": "sparks", "components": [ { "type": "ParticleSystem",
                "main": { "maxParticles": 40, "startLifetime": [3, 4], "startSpeed": 40, "startColor": [1, 0.5, 0], "simulationSpace": "World" },
                "emission": { "rateOverTime": 0, "bursts": [ { "time": 0.5, "count": [2, 6], "cycleCount": 3, "repeatInterval": 0.25 } ] },
                "limitVelocityOverLifetime": { "enabled": true, "dampen": 0, "multiplyDragByParticleVelocity": true } } ] }
            """u8, "fx/sparks.prefab");
        ParticleSystem system = read.GetComponent<ParticleSystem>()!;
        // A pair in the template becomes a range, as in [3, 4] for the lifetime, and a single
        // number a constant.
        Assert.Equal((40, 3f, 4f, 40f, ParticleSystemSimulationSpace.World), (system.main.maxParticles, system.main.startLifetime.constantMin,
            system.main.startLifetime.constantMax, system.main.startSpeed.constant, system.main.simulationSpace));
        // The template gives three colour channels, so alpha is filled in as 1.
        Assert.Equal(new Color(1f, 0.5f, 0f, 1f), system.main.startColor.color);
        ParticleSystem.Burst burst = Assert.Single(system.emission.bursts);
        // The pair given as count becomes the smallest and largest count, and the probability,
        // which the template leaves out, is 1.
        Assert.Equal((0.5f, 2, 6, 3, 0.25f, 1f), (burst.time, burst.minCount, burst.maxCount, burst.cycleCount, burst.repeatInterval, burst.probability));
        Assert.True(system.limitVelocityOverLifetime is { enabled: true, multiplyDragByParticleVelocity: true });

        // A misspelt field must stop the read with an error that names it; if it were skipped, the
        // burst would quietly keep its default time.
        var e = Assert.Throws<InvalidDataException>(() => TemplateReader.read("""
            { "name": "bad", "components": [ { "type": "ParticleSystem", "emission": { "bursts": [ { "tme": 1 } ] } } ] }
            """u8, "fx/bad.prefab"));
        Assert.Contains("a burst has no field 'tme'", e.Message, StringComparison.Ordinal);
    }
}
