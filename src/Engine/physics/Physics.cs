using System.Globalization;

namespace Engine;

/// <summary>
/// The physics scene: settings, the layer collision matrix, the simulation step and (in Physics.Queries.cs) the
/// world queries. Physics never steps by itself: the simulation calls <see cref="simulate"/> with its own step
/// time. Queries and steps first bring the physics world up to date with the scene (moved, enabled, disabled
/// and destroyed objects), so they always see the current poses. Main thread only.
/// </summary>
public static partial class Physics
{
    /// <summary>Layer 2, "Ignore Raycast".</summary>
    public const int IgnoreRaycastLayer = 1 << 2;

    /// <summary>Every layer but "Ignore Raycast": the mask of a query that names none.</summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    public const int AllLayers = ~0;

    /// <summary>The program's own pairs of layers that never collide, applied to every world and again after every engine reset.</summary>
    [ProcessWide("the program's own collision matrix, set once at start and applied to every world it makes")]
    internal static (int, int)[] projectIgnoredLayerPairs { get; private set; } = [];

    static PhysicsSettings settings => GameWorld.current.physicsSettings;

    /// <summary>Acceleration of bodies with <see cref="Rigidbody.useGravity"/> set, in m/s².</summary>
    public static Vector3 gravity
    {
        get => settings.gravity;
        set => settings.gravity = value;
    }

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> report trigger colliders.</summary>
    public static bool queriesHitTriggers
    {
        get => settings.queriesHitTriggers;
        set => settings.queriesHitTriggers = value;
    }

    /// <summary>Always false: the frame loop never steps physics; the simulation calls <see cref="simulate"/>.</summary>
    public static bool autoSimulation => false;

    /// <summary>
    /// Whether a continuous body sweeps its motion only while something lies within what it can reach in the step (see
    /// the physics world's step), instead of in every step. Every contact is still found, and far bodies cost no sweeps
    /// (an aircraft is far from everything nearly all the time, and a swept body's boxes in Jitter's broad phase are
    /// stretched along its motion, so they leave their margins and are re-inserted at every move): on by default. Off,
    /// every continuous body sweeps whenever any of them can reach something; the broad phase then keeps the stretched
    /// boxes, and the order in which Jitter solves the contacts of a crowded step can differ from this setting's, so a
    /// match is not the same to the bit under both. Back to on at every reset.
    /// </summary>
    public static bool sweepOnlyWithinReach
    {
        get => settings.sweepOnlyWithinReach;
        set => settings.sweepOnlyWithinReach = value;
    }

    /// <summary>
    /// Longest single solver step, give or take <see cref="substepAllowance"/>: a longer <see cref="simulate"/> call
    /// is split into equal sub-steps.
    /// </summary>
    public const float maxSubstepSeconds = 1f / 60f;

    /// <summary>
    /// The share of <see cref="maxSubstepSeconds"/> a call, or each sub-step of a longer one, may run over before the
    /// call is split once more. A host paced at 60 frames a second hands over its measured frame time, which is a frame's
    /// length give or take the wake-up's jitter: without the allowance about every other frame came out a little
    /// longer than a frame and paid for a second sub-step.
    /// </summary>
    public const float substepAllowance = 0.1f;

    /// <summary>Makes colliders of layers <paramref name="layer1"/> and <paramref name="layer2"/> pass through each other (or collide again).</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => settings.IgnoreLayerCollision(layer1, layer2, ignore);

    /// <summary>
    /// Fixes pairs of layers that pass through each other for the whole run, as a project's collision matrix does:
    /// they are applied now (to the thread's world), to every world made later and again after every engine reset. A
    /// layer outside 0..31 is refused.
    /// </summary>
    public static void setProjectIgnoredLayerPairs(IReadOnlyList<(int layer1, int layer2)> pairs)
    {
        foreach (var (layer1, layer2) in pairs)
        {
            PhysicsSettings.checkLayer(layer1, nameof(pairs));
            PhysicsSettings.checkLayer(layer2, nameof(pairs));
        }

        projectIgnoredLayerPairs = [.. pairs];
        // A static constructor may set the pairs where no world runs (a test runner listing cases): worlds made later
        // take them anyway.
        if (GameWorld.currentIfAny is not { } world) return;
        foreach (var (layer1, layer2) in projectIgnoredLayerPairs) world.physicsSettings.IgnoreLayerCollision(layer1, layer2, true);
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => settings.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>The layers that collide with <paramref name="layer"/>, as a mask.</summary>
    public static int GetLayerCollisionMask(int layer) => settings.GetLayerCollisionMask(layer);

    /// <summary>
    /// Advances the physics world by <paramref name="deltaTime"/> seconds (split into sub-steps of at most
    /// <see cref="maxSubstepSeconds"/>), writes the poses of dynamic bodies back to their transforms, then
    /// reports collisions and trigger overlaps that began to <see cref="ICollisionHandler"/> and
    /// <see cref="ITriggerHandler"/> components. A zero step does nothing.
    /// </summary>
    public static void simulate(float deltaTime)
    {
        if (!float.IsFinite(deltaTime) || deltaTime < 0f)
            throw new ArgumentOutOfRangeException(nameof(deltaTime), deltaTime.ToString(CultureInfo.InvariantCulture), "A physics step is a finite, non-negative time");
        if (deltaTime == 0f) return;
        GameWorld.current.physics.simulate(deltaTime);
    }

    /// <summary>The same as <see cref="simulate"/>.</summary>
    public static void Simulate(float deltaTime) => simulate(deltaTime);

    /// <summary>Brings the physics world up to date with the scene now (queries and steps also do it by themselves).</summary>
    public static void SyncTransforms() => GameWorld.current.physics.sync();

    /// <summary>The process world's settings back to the start ones (the program's own ignored pairs applied again).</summary>
    internal static void reset() => GameWorld.process.physicsSettings.reset();
}
