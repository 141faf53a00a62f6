namespace Engine;

/// <summary>What a particle system does to its object once it has stopped and its last particle died.</summary>
public enum ParticleSystemStopAction
{
    None,
    Disable,
    Destroy,
    Callback,
}

/// <summary>Whether particles move with their system's transform or stay where they were emitted.</summary>
public enum ParticleSystemSimulationSpace
{
    Local,
    World,
    Custom,
}

/// <summary>Which scale the emitter takes from its transform: the whole hierarchy's, its own local one, or only the shape's.</summary>
public enum ParticleSystemScalingMode
{
    Hierarchy,
    Local,
    Shape,
}

/// <summary>The volume or surface new particles start from.</summary>
public enum ParticleSystemShapeType
{
    Sphere,
    Hemisphere,
    Cone,
    Box,
    Circle,
    Edge,
    MeshRenderer,
}

public enum ParticleSystemNoiseQuality
{
    Low,
    Medium,
    High,
}

/// <summary>When a sub-emitter emits: at the birth or at the death of a particle of its parent system.</summary>
public enum ParticleSystemSubEmitterType
{
    Birth,
    Collision,
    Death,
}

/// <summary>What a sub-emitter's particles take from the particle that triggered them.</summary>
[Flags]
public enum ParticleSystemSubEmitterProperties
{
    InheritNothing = 0,
    InheritColor = 1,
    InheritSize = 2,
    InheritRotation = 4,
    InheritLifetime = 8,
    InheritEverything = 15,
}

/// <summary>
/// A CPU particle emitter. While its object is active it is simulated once a frame after the late update, on scaled
/// time times <see cref="MainModule.simulationSpeed"/>, drawing its random values from the engine's
/// <see cref="Random"/>, on every back-end; the windowed one draws the particles as camera-facing quads. It never
/// holds more than <see cref="MainModule.maxParticles"/> particles, whatever its emission, bursts or
/// <see cref="Emit(int)"/> ask. Switching emission off stops new particles while those already out live out their
/// lives; deactivating the object clears them, and activating it again plays from the start when
/// <see cref="playOnAwake"/> is set.
/// </summary>
public sealed partial class ParticleSystem : Behaviour, IPresentationComponent, IConstructedForCopy
{
    /// <summary>Settings of the whole system and the start values of its particles.</summary>
    public sealed class MainModule
    {
        int _maxParticles = 1000;

        /// <summary>Seconds of one cycle of emission.</summary>
        public float duration = 5f;
        public bool loop = true;
        public MinMaxCurve startLifetime;
        public MinMaxCurve startSpeed;
        public MinMaxCurve startSize;
        public MinMaxGradient startColor;
        /// <summary>The share of <see cref="Physics.gravity"/> that pulls the particles.</summary>
        public MinMaxCurve gravityModifier;
        public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
        public float simulationSpeed = 1f;
        public ParticleSystemScalingMode scalingMode = ParticleSystemScalingMode.Local;
        public ParticleSystemStopAction stopAction;

        public MainModule()
        {
            startLifetime = new(5f);
            startSpeed = new(5f);
            startSize = new(1f);
            startColor = new(Color.white);
            gravityModifier = new();
        }

        /// <summary>A module whose curves and colour the copy writes next: it makes none of its own.</summary>
        internal MainModule(ForCopy _)
        {
            startLifetime = startSpeed = startSize = gravityModifier = null!;
            startColor = null!;
        }

        /// <summary>The most particles alive at once; a negative value counts as 0.</summary>
        public int maxParticles
        {
            get => _maxParticles;
            set => _maxParticles = Math.Max(0, value);
        }

        public float startLifetimeMultiplier
        {
            get => startLifetime.multiplier;
            set => startLifetime = startLifetime.withMultiplier(value);
        }

        public float startSpeedMultiplier
        {
            get => startSpeed.multiplier;
            set => startSpeed = startSpeed.withMultiplier(value);
        }

        public float startSizeMultiplier
        {
            get => startSize.multiplier;
            set => startSize = startSize.withMultiplier(value);
        }

        public float gravityModifierMultiplier
        {
            get => gravityModifier.multiplier;
            set => gravityModifier = gravityModifier.withMultiplier(value);
        }
    }

