/*
 * Exercises PrefabInstancePool, which hands out copies of a template under a string key together
 * with a callback that gives the copy back. Tests ask through request(), whose factory counts its
 * calls, so the counter tells a new copy from a reused one. The first tests follow instances
 * through return, clear and early death; the later ones check what happens to an instance at
 * hand-out: the set-up callback, particle stop actions and scene wind. The callback and the wind
 * source are static on the pool, and the base class calls reset after each test.
 */
using System.Numerics;
using Engine;

namespace Platform.Tests;

/// <summary>
/// Classes in one xUnit collection don't run in parallel with each other, which the static pool
/// needs.
/// </summary>
[Collection("Process-wide state")]
public sealed class PrefabInstancePoolTests : ElementsTestBase
{
    /// <summary>
    /// Goes up only when the pool calls the factory; xUnit makes a new class instance per test, so
    /// it starts at zero.
    /// </summary>
    int instantiations;

    GameObject template()
    {
        var t = new GameObject("template");
        new GameObject("child").transform.SetParent(t.transform, false);
        t.SetActive(false);
        return t;
    }

    /// <summary>
    /// The factory returns the template itself and the pool copies it, so several requests can
    /// share one prefab.
    /// </summary>
    PooledGameObject request(GameObject prefab, string key = "fx/spark.prefab") =>
        PrefabInstancePool.requestGameObject(key, () =>
        {
            instantiations++;
            return prefab;
        });

    [Fact]
    public void Returned_instances_come_back_last_returned_first_and_keep_their_pose()
    {
        GameObject prefab = template();
        PooledGameObject a = request(prefab), b = request(prefab);
        Assert.Equal(2, instantiations);
        Assert.True(a.gameObject.activeSelf);
        var holder = new GameObject("holder");
        a.gameObject.transform.SetParent(holder.transform, false);
        a.gameObject.transform.localPosition = new Vector3(1, 2, 3);

        // Returned a then b, so b is on top and must come out first. The return also takes a off
        // its holder while its local position stays (1, 2, 3).
        a.returnCallback();
        b.returnCallback();
        Assert.False(a.gameObject.activeSelf);
        Assert.Null(a.gameObject.transform.parent);
        Assert.Equal(new Vector3(1, 2, 3), a.gameObject.transform.localPosition);
        Assert.Equal(SceneManager.dontDestroyOnLoadSceneName, a.gameObject.scene.name);

        Assert.Same(b.gameObject, request(prefab).gameObject);
        Assert.Same(a.gameObject, request(prefab).gameObject);
        Assert.Equal(2, instantiations);
    }

    [Fact]
    public void An_instance_from_before_a_clear_is_destroyed_when_it_returns_and_clear_spares_those_in_use()
    {
        GameObject prefab = template();
        PooledGameObject inUse = request(prefab), pooled = request(prefab);
        pooled.returnCallback();

        PrefabInstancePool.clear();
        frames();
        Assert.True(pooled.gameObject.isDestroyed);
        Assert.False(inUse.gameObject.isDestroyed);

        // This one was handed out before the clear, so its return destroys it instead of filling
        // the emptied pool.
        inUse.returnCallback();
        frames();
        Assert.True(inUse.gameObject.isDestroyed);
        Assert.Equal(0, PrefabInstancePool.pooledCount("fx/spark.prefab"));
        Assert.NotSame(inUse.gameObject, request(prefab).gameObject);
    }

    [Fact]
    public void Dead_instances_are_ignored_on_return_and_dropped_from_the_top_of_a_list()
    {
        GameObject prefab = template();
        PooledGameObject a = request(prefab), b = request(prefab);
        a.returnCallback();
        b.returnCallback();
        EngineObject.DestroyImmediate(b.gameObject);

        // The dead top entry is dropped and a new copy made; the live one below stays for the next request.
        GameObject fresh = request(prefab).gameObject;
        Assert.NotSame(a.gameObject, fresh);
        // Two copies at the start and one in place of the dead entry make 3; a is still pooled and
        // serves the next request.
        Assert.Equal(3, instantiations);
        Assert.Same(a.gameObject, request(prefab).gameObject);
        // The pool is empty by now, so c is new; it dies while in use, and its return must not put
        // a dead entry in the list.
        PooledGameObject c = request(prefab);
        EngineObject.DestroyImmediate(c.gameObject);
        c.returnCallback();
        Assert.Equal(0, PrefabInstancePool.pooledCount("fx/spark.prefab"));
    }

