using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Engine;

/// <summary>A particle of a <see cref="ParticleSystem"/>, in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 position;
    /// <summary>The particle's own velocity, without what the velocity-over-lifetime module adds.</summary>
    public Vector3 velocity;
    /// <summary>What the velocity-over-lifetime module added in the last step.</summary>
    public Vector3 animatedVelocity;
    public float remainingLifetime;
    public float startLifetime;
    public float startSize;
    public Color startColor;
    /// <summary>The particle's own pick, 0..1, between the two forms of the random values over its life.</summary>
    public float randomValue;

    public readonly Vector3 totalVelocity => velocity + animatedVelocity;

    /// <summary>How far through its life the particle is, 0..1.</summary>
    public readonly float age => startLifetime > 0f ? 1f - remainingLifetime / startLifetime : 1f;

    /// <summary>The size it is drawn at now: the start size times the system's size over lifetime.</summary>
    public readonly float GetCurrentSize(ParticleSystem system) =>
        system.sizeOverLifetime.enabled ? startSize * system.sizeOverLifetime.size.Evaluate(age, randomValue) : startSize;

    /// <summary>The colour it is drawn in now: the start colour times the system's colour over lifetime.</summary>
    public readonly Color GetCurrentColor(ParticleSystem system) =>
        system.colorOverLifetime.enabled ? startColor * system.colorOverLifetime.color.Evaluate(age, randomValue) : startColor;
}

public sealed partial class ParticleSystem
{
    /// <summary>Values for <see cref="Emit(EmitParams, int)"/> that replace the system's own for the emitted particles.</summary>
    public struct EmitParams
    {
        Vector3 _position, _velocity;
        float _startLifetime, _startSize;
        Color _startColor;
        internal bool hasPosition, hasVelocity, hasStartLifetime, hasStartSize, hasStartColor;

        /// <summary>Where the particle starts, in the simulation space; the shape is not applied unless <see cref="applyShapeToPosition"/>.</summary>
        public Vector3 position
        {
            readonly get => _position;
            set { _position = value; hasPosition = true; }
        }

        public Vector3 velocity
        {
            readonly get => _velocity;
            set { _velocity = value; hasVelocity = true; }
        }

        public float startLifetime
        {
            readonly get => _startLifetime;
            set { _startLifetime = value; hasStartLifetime = true; }
        }

        public float startSize
        {
            readonly get => _startSize;
            set { _startSize = value; hasStartSize = true; }
        }

        public Color startColor
        {
            readonly get => _startColor;
            set { _startColor = value; hasStartColor = true; }
        }

        /// <summary>Adds the shape's start point to <see cref="position"/>.</summary>
        public bool applyShapeToPosition { readonly get; set; }
    }

    // Running systems in the order they started running: the order they are stepped in, so one seed gives one result.
    internal static List<ParticleSystem> runningSystems => GameWorld.current.runningSystems;

    /// <summary>Whether a camera of <paramref name="cullingMask"/> draws the system's particles: it has some, on a layer the camera sees.</summary>
    internal bool isDrawnByMask(int cullingMask) => particleCount > 0 && (cullingMask & (1 << gameObject.layer)) != 0;

    /// <summary>Whether a camera of <paramref name="cullingMask"/> would draw any running system's particles.</summary>
    internal static bool anyDrawnByMask(int cullingMask)
    {
        List<ParticleSystem> systems = runningSystems;
        for (int i = 0; i < systems.Count; i++)
        {
            if (systems[i].isDrawnByMask(cullingMask)) return true;
        }

        return false;
    }

    /// <summary>How deep sub-emitters may trigger one another in one emission.</summary>
    const int maxSubEmitterDepth = 4;

    /// <summary>The step scratch and emission depth of the world this system runs in.</summary>
    ParticleStepScratch scratch => world.particleStep;

    Particle[] particles = [];
    int count;
    double timeEmission;
    double distanceEmission;
    Vector3 lastWorldPosition;
    bool hasLastWorldPosition;
    int[] burstCycles = [];
    // Set while this system steps its particles: a chain of sub-emitters leading back here emits nothing into it then.
    bool stepping;
    readonly List<Light> lightObjects = new();

    internal ReadOnlySpan<Particle> aliveParticles => particles.AsSpan(0, count);

    /// <summary>Where the live particles lie, when known (see <see cref="ParticleSpread"/>).</summary>
    internal ParticleSpread spread;

    /// <summary>The largest start size (its size) of any particle emitted: no live particle's is larger.</summary>
    internal float largestStartSize;

    /// <summary>Copies the live particles into <paramref name="into"/>; returns how many it copied.</summary>
    public int GetParticles(Particle[] into)
    {
        int n = Math.Min(into.Length, count);
        Array.Copy(particles, into, n);
        return n;
    }