    /// <summary>A number of particles emitted at a time of the cycle, once or repeated.</summary>
    public struct Burst
    {
        /// <summary>Seconds into the cycle of the first emission.</summary>
        public float time;
        public MinMaxCurve count;
        /// <summary>How many times it emits per cycle; 0 repeats for the rest of the cycle.</summary>
        public int cycleCount;
        public float repeatInterval;
        /// <summary>The chance, 0..1, that each emission happens.</summary>
        public float probability;

        public Burst(float time, int count)
            : this(time, count, count)
        {
        }

        public Burst(float time, int minCount, int maxCount, int cycleCount = 1, float repeatInterval = 0.01f)
        {
            this.time = time;
            count = minCount == maxCount ? new MinMaxCurve(minCount) : new MinMaxCurve(minCount, maxCount);
            this.cycleCount = cycleCount;
            this.repeatInterval = repeatInterval;
            probability = 1f;
        }

        public int minCount
        {
            readonly get => count == null ? 0 : (int)(count.mode == ParticleSystemCurveMode.TwoConstants ? count.constantMin : count.constantMax);
            set => count = new MinMaxCurve(value, maxCount);
        }

        public int maxCount
        {
            readonly get => count == null ? 0 : (int)count.constantMax;
            set => count = new MinMaxCurve(minCount, value);
        }
    }

    /// <summary>New particles over time, over the distance the emitter moves, and in bursts.</summary>
    public sealed class EmissionModule
    {
        Burst[] _bursts = [];

        public bool enabled = true;
        MinMaxCurve _rateOverTime;

        public EmissionModule()
        {
            _rateOverTime = new(10f);
            _rateOverDistance = new();
        }

        /// <summary>A module whose rates the copy writes next (through their properties): it makes none of its own.</summary>
        internal EmissionModule(ForCopy _)
        {
            _rateOverTime = _rateOverDistance = null!;
        }

        /// <summary>
        /// Whether <see cref="_rateOverTime"/> is a copy this module made for a multiplier that nobody else has been
        /// handed (reading or setting <see cref="rateOverTime"/> ends that): the next multiplier goes into it in place.
        /// Effects set the rate of their emission every frame.
        /// </summary>
        bool ownsRateOverTime;

        /// <summary>Particles per second, over the cycle's normalised time. A curve read here is the reader's to keep.</summary>
        public MinMaxCurve rateOverTime
        {
            get
            {
                ownsRateOverTime = false;
                return _rateOverTime;
            }
            set
            {
                _rateOverTime = value;
                ownsRateOverTime = false;
            }
        }

        /// <summary>The rate's curve for the system's own step, which keeps nothing of it.</summary>
        internal MinMaxCurve rateOverTimeForStep => _rateOverTime;
        MinMaxCurve _rateOverDistance;

        /// <summary>As <see cref="ownsRateOverTime"/>, for <see cref="rateOverDistance"/>: engine trails set it every frame.</summary>
        bool ownsRateOverDistance;

        /// <summary>Particles per metre the emitter moves. A curve read here is the reader's to keep.</summary>
        public MinMaxCurve rateOverDistance
        {
            get
            {
                ownsRateOverDistance = false;
                return _rateOverDistance;
            }
            set
            {
                _rateOverDistance = value;
                ownsRateOverDistance = false;
            }
        }

        /// <summary>The distance rate's curve for the system's own step, which keeps nothing of it.</summary>
        internal MinMaxCurve rateOverDistanceForStep => _rateOverDistance;

        public float rateOverTimeMultiplier
        {
            get => _rateOverTime.multiplier;
            set => _rateOverTime = scaledInOwnCopy(_rateOverTime, ref ownsRateOverTime, value);
        }

        public float rateOverDistanceMultiplier
        {
            get => _rateOverDistance.multiplier;
            set => _rateOverDistance = scaledInOwnCopy(_rateOverDistance, ref ownsRateOverDistance, value);
        }

        /// <summary>
        /// The curve with the scale <paramref name="value"/>: the same curve when it has it already, written in place
        /// when it is the module's own copy (<paramref name="owned"/>), else a new copy that becomes the module's own.
        /// </summary>
        static MinMaxCurve scaledInOwnCopy(MinMaxCurve curve, ref bool owned, float value)
        {
            if (curve.hasMultiplier(value)) return curve;
            if (owned)
            {
                curve.scaleTo(value);
                return curve;
            }

            owned = true;
            return curve.withMultiplier(value);
        }