    [Fact]
    public void Set_up_runs_at_every_hand_out_and_first_use_makes_particle_systems_never_stop_the_instance()
    {
        GameObject prefab = template();
        // Sits on the child to show that nested systems are found. Left at Destroy, the system
        // would remove its own object when it ends, and the pooled instance would come back
        // without it.
        prefab.transform.GetChild(0).gameObject.AddComponent<ParticleSystem>().main.stopAction = ParticleSystemStopAction.Destroy;
        var source = prefab.AddComponent<AudioSource>();
        source.clip = new AudioClip("whoosh", new float[44100], 1, 44100);
        var seen = new List<GameObject>();
        PrefabInstancePool.setupGameObjectBeforeUseCallback = seen.Add;

        PooledGameObject first = request(prefab);
        Assert.Equal(ParticleSystemStopAction.None, first.gameObject.GetComponentInChildren<ParticleSystem>()!.main.stopAction);
        first.returnCallback();
        var again = request(prefab);
        Assert.Equal([first.gameObject, first.gameObject], seen);
        Assert.True(again.gameObject.GetComponent<AudioSource>()!.isPlaying);
    }

    /// <summary>
    /// Each property keeps one object of its own, so Assert.Same can tell which one the pool
    /// picked. Getters that built a new curve on every read would break that comparison.
    /// </summary>
    sealed class Wind : ISceneWindVelocityCurves
    {
        public MinMaxCurve windVelocityX_curve { get; } = new(1f, AnimationCurve.Linear(0, 0, 1, 1));
        public MinMaxCurve windVelocityZ_curve { get; } = new(2f, AnimationCurve.Linear(0, 0, 1, 1));
        public MinMaxCurve windVelocityX_constant { get; } = new(3f);
        public MinMaxCurve windVelocityZ_constant { get; } = new(4f);
        public MinMaxCurve windVelocityX_twoCurves { get; } = new(1f, AnimationCurve.Constant(0, 1, 5), AnimationCurve.Constant(0, 1, 6));
        public MinMaxCurve windVelocityZ_twoCurves { get; } = new(1f, AnimationCurve.Constant(0, 1, 7), AnimationCurve.Constant(0, 1, 8));
        public MinMaxCurve windVelocityX_twoConstants { get; } = new(9f, 10f);
        public MinMaxCurve windVelocityZ_twoConstants { get; } = new(11f, 12f);
    }

    public static TheoryData<ParticleSystemCurveMode, string, string> windModes => new()
    {
        { ParticleSystemCurveMode.TwoCurves, nameof(Wind.windVelocityX_twoCurves), nameof(Wind.windVelocityZ_twoCurves) },
        { ParticleSystemCurveMode.TwoConstants, nameof(Wind.windVelocityX_twoConstants), nameof(Wind.windVelocityZ_twoConstants) },
        { ParticleSystemCurveMode.Constant, nameof(Wind.windVelocityX_constant), nameof(Wind.windVelocityZ_constant) },
        { ParticleSystemCurveMode.Curve, nameof(Wind.windVelocityX_curve), nameof(Wind.windVelocityZ_curve) },
    };

    [Theory]
    [MemberData(nameof(windModes))]
    public void A_wind_marker_gets_the_wind_curves_of_the_form_of_its_vertical_curve(ParticleSystemCurveMode mode, string x, string z)
    {
        var wind = new Wind();
        PrefabInstancePool.sceneWindVelocityCurves = () => wind;
        GameObject prefab = template();
        var system = prefab.AddComponent<ParticleSystem>();
        // The mode of y makes the choice: TwoConstants here, for example, selects
        // windVelocityX_twoConstants for x and windVelocityZ_twoConstants for z.
        system.velocityOverLifetime.y = new MinMaxCurve { mode = mode };
        prefab.AddComponent<ApplyWindToParticleSystem>();

        ParticleSystem.VelocityOverLifetimeModule velocity = request(prefab).gameObject.GetComponent<ParticleSystem>()!.velocityOverLifetime;
        Assert.True(velocity.enabled);
        Assert.Equal(ParticleSystemSimulationSpace.World, velocity.space);
        Assert.Same(typeof(Wind).GetProperty(x)!.GetValue(wind), velocity.x);
        Assert.Same(typeof(Wind).GetProperty(z)!.GetValue(wind), velocity.z);
    }

