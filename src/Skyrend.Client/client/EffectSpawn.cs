using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

/// <summary>
/// One effect to spawn: where and how it is turned and sized, how it moves (an initial velocity slowed by drag), how
/// long it lives, what it is made of (a template or a template's path), and what happens when it goes.
/// </summary>
internal sealed record EffectSpawn
{
    /// <summary>In simulation space, or in the parent's space when the effect hangs under one.</summary>
    public Vector3 location { get; init; }

    /// <summary>The surface's normal where the effect spawns; a surface-aligned effect looks along it.</summary>
    public Vector3 hitNormal { get; init; } = Vectors.up;

    public Quaternion rotation { get; init; } = Quaternion.Identity;
    public float scale { get; init; } = 1f;

    /// <summary>The template's own properties (lifetime, alignment); none for a bare object.</summary>
    public EffectProperties? effectProperties { get; init; }

    public Vector3? initialVelocity { get; init; }
    public float drag { get; init; } = 0.03f;
    public GameObjectElement? relativeToParent { get; init; }
    public GameObject? template { get; init; }

    /// <summary>The template's path, used when no template is given.</summary>
    public string? prefabPath { get; init; }

    public Action? effectDestroyedCallback { get; init; }

    /// <summary>Replaces the template's lifetime.</summary>
    public float? lifeTimeOverride { get; init; }

    /// <summary>With <see cref="relativeToVehicleId"/>: the offset from that vehicle's centre, in its frame, where the effect spawns on the perspective vehicle.</summary>
    public Vector3? relativeLocation { get; init; }

    /// <summary>The vehicle the effect is placed relative to; -1 for none.</summary>
    public int relativeToVehicleId { get; init; } = -1;
}