        /// <summary>The bursts; reading gives a copy, setting stores one (no bursts: the shared empty array, which nobody can write).</summary>
        public Burst[] bursts
        {
            get => copyOf(_bursts);
            set => _bursts = copyOf(value);
        }

        static Burst[] copyOf(Burst[] bursts) => bursts.Length == 0 ? [] : (Burst[])bursts.Clone();

        public int burstCount => _bursts.Length;

        public Burst GetBurst(int index) => _bursts[index];

        public void SetBurst(int index, Burst burst) => _bursts[index] = burst;

        public void SetBursts(Burst[] bursts) => this.bursts = bursts;

        public int GetBursts(Burst[] into)
        {
            int n = Math.Min(into.Length, _bursts.Length);
            Array.Copy(_bursts, into, n);
            return n;
        }

        internal Burst[] burstsInPlace => _bursts;
    }

    /// <summary>Where new particles start and which way they go, in the emitter's frame (forward is +Z).</summary>
    public sealed class ShapeModule
    {
        public bool enabled = true;
        public ParticleSystemShapeType shapeType = ParticleSystemShapeType.Cone;
        public float radius = 1f;
        /// <summary>The share of the radius, from the surface in, that particles start in: 0 the surface only, 1 the whole volume.</summary>
        public float radiusThickness = 1f;
        /// <summary>The cone's half-angle in degrees.</summary>
        public float angle = 25f;
        public Vector3 position;
        /// <summary>Euler angles in degrees.</summary>
        public Vector3 rotation;
        public Vector3 scale = Vector3.One;
        /// <summary>Mixes a random direction into the shape's, 0..1.</summary>
        public float randomDirectionAmount;
        /// <summary>The renderer whose mesh vertices particles start from, for <see cref="ParticleSystemShapeType.MeshRenderer"/>.</summary>
        public MeshRenderer? meshRenderer;
    }

    /// <summary>A velocity added to every particle over its life, per axis, in its own simulation space.</summary>
    public sealed class VelocityOverLifetimeModule
    {
        public bool enabled;
        public ParticleSystemSimulationSpace space;
        public MinMaxCurve x;
        public MinMaxCurve y;
        public MinMaxCurve z;

        public VelocityOverLifetimeModule()
        {
            x = new();
            y = new();
            z = new();
        }

        /// <summary>A module whose curves the copy writes next: it makes none of its own.</summary>
        internal VelocityOverLifetimeModule(ForCopy _)
        {
            x = y = z = null!;
        }
    }

    /// <summary>Slows particles above a speed limit and applies drag.</summary>
    public sealed class LimitVelocityOverLifetimeModule
    {
        public bool enabled;
        /// <summary>Metres per second above which the speed is damped.</summary>
        public MinMaxCurve limit;
        /// <summary>The share, 0..1, of the excess speed removed each step.</summary>
        public float dampen;
        public MinMaxCurve drag;
        /// <summary>Drag grows with the particle's size.</summary>
        public bool multiplyDragByParticleSize = true;
        /// <summary>Drag grows with the square of the speed instead of the speed.</summary>
        public bool multiplyDragByParticleVelocity;

        public LimitVelocityOverLifetimeModule()
        {
            limit = new(1f);
            drag = new();
        }

        /// <summary>A module whose curves the copy writes next: it makes none of its own.</summary>
        internal LimitVelocityOverLifetimeModule(ForCopy _)
        {
            limit = drag = null!;
        }

        public float limitMultiplier
        {
            get => limit.multiplier;
            set => limit = limit.withMultiplier(value);
        }

        public float dragMultiplier
        {
            get => drag.multiplier;
            set => drag = drag.withMultiplier(value);
        }
    }

    /// <summary>A smooth, moving turbulence added to the particles' motion.</summary>
    public sealed class NoiseModule
    {
        public bool enabled;
        /// <summary>Metres per second of the turbulence, over the particle's life.</summary>
        public MinMaxCurve strength;
        /// <summary>How fine the turbulence is, per metre.</summary>
        public float frequency = 0.5f;
        /// <summary>How fast the turbulence changes, per second.</summary>
        public float scrollSpeed;
        public MinMaxCurve positionAmount;
        public int octaveCount = 1;
        public ParticleSystemNoiseQuality quality = ParticleSystemNoiseQuality.High;