    /// <summary>A steady wind: each form gives a speed, or a range of speeds, of its own along X and along Z.</summary>
    sealed class SteadyWind : ISceneWindVelocityCurves
    {
        /// <summary>
        /// A curve's speed is its multiplier times its value: 2 x 1.5 = 3 along X and 1 x -1 = -1
        /// along Z, the numbers in the test's Curve row.
        /// </summary>
        public MinMaxCurve windVelocityX_curve { get; } = new(2f, AnimationCurve.Constant(0, 1, 1.5f));
        public MinMaxCurve windVelocityZ_curve { get; } = new(1f, AnimationCurve.Constant(0, 1, -1f));
        public MinMaxCurve windVelocityX_constant { get; } = new(5f);
        public MinMaxCurve windVelocityZ_constant { get; } = new(-2f);
        public MinMaxCurve windVelocityX_twoCurves { get; } = new(1f, AnimationCurve.Constant(0, 1, 4f), AnimationCurve.Constant(0, 1, 6f));
        public MinMaxCurve windVelocityZ_twoCurves { get; } = new(1f, AnimationCurve.Constant(0, 1, -3f), AnimationCurve.Constant(0, 1, -3f));
        public MinMaxCurve windVelocityX_twoConstants { get; } = new(7f, 9f);
        public MinMaxCurve windVelocityZ_twoConstants { get; } = new(-4f, -4f);
    }

    [Theory]
    [InlineData(ParticleSystemCurveMode.Curve, 3f, 3f, -1f)]
    [InlineData(ParticleSystemCurveMode.Constant, 5f, 5f, -2f)]
    [InlineData(ParticleSystemCurveMode.TwoCurves, 4f, 6f, -3f)]
    [InlineData(ParticleSystemCurveMode.TwoConstants, 7f, 9f, -4f)]
    public void The_scene_wind_carries_the_particles_of_a_turned_local_emitter_along_the_world_axes(
        ParticleSystemCurveMode mode, float minX, float maxX, float z)
    {
        PrefabInstancePool.sceneWindVelocityCurves = () => new SteadyWind();
        GameObject prefab = template();
        var system = prefab.AddComponent<ParticleSystem>();
        // No start speed, no emission and no shape leave the wind as the only thing that moves the
        // particles, and a life of 100 seconds outlasts the run.
        system.main.startSpeed = new MinMaxCurve(0f);
        system.main.startLifetime = new MinMaxCurve(100f);
        system.emission.rateOverTime = new MinMaxCurve(0f);
        system.shape.enabled = false;
        system.velocityOverLifetime.y = new MinMaxCurve { mode = mode };
        prefab.AddComponent<ApplyWindToParticleSystem>();

        ParticleSystem used = request(prefab).gameObject.GetComponent<ParticleSystem>()!;
        // Turned a quarter about Y, so wind taken along the emitter's own axes would push along
        // the wrong world axis and fail. The offset of 10 is subtracted again below.
        used.transform.SetPositionAndRotation(new Vector3(10f, 0f, 0f), Rotations.Euler(0f, 90f, 0f));
        used.Emit(20);
        frames(30);

        var particles = new Particle[used.particleCount];
        used.GetParticles(particles);
        Assert.Equal(20, particles.Length);
        // Half a second, so the Constant row moves 5 x 0.5 = 2.5 along X and -2 x 0.5 = -1 along
        // Z, and TwoConstants lands between 3.5 and 4.5 along X.
        float seconds = 30 * (1f / 60f);
        var xs = new HashSet<float>();
        foreach (Particle p in particles)
        {
            Vector3 moved = Vector3.Transform(p.position, used.simulationToWorld) - new Vector3(10f, 0f, 0f);
            Assert.InRange(moved.X, minX * seconds - 1e-3f, maxX * seconds + 1e-3f);
            Assert.Equal(0f, moved.Y, 3);
            Assert.Equal(z * seconds, moved.Z, 3);
            xs.Add(moved.X);
        }

        // A random form picks each particle's own speed between its two ends.
        Assert.Equal(minX == maxX, xs.Count == 1);
    }
}
