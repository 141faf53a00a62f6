using System.Globalization;

namespace Engine;

/// <summary>
/// One world's physics settings: gravity, whether queries report triggers, the continuous bodies' sweeps and the layer
/// collision matrix. <see cref="Physics"/> reads those of the thread's world.
/// </summary>
public sealed class PhysicsSettings
{
    readonly uint[] collisionMasks = new uint[Layers.count];
    Vector3 _gravity;

    internal PhysicsSettings() => reset();

    /// <summary>Acceleration of bodies with <see cref="Rigidbody.useGravity"/> set, in m/s².</summary>
    public Vector3 gravity
    {
        get => _gravity;
        set => _gravity = PhysicsChecks.requireFinite(value, nameof(value));
    }

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> report trigger colliders.</summary>
    public bool queriesHitTriggers { get; set; }

    /// <summary>See <see cref="Physics.sweepOnlyWithinReach"/>.</summary>
    public bool sweepOnlyWithinReach { get; set; } = true;

    /// <summary>
    /// Whether the queries that list every hit of a ray or swept sphere walk the scenery ray tree instead of Jitter's
    /// tree (the same hits either way; a switch so that both can be compared and timed in one process).
    /// </summary>
    internal bool useSceneryRayTree { get; set; } = true;

    /// <summary>Makes colliders of layers <paramref name="layer1"/> and <paramref name="layer2"/> pass through each other (or collide again).</summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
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

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        checkLayer(layer1, nameof(layer1));
        checkLayer(layer2, nameof(layer2));
        return (collisionMasks[layer1] & (1u << layer2)) == 0;
    }

    /// <summary>The layers that collide with <paramref name="layer"/>, as a mask.</summary>
    public int GetLayerCollisionMask(int layer)
    {
        checkLayer(layer, nameof(layer));
        return (int)collisionMasks[layer];
    }

    internal bool layersCollide(int layer1, int layer2) => (collisionMasks[layer1] & (1u << layer2)) != 0;

    internal static void checkLayer(int layer, string name)
    {
        if ((uint)layer >= Layers.count) throw new ArgumentOutOfRangeException(name, layer.ToString(CultureInfo.InvariantCulture), "A layer is 0..31");
    }

    /// <summary>
    /// Back to the start settings: gravity (0, -9.81, 0), triggers hit by queries, sweeps only within reach, every layer
    /// colliding with every layer but the program's own ignored pairs.
    /// </summary>
    internal void reset()
    {
        gravity = new Vector3(0f, -9.81f, 0f);
        queriesHitTriggers = true;
        sweepOnlyWithinReach = true;
        useSceneryRayTree = true;
        Array.Fill(collisionMasks, uint.MaxValue);
        foreach (var (layer1, layer2) in Physics.projectIgnoredLayerPairs) IgnoreLayerCollision(layer1, layer2);
    }
}