        public NoiseModule()
        {
            strength = new(1f);
            positionAmount = new(1f);
        }

        /// <summary>A module whose curves the copy writes next: it makes none of its own.</summary>
        internal NoiseModule(ForCopy _)
        {
            strength = positionAmount = null!;
        }

        public float strengthMultiplier
        {
            get => strength.multiplier;
            set => strength = strength.withMultiplier(value);
        }
    }

    /// <summary>A colour the start colour is multiplied by over the particle's life.</summary>
    public sealed class ColorOverLifetimeModule
    {
        public bool enabled;
        public MinMaxGradient color;

        public ColorOverLifetimeModule() => color = new(Color.white);

        /// <summary>A module whose colour the copy writes next: it makes none of its own.</summary>
        internal ColorOverLifetimeModule(ForCopy _) => color = null!;
    }

    /// <summary>A factor on the start size over the particle's life.</summary>
    public sealed class SizeOverLifetimeModule
    {
        public bool enabled;
        public MinMaxCurve size;

        public SizeOverLifetimeModule() => size = new(1f);

        /// <summary>A module whose curve the copy writes next: it makes none of its own.</summary>
        internal SizeOverLifetimeModule(ForCopy _) => size = null!;

        public float sizeMultiplier
        {
            get => size.multiplier;
            set => size = size.withMultiplier(value);
        }
    }

    /// <summary>One sub-emitter: a system that emits where a particle of this one is born or dies.</summary>
    internal sealed class SubEmitter(ParticleSystem? system, ParticleSystemSubEmitterType type, ParticleSystemSubEmitterProperties properties, float emitProbability) : IDeepCopied
    {
        public readonly ParticleSystem? system = system;
        public readonly ParticleSystemSubEmitterType type = type;
        public readonly ParticleSystemSubEmitterProperties properties = properties;
        public readonly float emitProbability = emitProbability;

        public object copyFor(CopyContext context) =>
            new SubEmitter(context.Remap(system), type, properties, emitProbability);
    }

    /// <summary>Other systems that emit at the births or deaths of this one's particles.</summary>
    public sealed class SubEmittersModule
    {
        readonly ParticleSystem owner;

        internal SubEmittersModule(ParticleSystem owner) => this.owner = owner;

        public bool enabled;

        public int subEmittersCount => owner.subEmitters.Count;

        public void AddSubEmitter(ParticleSystem subEmitter, ParticleSystemSubEmitterType type, ParticleSystemSubEmitterProperties properties, float emitProbability = 1f)
        {
            ArgumentNullException.ThrowIfNull(subEmitter);
            owner.subEmitters.Add(new SubEmitter(subEmitter, type, properties, emitProbability));
        }

        public void RemoveSubEmitter(int index) => owner.subEmitters.RemoveAt(index);

        public ParticleSystem? GetSubEmitterSystem(int index) => owner.subEmitters[index].system;

        public ParticleSystemSubEmitterType GetSubEmitterType(int index) => owner.subEmitters[index].type;
    }

    /// <summary>Lights that follow some of the particles, copies of a template light.</summary>
    public sealed class LightsModule
    {
        public bool enabled;
        public Light? light;
        /// <summary>The share, 0..1, of the particles that carry a light.</summary>
        public float ratio;
        public int maxLights = 20;
        public float intensityMultiplier = 1f;
        public float rangeMultiplier = 1f;
        public bool useParticleColor = true;
        public bool sizeAffectsRange = true;
    }

    [Copied(CopyMode.Members)] public readonly MainModule main;
    [Copied(CopyMode.Members)] public readonly EmissionModule emission;
    [Copied(CopyMode.Members)] public readonly ShapeModule shape = new();
    [Copied(CopyMode.Members)] public readonly VelocityOverLifetimeModule velocityOverLifetime;
    [Copied(CopyMode.Members)] public readonly LimitVelocityOverLifetimeModule limitVelocityOverLifetime;
    [Copied(CopyMode.Members)] public readonly NoiseModule noise;
    [Copied(CopyMode.Members)] public readonly ColorOverLifetimeModule colorOverLifetime;
    [Copied(CopyMode.Members)] public readonly SizeOverLifetimeModule sizeOverLifetime;
    [Copied(CopyMode.Members)] public readonly SubEmittersModule subEmitter;
    [Copied(CopyMode.Members)] public readonly LightsModule lights = new();

