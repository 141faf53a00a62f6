using System.Numerics;
using Engine;

namespace Platform;

/// <summary>
/// Where a <see cref="GameObjectElement"/>'s scene object sits: its position, rotation and scale (local unless
/// marked world; none given is the origin, no turn and a scale of one), the transform it hangs under in place of its
/// mount's, and the layer it takes (none: its parent's).
/// </summary>
public sealed record GameObjectPlacement
{
    /// <summary>The placement of an element that names none.</summary>
    public static readonly GameObjectPlacement standard = new();

    public Vector3? position { get; init; }
    public Quaternion? rotation { get; init; }
    public Vector3? scale { get; init; }
    public bool positionIsWorld { get; init; }
    public bool rotationIsWorld { get; init; }
    public bool scaleIsWorld { get; init; }
    public ValueContainer<Transform?>? parentTransformOverride { get; init; }
    public int? layer { get; init; }
}
