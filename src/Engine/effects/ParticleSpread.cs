using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Engine;

/// <summary>
/// Where a system's live particles lie, for drawing: the box of their positions, or not known. A world-space
/// system's one-walk step makes it anew over the particles it moved, each emission since widens it, and any other
/// step leaves it unknown; a box kept over deaths or a lowered maximum is only larger than it need be. A camera
/// passes over a system whose box, grown by its particles' reach, lies wholly outside its view without visiting a
/// particle.
/// </summary>
internal struct ParticleSpread
{
    Vector128<float> low, high;
    bool known;

    /// <summary>Nothing known: every camera visits the particles.</summary>
    public static ParticleSpread unknown => default;

    /// <summary>Known to hold nothing yet (as the start of a step's walk); unknown without the processor's min and max.</summary>
    public static ParticleSpread none => new()
    {
        low = Vector128.Create(float.PositiveInfinity),
        high = Vector128.Create(float.NegativeInfinity),
        known = Sse.IsSupported,
    };

    /// <summary>
    /// Takes in a particle's position. A coordinate that is not a number leaves the box as it was (such a particle is
    /// never drawn): the processor's min and max give their second operand, the box, for a lane that is not a number.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void widen(Vector3 position)
    {
        if (!Sse.IsSupported) return;
        Vector128<float> at = position.AsVector128();
        low = Sse.Min(at, low);
        high = Sse.Max(at, high);
    }

    /// <summary>Takes in a particle emitted since the box was made, when it is known.</summary>
    public void add(Vector3 position)
    {
        if (known) widen(position);
    }

    /// <summary>
    /// The box that holds every particle's ball of <paramref name="reach"/> around it; false when the spread is not
    /// known or not finite (a particle at infinity, or none at all).
    /// </summary>
    public readonly bool tryBound(float reach, out Bounds box)
    {
        Vector3 lo = low.AsVector3(), hi = high.AsVector3();
        box = new Bounds { center = (lo + hi) * 0.5f, extents = (hi - lo) * 0.5f + new Vector3(reach) };
        return known && float.IsFinite(box.center.X + box.center.Y + box.center.Z + box.extents.X + box.extents.Y + box.extents.Z);
    }
}