    [Copied(CopyMode.Elements)] List<SubEmitter> subEmitters;

    /// <summary>The marker of the constructors that leave out what a copy writes over (see <see cref="IConstructedForCopy.newForCopy"/>).</summary>
    internal readonly struct ForCopy;

    public ParticleSystem()
    {
        main = new();
        emission = new();
        velocityOverLifetime = new();
        limitVelocityOverLifetime = new();
        noise = new();
        colorOverLifetime = new();
        sizeOverLifetime = new();
        subEmitters = new();
        subEmitter = new SubEmittersModule(this);
    }

    /// <summary>
    /// A system for a copy: its modules make no default curves or colours and it makes no list of sub-emitters, all of
    /// which the copy writes over next (the copy's list is its own, made by the copy).
    /// </summary>
    ParticleSystem(ForCopy forCopy)
    {
        main = new(forCopy);
        emission = new(forCopy);
        velocityOverLifetime = new(forCopy);
        limitVelocityOverLifetime = new(forCopy);
        noise = new(forCopy);
        colorOverLifetime = new(forCopy);
        sizeOverLifetime = new(forCopy);
        subEmitters = null!;
        subEmitter = new SubEmittersModule(this);
    }

    Component IConstructedForCopy.newForCopy() => new ParticleSystem(default(ForCopy));

    float _time;

    /// <summary>Seconds into the current cycle; setting an earlier time lets the bursts after it fire again.</summary>
    [Copied]
    public float time
    {
        get => _time;
        set
        {
            if (value < _time) Array.Clear(burstCycles);
            _time = value;
        }
    }

    [Copied] public bool playOnAwake = true;

    [Copied] bool playing = true;

    public bool isPlaying => playing;

    public bool isStopped => !playing;

    /// <summary>Whether new particles still come: playing, emission on, and within the cycle (or looping).</summary>
    public bool isEmitting => playing && emission.enabled && (main.loop || time < main.duration);

    /// <summary>The particles alive now.</summary>
    public int particleCount => Math.Min(count, main.maxParticles);

    /// <summary>
    /// Plays from the start when stopped (the cycle, its bursts and the distance count begin again), else goes on;
    /// the particle systems of the children too unless <paramref name="withChildren"/> is false.
    /// </summary>
    public void Play(bool withChildren = true)
    {
        forSelfAndChildren(withChildren, system =>
        {
            if (!system.playing) system.restart();
            system.playing = true;
        });
    }

    /// <summary>Stops emitting; particles already out finish their lives (children too, unless told otherwise).</summary>
    public void Stop(bool withChildren = true) => forSelfAndChildren(withChildren, system => system.playing = false);

    /// <summary>Removes every particle at once (children too, unless told otherwise); the play state stays.</summary>
    public void Clear(bool withChildren = true) => forSelfAndChildren(withChildren, system => system.clearParticles());

    // One per world, so that worlds stepped on threads of their own never share it.
    sealed class ChildrenScratchOfWorld
    {
        public readonly List<ParticleSystem> value = new();
    }

    static List<ParticleSystem> childrenScratch => GameWorld.current.part<ChildrenScratchOfWorld>().value;

    void forSelfAndChildren(bool withChildren, Action<ParticleSystem> action)
    {
        if (!withChildren || !isAttached)
        {
            action(this);
            return;
        }

        // Nested calls (a stop action, a listener) must not reuse the list being walked.
        var systems = childrenScratch.Count == 0 ? childrenScratch : new List<ParticleSystem>();
        GetComponentsInChildren(true, systems);
        try
        {
            foreach (ParticleSystem system in systems) action(system);
        }
        finally
        {
            systems.Clear();
        }
    }

    protected override void Awake()
    {
        if (!playOnAwake) playing = false;
    }

    protected override void OnEnable()
    {
        if (!playOnAwake) return;
        restart();
        playing = true;
    }

    /// <summary>A disabled system keeps no particles, and its store goes to the systems that grow meanwhile (see <see cref="giveStoreBack"/>).</summary>
    protected override void OnDisable()
    {
        clearParticles();
        giveStoreBack();
    }
}
