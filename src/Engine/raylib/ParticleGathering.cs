using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// A camera's particles gathered into the effects' batches, leaving out those that change no pixel: wholly outside
/// the view (often half of them, the trails behind and beside the camera) or fully transparent. A software renderer
/// transforms and clips every shape it is handed on the drawing thread. Thousands of particles pass here a frame, so
/// the common particle (a world-space system's, without size or colour over lifetime) takes a short path: no
/// transform, no age, its triangle's corners written straight into the batch.
/// </summary>
internal static class ParticleGathering
{
    /// <summary>
    /// The system's particles as triangles facing the camera in <paramref name="triangles"/> (or as quads in
    /// <paramref name="quads"/> when it is given); how many it handed over.
    /// </summary>
    public static int gather(ParticleSystem system, in Frustum seen, in AimedSpriteTriangle aim, RaylibQuadBatch triangles, RaylibQuadBatch? quads, uint sprite)
    {
        bool inWorld = system.main.simulationSpace == ParticleSystemSimulationSpace.World;
        Matrix4x4 toWorld = inWorld ? Matrix4x4.Identity : system.simulationToWorld;
        // The size and colour over lifetime are the system's, read once for all its particles (what
        // Particle.GetCurrentSize and GetCurrentColor give, with the particle's age worked out once for both).
        MinMaxCurve? sizes = system.sizeOverLifetime.enabled ? system.sizeOverLifetime.size : null;
        MinMaxGradient? colours = system.colorOverLifetime.enabled ? system.colorOverLifetime.color : null;
        bool aged = sizes != null || colours != null;
        // A particle is outside when its ball of half its size × √2 is (below): a system whose box of such balls, a
        // hundredth wider, lies wholly outside has none to hand over.
        if (inWorld && sizes == null && system.spread.tryBound(system.largestStartSize * (0.5f * 1.4143f * 1.01f), out Bounds reach) && !seen.intersects(reach)) return 0;
        int handed = 0;
        foreach (ref readonly Particle p in system.aliveParticles)
        {
            Vector3 world = inWorld ? p.position : Vector3.Transform(p.position, toWorld);
            float age = aged ? p.age : 0f;
            float half = (sizes != null ? p.startSize * sizes.Evaluate(age, p.randomValue) : p.startSize) * 0.5f, extent = MathF.Abs(half);
            // The quad's corners lie within half × √2 of its centre whichever way it faces, the triangle's within
            // twice its inner circle's radius: one that reaches past the view goes in a draw of its own.
            FrustumOverlap overlap = seen.overlapOf(world, extent * 1.4143f, extent * ParticleSpriteTriangle.reach);
            if (overlap == FrustumOverlap.outside) continue;
            Color shade = colours != null ? p.startColor * colours.Evaluate(age, p.randomValue) : p.startColor;
            // Fails exactly where the alpha byte would be 0 (a clear particle): clamped to 0..1, times 255, 0.5 and
            // below round to 0, and so does an alpha that is not a number.
            if (!(shade.a * 255f > 0.5f)) continue;
            handed++;
            Vector3 center = mirror(world);
            if (quads != null) addQuad(quads, center, half, aim, shade, sprite);
            else triangles.addSpriteTriangle(center, half, aim, shade, sprite, reachesPastView: overlap == FrustumOverlap.crossing);
        }

        return handed;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void addQuad(RaylibQuadBatch quads, Vector3 center, float half, in AimedSpriteTriangle aim, Color32 color, uint sprite)
    {
        Vector3 r = aim.right * half, u = aim.up * half;
        quads.add(center - r - u, center + r - u, center + r + u, center - r + u, color, sprite);
    }

    /// <summary>A point or direction of ours in raylib's frame (Z mirrored).</summary>
    internal static Vector3 mirror(Vector3 v) => new(v.X, v.Y, -v.Z);
}
