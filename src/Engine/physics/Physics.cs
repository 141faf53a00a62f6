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

    static readonly uint[] collisionMasks = new uint[Layers.count];
    static Vector3 _gravity;

    /// <summary>The program's own pairs of layers that never collide, applied now and again after every engine reset.</summary>
    static (int, int)[] projectIgnoredLayerPairs = [];

    static Physics() => reset();

    /// <summary>Acceleration of bodies with <see cref="Rigidbody.useGravity"/> set, in m/s².</summary>
    public static Vector3 gravity
    {
        get => _gravity;
        set => _gravity = PhysicsChecks.requireFinite(value, nameof(value));
    }

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> report trigger colliders.</summary>
    public static bool queriesHitTriggers { get; set; }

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
    public static bool sweepOnlyWithinReach { get; set; } = true;

    /// <summary>Longest single solver step; a longer <see cref="simulate"/> call is split into equal sub-steps.</summary>
    public const float maxSubstepSeconds = 1f / 60f;

    /// <summary>Makes colliders of layers <paramref name="layer1"/> and <paramref name="layer2"/> pass through each other (or collide again).</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        checkLayer(layer1, nameof(layer1));
        checkLayer(layer2, nameof(layer2));
        if (ignore)
        {
            collisionMasks[layer1] &= ~(1u << layer2);
            collisionMasks[layer2] &= ~(1u << layer1);
        }
        else
        {
            collisionMasks[layer1] |= 1u << layer2;
            collisionMasks[layer2] |= 1u << layer1;
        }
    }

    /// <summary>
    /// Fixes pairs of layers that pass through each other for the whole run, as a project's collision matrix does:
    /// they are applied now and again after every engine reset. A layer outside 0..31 is refused.
    /// </summary>
    public static void setProjectIgnoredLayerPairs(IReadOnlyList<(int layer1, int layer2)> pairs)
    {
        foreach (var (layer1, layer2) in pairs)
        {
            checkLayer(layer1, nameof(pairs));
            checkLayer(layer2, nameof(pairs));
        }

        projectIgnoredLayerPairs = [.. pairs];
        foreach (var (layer1, layer2) in projectIgnoredLayerPairs) IgnoreLayerCollision(layer1, layer2);
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        checkLayer(layer1, nameof(layer1));
        checkLayer(layer2, nameof(layer2));
        return (collisionMasks[layer1] & (1u << layer2)) == 0;
    }

    /// <summary>The layers that collide with <paramref name="layer"/>, as a mask.</summary>
    public static int GetLayerCollisionMask(int layer)
    {
        checkLayer(layer, nameof(layer));
        return (int)collisionMasks[layer];
    }

    internal static bool layersCollide(int layer1, int layer2) => (collisionMasks[layer1] & (1u << layer2)) != 0;

    static void checkLayer(int layer, string name)
    {
        if ((uint)layer >= Layers.count) throw new ArgumentOutOfRangeException(name, layer.ToString(CultureInfo.InvariantCulture), "A layer is 0..31");
    }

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
        PhysicsWorld.current.simulate(deltaTime);
    }

    /// <summary>The same as <see cref="simulate"/>.</summary>
    public static void Simulate(float deltaTime) => simulate(deltaTime);

    /// <summary>Brings the physics world up to date with the scene now (queries and steps also do it by themselves).</summary>
    public static void SyncTransforms() => PhysicsWorld.current.sync();

    /// <summary>
    /// Back to the start settings: gravity (0, -9.81, 0), triggers hit by queries, every layer colliding with every
    /// layer but the program's own ignored pairs.
    /// </summary>
    internal static void reset()
    {
        gravity = new Vector3(0f, -9.81f, 0f);
        queriesHitTriggers = true;
        sweepOnlyWithinReach = true;
        Array.Fill(collisionMasks, uint.MaxValue);
        foreach (var (layer1, layer2) in projectIgnoredLayerPairs) IgnoreLayerCollision(layer1, layer2);
    }
}