    /// <summary>Emits <paramref name="count"/> particles now, from the shape with the start values; 0 or less emits nothing.</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        var none = new EmitParams();
        emitMany(count, in none, useParams: false);
    }

    /// <summary>Emits <paramref name="count"/> particles now with the values set in <paramref name="emitParams"/>.</summary>
    public void Emit(EmitParams emitParams, int count)
    {
        if (count <= 0) return;
        emitMany(count, in emitParams, useParams: true);
    }

    internal override void onRunningChanged(bool isRunning)
    {
        if (isRunning) world.runningSystems.Add(this);
        else world.runningSystems.Remove(this);
    }

    /// <summary>One step of every running system, in the order they started running (after the frame's late update).</summary>
    internal static void simulateRunning(float deltaTime)
    {
        // A stop action may disable or destroy a system: walk a stable count, skipping the ones gone.
        for (int i = 0; i < runningSystems.Count; i++)
        {
            ParticleSystem system = runningSystems[i];
            system.simulate(deltaTime);
            if (i < runningSystems.Count && runningSystems[i] != system) i--;
        }
    }

    /// <summary>Back to no running systems (engine resets).</summary>
    internal static void resetAll()
    {
        GameWorld.process.runningSystems.Clear();
        GameWorld.process.particleStep.subEmitterDepth = 0;
        GameWorld.process.particleStores.clear();
        childrenScratch.Clear();
    }

    void restart()
    {
        time = 0f;
        timeEmission = 0;
        distanceEmission = 0;
        hasLastWorldPosition = false;
        Array.Clear(burstCycles);
    }

    /// <summary>A store of at least <paramref name="length"/> particles (and at most the maximum, unless its class holds more) holding the living ones: one another system left, or a new one; the outgrown one is left for others.</summary>
    void grow(int length)
    {
        var shelf = world.particleStores;
        var grown = shelf.take(length, main.maxParticles) ?? new Particle[length];
        Array.Copy(particles, grown, count);
        shelf.give(particles);
        particles = grown;
    }

    /// <summary>
    /// Grows the store to hold <paramref name="needed"/> particles: through powers of two up to the maximum, so a warm
    /// system emits without allocating, and every system of an effect walks the same lengths whatever its first
    /// emission, each taking the stores others left. A system whose emission over time will hold more than that
    /// (<see cref="steadyCount"/>) goes straight to the length it would end its walk at, and leaves no shorter stores
    /// on the way: a wingtip trail's first growth takes its 800 at once instead of six stores from 16 to 512.
    /// </summary>
    void growFor(int needed) =>
        grow(Math.Min(main.maxParticles, ParticleStoreShelf.sizeClass(Math.Max(Math.Max(needed, steadyCount()), Math.Max(16, particles.Length * 2)))));

    /// <summary>
    /// How many particles the emission over time holds once it has run a whole life at the rate it has now: the mean
    /// rate times the mean lifetime, up to the maximum. Only constant rates and lifetimes tell it; a curve, or
    /// emission switched off, tells nothing (0).
    /// </summary>
    int steadyCount()
    {
        if (!emission.enabled) return 0;
        float rate = meanOfConstants(emission.rateOverTimeForStep), lifetime = meanOfConstants(main.startLifetime);
        if (!(rate > 0f) || !(lifetime > 0f)) return 0;
        float held = MathF.Ceiling(rate * lifetime);
        return held < main.maxParticles ? (int)held : main.maxParticles;
    }

    /// <summary>The mean of a constant or of two constants; 0 for the curve forms.</summary>
    static float meanOfConstants(MinMaxCurve value) => value.mode switch
    {
        ParticleSystemCurveMode.Constant => value.constantMax,
        ParticleSystemCurveMode.TwoConstants => 0.5f * (value.constantMin + value.constantMax),
        _ => 0f,
    };

    /// <summary>A destroyed system's store goes to the systems made after it.</summary>
    protected override void OnDestroy() => giveStoreBack();

    /// <summary>
    /// Leaves the store, and its particles, to the world's shelf: a destroyed system's, and a disabled one's, which a
    /// pool of effects keeps idle until it is taken again (and which then grows into whatever store the shelf has).
    /// </summary>
    void giveStoreBack()
    {
        count = 0;
        // Within its own step (a sub-emitter's stop action) the store is still being walked: it stays.
        if (stepping) return;
        var store = particles;
        particles = [];
        world.particleStores.give(store);
    }

    void clearParticles()
    {
        count = 0;
        timeEmission = 0;
        distanceEmission = 0;
    }

    /// <summary>Advances this system by <paramref name="deltaTime"/> scaled seconds: the particles, then new ones, then its lights.</summary>
    internal void simulate(float deltaTime)
    {
        float dt = deltaTime * main.simulationSpeed;
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        // A maximum lowered below the particles alive drops the newest ones.
        if (count > main.maxParticles) count = main.maxParticles;
        stepping = true;
        try
        {
            updateParticles(dt);
        }
        finally
        {
            stepping = false;
        }

        if (playing) advanceAndEmit(dt);
        if (lights.enabled || lightObjects.Count > 0) updateLights();
        if (playing && !main.loop && time >= main.duration && count == 0) finish();
    }

    void finish()
    {
        playing = false;
        switch (main.stopAction)
        {
            case ParticleSystemStopAction.Disable:
                gameObject.SetActive(false);
                break;
            case ParticleSystemStopAction.Destroy:
                Destroy(gameObject);
                break;
        }
    }

    // ----- emission -----

    void advanceAndEmit(float dt)
    {
        float duration = main.duration > 0f ? main.duration : 0f;
        float before = time;
        time += dt;
        bool emitting = emission.enabled;
        if (emitting && !main.loop && before >= duration) emitting = false;
        if (emitting)
        {
            float emitDt = !main.loop && time > duration ? Math.Max(0f, duration - before) : dt;
            float rate = emission.rateOverTimeForStep.Evaluate(duration > 0f ? Math.Clamp(before / duration, 0f, 1f) : 0f, Random.value);
            timeEmission = accumulate(timeEmission, rate * emitDt);
        }

        Vector3 here = transform.position;
        if (emitting && hasLastWorldPosition)
        {
            float perMetre = emission.rateOverDistanceForStep.Evaluate(duration > 0f ? Math.Clamp(before / duration, 0f, 1f) : 0f, Random.value);
            if (perMetre > 0f && float.IsFinite(perMetre)) distanceEmission = accumulate(distanceEmission, perMetre * Vector3.Distance(here, lastWorldPosition));
        }

        lastWorldPosition = here;
        hasLastWorldPosition = true;
        emitWhole(ref timeEmission);
        emitWhole(ref distanceEmission);
        if (emitting) emitBursts();
        if (main.loop && duration > 0f && time >= duration)
        {
            time %= duration;
            Array.Clear(burstCycles);
            // Bursts due early in the new cycle (a step longer than what was left of the old one).
            if (emitting) emitBursts();
        }
        else if (!main.loop && time > duration)
        {
            time = duration;
        }
    }

    /// <summary>Adds particles owed; a rate or count that is negative or not finite adds nothing.</summary>
    static double accumulate(double owed, float more) => more > 0f && float.IsFinite(more) ? owed + more : owed;

    void emitWhole(ref double owed)
    {
        // A tiny allowance keeps a sum of steps that lands exactly on a whole particle from losing it to rounding.
        double whole = Math.Floor(owed + 1e-6);
        if (whole < 1) return;
        owed = Math.Max(0, owed - whole);
        int free = main.maxParticles - count;
        emit(whole >= free ? free : (int)whole);
        // A full system drops what it cannot hold instead of owing it for later.
        if (whole >= free) owed = Math.Min(owed, 1);
    }

    void emitBursts()
    {
        Burst[] bursts = emission.burstsInPlace;
        if (burstCycles.Length != bursts.Length) burstCycles = new int[bursts.Length];
        for (int i = 0; i < bursts.Length; i++)
        {
            Burst burst = bursts[i];
            int cycles = burst.cycleCount;
            if (cycles < 0 || !float.IsFinite(burst.time) || burst.time > time) continue;
            float interval = burst.repeatInterval;
            int due;
            if (cycles == 1 || !(interval > 0f) || !float.IsFinite(interval)) due = 1;
            else
            {
                double elapsed = Math.Floor((time - burst.time) / (double)interval) + 1;
                due = elapsed >= int.MaxValue ? int.MaxValue : (int)elapsed;
                if (cycles > 0) due = Math.Min(due, cycles);
            }

            int fire = due - burstCycles[i];
            if (fire <= 0) continue;
            burstCycles[i] = due;
            // Each emission asks at least one particle of the system, so more than it can hold is never owed.
            fire = Math.Min(fire, main.maxParticles + 1);
            for (int k = 0; k < fire; k++)
            {
                if (burst.probability < 1f && !(Random.value <= burst.probability)) continue;
                emit(burstCount(burst));
            }
        }
    }

    static int burstCount(in Burst burst)
    {
        if (burst.count == null) return 0;
        float n = MathF.Round(burst.count.Evaluate(0f, Random.value));
        return n >= 1f && float.IsFinite(n) ? (n >= int.MaxValue ? int.MaxValue : (int)n) : 0;
    }

    void emit(int n)
    {
        if (n <= 0) return;
        var none = new EmitParams();
        emitMany(n, in none, useParams: false);
    }

    void emitMany(int n, in EmitParams emitParams, bool useParams)
    {
        int max = main.maxParticles;
        if (n > max - count) n = max - count;
        if (n <= 0) return;
        if (particles.Length < count + n) growFor(count + n);
        bool world = main.simulationSpace == ParticleSystemSimulationSpace.World;
        Matrix4x4 emitterToSimulation = world ? emitterMatrix() : localEmitterMatrix();
        float normalized = main.duration > 0f ? Math.Clamp(time / main.duration, 0f, 1f) : 0f;
        for (int k = 0; k < n; k++)
        {
            // A birth chain that led back here may have added particles meanwhile: the maximum holds, and the store grows.
            if (count >= max) break;
            if (count == particles.Length) growFor(count + 1);
            (Vector3 point, Vector3 direction) = shapePoint();
            ref Particle p = ref particles[count];
            p = default;
            p.position = useParams && emitParams.hasPosition
                ? emitParams.position + (emitParams.applyShapeToPosition ? Vector3.Transform(point, emitterToSimulation) - Vector3.Transform(Vector3.Zero, emitterToSimulation) : Vector3.Zero)
                : Vector3.Transform(point, emitterToSimulation);
            float speed = main.startSpeed.Evaluate(normalized, Random.value);
            p.velocity = useParams && emitParams.hasVelocity ? emitParams.velocity : Vector3.TransformNormal(direction, emitterToSimulation) * speed;
            float lifetime = useParams && emitParams.hasStartLifetime ? emitParams.startLifetime : main.startLifetime.Evaluate(normalized, Random.value);
            p.startLifetime = p.remainingLifetime = float.IsFinite(lifetime) && lifetime > 0f ? lifetime : 0f;
            p.startSize = useParams && emitParams.hasStartSize ? emitParams.startSize : main.startSize.Evaluate(normalized, Random.value);
            p.startColor = useParams && emitParams.hasStartColor ? emitParams.startColor : main.startColor.Evaluate(normalized, Random.value);
            p.randomValue = Random.value;
            // A particle without a life would never be seen: it is not kept.
            if (p.startLifetime <= 0f) continue;
            count++;
            spread.add(p.position);
            float size = MathF.Abs(p.startSize);
            if (size > largestStartSize) largestStartSize = size;
            if (subEmitter.enabled && subEmitters.Count > 0)
            {
                // A chain that leads back here may grow this store and leave the old one to another system in the
                // chain: the sub-emitters read the newborn from a copy of its own, not from the store.
                Particle born = p;
                triggerSubEmitters(ParticleSystemSubEmitterType.Birth, in born);
            }
        }
    }

    /// <summary>The emitter's frame in world space, with the scale its scaling mode takes.</summary>
    Matrix4x4 emitterMatrix()
    {
        Transform t = transform;
        Vector3 scale = main.scalingMode switch
        {
            ParticleSystemScalingMode.Hierarchy => t.lossyScale,
            ParticleSystemScalingMode.Local => t.localScale,
            _ => Vector3.One,
        };
        return Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
    }

    /// <summary>The emitter's frame in its own simulation space: the scale only.</summary>
    Matrix4x4 localEmitterMatrix() => main.scalingMode switch
    {
        ParticleSystemScalingMode.Hierarchy => Matrix4x4.CreateScale(transform.lossyScale),
        ParticleSystemScalingMode.Local => Matrix4x4.CreateScale(transform.localScale),
        _ => Matrix4x4.Identity,
    };

    /// <summary>Simulation space to world space, for drawing and for sub-emitters.</summary>
    internal Matrix4x4 simulationToWorld => main.simulationSpace == ParticleSystemSimulationSpace.World
        ? Matrix4x4.Identity
        : Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);

    /// <summary>A start point and direction of the shape, in the emitter's frame.</summary>
    (Vector3 point, Vector3 direction) shapePoint()
    {
        ShapeModule s = shape;
        if (!s.enabled) return (Vector3.Zero, Vector3.UnitZ);
        float radius = s.radius;
        float inner = 1f - Math.Clamp(s.radiusThickness, 0f, 1f);
        Vector3 point, direction;
        switch (s.shapeType)
        {
            case ParticleSystemShapeType.Sphere:
            case ParticleSystemShapeType.Hemisphere:
            {
                direction = Random.onUnitSphere;
                if (s.shapeType == ParticleSystemShapeType.Hemisphere && direction.Z < 0f) direction.Z = -direction.Z;
                point = direction * radius * (inner + (1f - inner) * MathF.Cbrt(Random.value));
                break;
            }
            case ParticleSystemShapeType.Box:
                point = new Vector3(Random.Range(-0.5f, 0.5f), Random.Range(-0.5f, 0.5f), Random.Range(-0.5f, 0.5f));
                direction = Vector3.UnitZ;
                break;
            case ParticleSystemShapeType.Circle:
            {
                float angle = Random.Range(0f, 2f * MathF.PI);
                direction = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
                point = direction * radius * (inner + (1f - inner) * MathF.Sqrt(Random.value));
                break;
            }
            case ParticleSystemShapeType.Edge:
                point = new Vector3(Random.Range(-radius, radius), 0f, 0f);
                direction = Vector3.UnitY;
                break;
            case ParticleSystemShapeType.MeshRenderer:
            {
                Vector3[]? vertices = s.meshRenderer?.GetComponent<MeshFilter>()?.sharedMesh?.vertices;
                point = vertices is { Length: > 0 } ? vertices[Random.Range(0, vertices.Length)] : Vector3.Zero;
                direction = point.LengthSquared() > 0f ? Vector3.Normalize(point) : Vector3.UnitZ;
                break;
            }
            default:
            {
                // A cone along +Z: the start point on its base disc, the direction tilted outwards by up to its angle.
                float angle = Random.Range(0f, 2f * MathF.PI);
                float r = inner + (1f - inner) * MathF.Sqrt(Random.value);
                var across = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
                point = new Vector3(across * radius, 0f);
                float tilt = Math.Clamp(s.angle, 0f, 90f) * (MathF.PI / 180f);
                float sin = MathF.Sin(tilt * r);
                direction = new Vector3(across.X == 0f && across.Y == 0f ? Vector2.Zero : Vector2.Normalize(across) * sin, MathF.Cos(tilt * r));
                break;
            }
        }

        if (s.randomDirectionAmount > 0f)
        {
            direction = Vector3.Lerp(direction, Random.onUnitSphere, Math.Clamp(s.randomDirectionAmount, 0f, 1f));
            direction = direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : Vector3.UnitZ;
        }

        if (s.rotation != Vector3.Zero)
        {
            Quaternion q = Rotations.Euler(s.rotation);
            point = Vector3.Transform(point, q);
            direction = Vector3.Transform(direction, q);
        }

        if (s.shapeType == ParticleSystemShapeType.Box || s.scale != Vector3.One) point *= s.scale;
        return (point + s.position, direction);
    }

    // ----- the particles' step -----

    /// <summary>A module value for one step: constants are read once per system, not once per particle.</summary>
    readonly struct StepValue(MinMaxCurve curve)
    {
        readonly MinMaxCurve curve = curve;
        readonly bool constants = curve.mode is ParticleSystemCurveMode.Constant or ParticleSystemCurveMode.TwoConstants;
        readonly float min = curve.mode == ParticleSystemCurveMode.TwoConstants ? curve.constantMin : curve.constantMax;
        readonly float span = curve.mode == ParticleSystemCurveMode.TwoConstants ? curve.constantMax - curve.constantMin : 0f;

        /// <summary>The same value for every particle: a constant, or two equal constants.</summary>
        public bool uniform => constants && span == 0f;

        /// <summary>The value of a <see cref="uniform"/> one, by the same sum as each particle's (a −0 comes out +0).</summary>
        public float value => min + span * 0f;

        /// <summary>Writes each live particle's value into <paramref name="into"/>, with one test of the form for them all.</summary>
        public void fill(Span<float> into, ReadOnlySpan<float> ages, ReadOnlySpan<float> randomValues)
        {
            if (!constants)
            {
                curve.evaluateCurvesEach(ages, randomValues, into);
                return;
            }

            for (int i = 0; i < into.Length; i++) into[i] = min + span * randomValues[i];
        }
    }


    // Set while some particle may hold a velocity the velocity module added, so turning the module off clears it once.
    bool hasAnimatedVelocity;

    /// <summary>
    /// Ages the particles and moves them. Each module runs as its own pass over the live particles with its settings
    /// read once; a particle's own sums are the same, in the same order, as one pass doing every module in turn.
    /// </summary>
    void updateParticles(float dt)
    {
        if (count == 0) return;
        if (scratch.ages is null || scratch.ages.Length < count)
        {
            int length = Math.Max(count, Math.Max(64, (scratch.ages?.Length ?? 0) * 2));
            scratch.ages = new float[length];
            scratch.randomValues = new float[length];
            scratch.first = new float[length];
            scratch.second = new float[length];
            scratch.third = new float[length];
        }

        if (stepInOneWalk(dt)) return;
        spread = ParticleSpread.unknown;
        removeDead(dt);
        if (count == 0) return;
        Span<Particle> alive = particles.AsSpan(0, count);
        ReadOnlySpan<float> ages = scratch.ages!.AsSpan(0, count), randomValues = scratch.randomValues!.AsSpan(0, count);
        bool world = main.simulationSpace == ParticleSystemSimulationSpace.World;
        Quaternion rotation = transform.rotation;
        Quaternion toLocal = Quaternion.Conjugate(rotation);
        Vector3 gravity = Physics.gravity;
        if (!world) gravity = Vector3.Transform(gravity, toLocal);
        applyGravity(alive, ages, randomValues, new StepValue(main.gravityModifier), gravity, dt);
        if (velocityOverLifetime.enabled)
        {
            bool velocityInWorld = velocityOverLifetime.space == ParticleSystemSimulationSpace.World;
            Quaternion velocityRotation = velocityInWorld == world ? Quaternion.Identity : velocityInWorld ? toLocal : rotation;
            animateVelocity(alive, ages, randomValues, velocityRotation);
            hasAnimatedVelocity = true;
        }
        else if (hasAnimatedVelocity)
        {
            foreach (ref Particle p in alive) p.animatedVelocity = Vector3.Zero;
            hasAnimatedVelocity = false;
        }

        if (limitVelocityOverLifetime.enabled) limitVelocities(alive, ages, randomValues, dt);
        if (noise.enabled) moveWithNoise(alive, ages, randomValues, dt);
        else
        {
            foreach (ref Particle p in alive) p.position += (p.velocity + p.animatedVelocity) * dt;
        }
    }

    /// <summary>
    /// The common step in one walk over the particles: when no module's value differs from particle to particle, no
    /// death sets off a sub-emitter and no speed limit applies, each survivor takes the same sums, in the same order,
    /// as in the module-by-module passes (lifetime, gravity, velocity over lifetime, then the move with its noise),
    /// without noting ages or walking the particles once a module. False, with nothing done, when the step needs
    /// the passes.
    /// </summary>
    bool stepInOneWalk(float dt)
    {
        var gravityModifier = new StepValue(main.gravityModifier);
        if (!gravityModifier.uniform || limitVelocityOverLifetime.enabled || (subEmitter.enabled && subEmitters.Count > 0)) return false;
        bool animate = velocityOverLifetime.enabled;
        StepValue vx = new(velocityOverLifetime.x), vy = new(velocityOverLifetime.y), vz = new(velocityOverLifetime.z);
        if (animate && !(vx.uniform && vy.uniform && vz.uniform)) return false;
        bool noisy = noise.enabled;
        StepValue strength = new(noise.strength), amount = new(noise.positionAmount);
        if (noisy && !(strength.uniform && amount.uniform)) return false;

        bool world = main.simulationSpace == ParticleSystemSimulationSpace.World;
        Quaternion rotation = transform.rotation;
        Quaternion toLocal = Quaternion.Conjugate(rotation);
        Vector3 gravity = Physics.gravity;
        if (!world) gravity = Vector3.Transform(gravity, toLocal);
        float pull = gravityModifier.value;
        Vector3 change = gravity * (pull * dt);
        Vector3 animated = Vector3.Zero;
        if (animate)
        {
            bool velocityInWorld = velocityOverLifetime.space == ParticleSystemSimulationSpace.World;
            Quaternion velocityRotation = velocityInWorld == world ? Quaternion.Identity : velocityInWorld ? toLocal : rotation;
            animated = new Vector3(vx.value, vy.value, vz.value);
            if (!velocityRotation.IsIdentity) animated = Vector3.Transform(animated, velocityRotation);
        }

        var walk = new OneWalk
        {
            dt = dt,
            change = change,
            pull = pull,
            animated = animated,
            animate = animate,
            clearAnimated = !animate && hasAnimatedVelocity,
            push = noisy ? strength.value * amount.value : 0f,
            frequency = noise.frequency,
            scrolls = noisy ? turbulenceScrolls((float)(Time.timeAsDouble * noise.scrollSpeed)) : default,
        };
        count = walk.step(particles.AsSpan(0, count));
        spread = world ? walk.spread : ParticleSpread.unknown;
        // The passes change the flag only when some particle is left after the deaths.
        if (count > 0) hasAnimatedVelocity = animate;
        return true;
    }

    /// <summary>
    /// The one walk's values, read once a step, the walk itself, and the box it makes of where the survivors lie;
    /// the live count is a local of the walk, written back to the system once.
    /// </summary>
    struct OneWalk
    {
        public float dt, pull, push, frequency;
        public Vector3 change, animated;
        public bool animate, clearAnimated;
        public Vector128<float> scrolls;

        /// <summary>Where the survivors lie after the walk.</summary>
        public ParticleSpread spread;

        /// <summary>Steps the live particles; the dead leave, the last taking each one's place. Returns how many live.</summary>
        public int step(Span<Particle> alive)
        {
            ParticleSpread survivors = ParticleSpread.none;
            int live = alive.Length, i = 0;
            while (i < live)
            {
                ref Particle p = ref alive[i];
                p.remainingLifetime -= dt;
                if (p.remainingLifetime <= 0f)
                {
                    // The last particle takes the place of the dead one and is stepped next, as in the passes.
                    p = alive[--live];
                    continue;
                }

                if (pull != 0f) p.velocity += change;
                if (animate) p.animatedVelocity = animated;
                else if (clearAnimated) p.animatedVelocity = Vector3.Zero;
                Vector3 step = p.velocity + p.animatedVelocity;
                if (push != 0f) step += turbulence(p.position, push, frequency, scrolls);
                Vector3 moved = p.position + step * dt;
                p.position = moved;
                survivors.widen(moved);
                i++;
            }

            spread = survivors;
            return live;
        }
    }

    /// <summary>Takes <paramref name="dt"/> off every life; the dead leave, and the survivors' ages and random values are noted.</summary>
    void removeDead(float dt)
    {
        bool deaths = subEmitter.enabled && subEmitters.Count > 0;
        Particle[] store = particles;
        float[] ages = scratch.ages!, randomValues = scratch.randomValues!;
        int i = 0;
        while (i < count)
        {
            ref Particle p = ref store[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0f)
            {
                if (deaths) triggerSubEmitters(ParticleSystemSubEmitterType.Death, in p);
                // The last particle takes the place of the dead one: no shifting, no allocation.
                store[i] = store[--count];
                continue;
            }

            ages[i] = 1f - p.remainingLifetime / p.startLifetime;
            randomValues[i] = p.randomValue;
            i++;
        }
    }

    void applyGravity(Span<Particle> alive, ReadOnlySpan<float> ages, ReadOnlySpan<float> randomValues, StepValue gravityModifier, Vector3 gravity, float dt)
    {
        if (gravityModifier.uniform)
        {
            float pull = gravityModifier.value;
            if (pull == 0f) return;
            Vector3 change = gravity * (pull * dt);
            foreach (ref Particle p in alive) p.velocity += change;
            return;
        }

        Span<float> pulls = scratch.first!.AsSpan(0, alive.Length);
        gravityModifier.fill(pulls, ages, randomValues);
        for (int i = 0; i < alive.Length; i++)
        {
            float pull = pulls[i];
            if (pull != 0f) alive[i].velocity += gravity * (pull * dt);
        }
    }

    void animateVelocity(Span<Particle> alive, ReadOnlySpan<float> ages, ReadOnlySpan<float> randomValues, Quaternion velocityRotation)
    {
        StepValue vx = new(velocityOverLifetime.x), vy = new(velocityOverLifetime.y), vz = new(velocityOverLifetime.z);
        bool turn = !velocityRotation.IsIdentity;
        if (vx.uniform && vy.uniform && vz.uniform)
        {
            var animated = new Vector3(vx.value, vy.value, vz.value);
            if (turn) animated = Vector3.Transform(animated, velocityRotation);
            foreach (ref Particle p in alive) p.animatedVelocity = animated;
            return;
        }

        int n = alive.Length;
        Span<float> xs = scratch.first!.AsSpan(0, n), ys = scratch.second!.AsSpan(0, n), zs = scratch.third!.AsSpan(0, n);
        vx.fill(xs, ages, randomValues);
        vy.fill(ys, ages, randomValues);
        vz.fill(zs, ages, randomValues);
        for (int i = 0; i < n; i++)
        {
            var animated = new Vector3(xs[i], ys[i], zs[i]);
            alive[i].animatedVelocity = turn ? Vector3.Transform(animated, velocityRotation) : animated;
        }
    }

    void limitVelocities(Span<Particle> alive, ReadOnlySpan<float> ages, ReadOnlySpan<float> randomValues, float dt)
    {
        LimitVelocityOverLifetimeModule m = limitVelocityOverLifetime;
        int n = alive.Length;
        Span<float> drags = scratch.first!.AsSpan(0, n), limits = scratch.second!.AsSpan(0, n);
        new StepValue(m.drag).fill(drags, ages, randomValues);
        if (m.multiplyDragByParticleSize)
        {
            if (sizeOverLifetime.enabled)
            {
                Span<float> sizes = scratch.third!.AsSpan(0, n);
                new StepValue(sizeOverLifetime.size).fill(sizes, ages, randomValues);
                for (int i = 0; i < n; i++) drags[i] *= alive[i].startSize * sizes[i];
            }
            else
            {
                for (int i = 0; i < n; i++) drags[i] *= alive[i].startSize;
            }
        }

        new StepValue(m.limit).fill(limits, ages, randomValues);
        float dampen = Math.Clamp(m.dampen, 0f, 1f);
        bool dragBySpeed = m.multiplyDragByParticleVelocity;
        for (int i = 0; i < n; i++) limitVelocity(ref alive[i], limits[i], dampen, drags[i], dragBySpeed, dt);
    }

    void moveWithNoise(Span<Particle> alive, ReadOnlySpan<float> ages, ReadOnlySpan<float> randomValues, float dt)
    {
        int n = alive.Length;
        Span<float> pushes = scratch.first!.AsSpan(0, n), amounts = scratch.second!.AsSpan(0, n);
        new StepValue(noise.strength).fill(pushes, ages, randomValues);
        new StepValue(noise.positionAmount).fill(amounts, ages, randomValues);
        float frequency = noise.frequency;
        Vector128<float> scrolls = turbulenceScrolls((float)(Time.timeAsDouble * noise.scrollSpeed));
        for (int i = 0; i < n; i++)
        {
            ref Particle p = ref alive[i];
            Vector3 step = p.velocity + p.animatedVelocity;
            float push = pushes[i] * amounts[i];
            if (push != 0f) step += turbulence(p.position, push, frequency, scrolls);
            p.position += step * dt;
        }
    }

    /// <summary>
    /// The speed limit, then drag, on the whole velocity (own plus animated); what changes is taken from the
    /// particle's own velocity, so drag slows a particle the velocity module pushes as well.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void limitVelocity(ref Particle p, float limit, float dampen, float drag, bool dragBySpeed, float dt)
    {
        Vector3 total = p.velocity + p.animatedVelocity;
        float speed = total.Length();
        if (speed <= 0f) return;
        float newSpeed = speed;
        if (newSpeed > limit && dampen > 0f) newSpeed -= (newSpeed - limit) * dampen;
        if (drag > 0f && float.IsFinite(drag))
        {
            newSpeed -= drag * (dragBySpeed ? newSpeed * newSpeed : newSpeed) * dt;
            if (newSpeed < 0f) newSpeed = 0f;
        }

        if (newSpeed == speed) return;
        p.velocity = total * (newSpeed / speed) - p.animatedVelocity;
    }

    /// <summary>
    /// A smooth velocity field of waves, one per axis, moving with the scroll; <paramref name="strength"/> in metres
    /// per second. Each wave is sine-like, of period 1, made of two parabolas (within 6% of sin 2πx): smooth, and far
    /// cheaper than a sine per particle and axis. The three are worked out side by side, one lane each;
    /// <paramref name="scrolls"/> holds each axis's scroll.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector3 turbulence(Vector3 position, float strength, float frequency, Vector128<float> scrolls)
    {
        Vector128<float> q = (position * frequency).AsVector128();
        // Lane by lane: y 0.27 + z 0.37, z 0.3 + x 0.18, x 0.21 + y 0.33, then the scroll.
        Vector128<float> x = Vector128.Shuffle(q, Vector128.Create(1, 2, 0, 3)) * Vector128.Create(0.27f, 0.3f, 0.21f, 0f)
            + Vector128.Shuffle(q, Vector128.Create(2, 0, 1, 3)) * Vector128.Create(0.37f, 0.18f, 0.33f, 0f)
            + scrolls;
        Vector128<float> t = x - Vector128.Floor(x + Vector128.Create(0.5f));
        Vector128<float> field = Vector128.Create(8f) * t * (Vector128<float>.One - Vector128.Create(2f) * Vector128.Abs(t));
        return (field * strength).AsVector3();
    }

    /// <summary>The scroll of each axis's wave for <see cref="turbulence"/>.</summary>
    static Vector128<float> turbulenceScrolls(float scroll) => Vector128.Create(scroll, scroll * 1.3f, -scroll, 0f);

    // ----- sub-emitters and lights -----

    void triggerSubEmitters(ParticleSystemSubEmitterType type, in Particle parent)
    {
        if (scratch.subEmitterDepth >= maxSubEmitterDepth) return;
        scratch.subEmitterDepth++;
        try
        {
            Vector3 worldPosition = Vector3.Transform(parent.position, simulationToWorld);
            foreach (SubEmitter entry in subEmitters)
            {
                ParticleSystem? target = entry.system;
                if (entry.type != type || target == null || target == this || target.stepping || target.isDestroyed) continue;
                if (entry.emitProbability < 1f && !(Random.value <= entry.emitProbability)) continue;
                target.emitAt(worldPosition, in parent, entry.properties);
            }
        }
        finally
        {
            scratch.subEmitterDepth--;
        }
    }

    /// <summary>What a sub-emitter emits at a parent particle: its bursts' counts, or one particle without bursts.</summary>
    void emitAt(Vector3 worldPosition, in Particle parent, ParticleSystemSubEmitterProperties properties)
    {
        int n = 0;
        foreach (Burst burst in emission.burstsInPlace) n = (int)Math.Min(int.MaxValue, (long)n + burstCount(burst));
        if (emission.burstCount == 0) n = 1;
        var values = new EmitParams
        {
            position = main.simulationSpace == ParticleSystemSimulationSpace.World
                ? worldPosition
                : Vector3.Transform(worldPosition - transform.position, Quaternion.Conjugate(transform.rotation)),
            applyShapeToPosition = true,
        };
        if ((properties & ParticleSystemSubEmitterProperties.InheritColor) != 0) values.startColor = parent.GetCurrentColor(this);
        if ((properties & ParticleSystemSubEmitterProperties.InheritSize) != 0) values.startSize = parent.GetCurrentSize(this);
        if ((properties & ParticleSystemSubEmitterProperties.InheritLifetime) != 0) values.startLifetime = parent.startLifetime;
        Emit(values, n);
    }

    /// <summary>Places copies of the template light on the first particles, as many as the ratio and the cap allow.</summary>
    void updateLights()
    {
        LightsModule m = lights;
        int wanted = 0;
        if (m.enabled && m.light != null && m.ratio > 0f && isAttached && !isDestroyed)
            wanted = (int)Math.Min(Math.Min(Math.Max(0, m.maxLights), count), MathF.Ceiling(count * Math.Min(m.ratio, 1f)));
        for (int i = 0; i < lightObjects.Count; i++)
        {
            if (lightObjects[i].isDestroyed) lightObjects.RemoveAt(i--);
        }

        while (lightObjects.Count < wanted)
        {
            var holder = new GameObject("particle light");
            holder.transform.SetParent(transform, false);
            lightObjects.Add(holder.AddComponent<Light>());
        }

        Matrix4x4 toWorld = wanted > 0 ? simulationToWorld : Matrix4x4.Identity;
        for (int i = 0; i < lightObjects.Count; i++)
        {
            Light light = lightObjects[i];
            bool on = i < wanted;
            if (light.gameObject.activeSelf != on) light.gameObject.SetActive(on);
            if (!on) continue;
            Light template = m.light!;
            ref Particle p = ref particles[i];
            light.type = template.type;
            light.spotAngle = template.spotAngle;
            light.color = m.useParticleColor ? template.color * p.GetCurrentColor(this) : template.color;
            light.intensity = template.intensity * m.intensityMultiplier;
            light.range = template.range * m.rangeMultiplier * (m.sizeAffectsRange ? p.GetCurrentSize(this) : 1f);
            light.transform.position = Vector3.Transform(p.position, toWorld);
        }
    }
}
