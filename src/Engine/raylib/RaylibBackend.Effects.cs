using Raylib_cs;

namespace Engine;

/// <summary>
/// The effects of a camera: particles as soft round puffs on quads facing the camera (gathered in one vertex buffer
/// and drawn at once), lines and trails as ribbons facing it in raylib's batch of triangles, drawn after the meshes (a
/// particle's size and colour over its life are worked out here, where they are needed, not in the step), blended
/// over what is drawn and tested against its depth without writing it.
/// </summary>
public sealed partial class RaylibBackend
{
    const int particleSpriteSize = 64;

    /// <summary>White, opaque in the middle and fading to clear at the rim: a particle is a puff, not a square.</summary>
    Raylib_cs.Texture2D particleSprite;

    readonly RaylibQuadBatch particleTriangles = new(triangles: true);

    unsafe Raylib_cs.Texture2D softParticleSprite()
    {
        if (particleSprite.Id != 0) return particleSprite;
        var pixels = new Raylib_cs.Color[particleSpriteSize * particleSpriteSize];
        float centre = (particleSpriteSize - 1) * 0.5f;
        for (int y = 0; y < particleSpriteSize; y++)
        {
            for (int x = 0; x < particleSpriteSize; x++)
            {
                float dx = (x - centre) / centre, dy = (y - centre) / centre;
                float t = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                // Smoothstep: no hard rim, and a soft core.
                float alpha = t * t * (3f - 2f * t);
                pixels[y * particleSpriteSize + x] = new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)(alpha * 255f + 0.5f));
            }
        }

        fixed (Raylib_cs.Color* data = pixels)
        {
            var image = new Raylib_cs.Image { Data = data, Width = particleSpriteSize, Height = particleSpriteSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            particleSprite = Raylib.LoadTextureFromImage(image);
        }

        Raylib.SetTextureFilter(particleSprite, TextureFilter.Bilinear);
        // Outside its square the sprite reads as its clear rim, so a particle's triangle past the square draws nothing.
        Raylib.SetTextureWrap(particleSprite, TextureWrap.Clamp);
        return particleSprite;
    }

    void drawEffects(Camera camera)
    {
        Transform view = camera.transform;
        Vector3 eye = view.position;
        var seen = Frustum.of(camera);
        lastParticleQuads = 0;
        var aim = new AimedSpriteTriangle(view.right, view.up);
        bool any = false;
        foreach (ParticleSystem system in ParticleSystem.runningSystems)
        {
            if (!system.isDrawnByMask(camera.cullingMask)) continue;
            if (!any) beginEffects();
            any = true;
            lastParticleQuads += ParticleGathering.gather(system, seen, aim, particleTriangles, particleQuads, softParticleSprite().Id);
        }

        // Lines and trails are plain ribbons, in raylib's batch with the default white texture.
        particleTriangles.draw(softParticleSprite().Id);
        particleQuads?.draw(softParticleSprite().Id);

        foreach (Renderer renderer in Renderer.runningRenderers)
        {
            if (!drawsAsRibbon(renderer, camera.cullingMask)) continue;
            if (!any) beginEffects();
            any = true;
            if (renderer is LineRenderer line) drawLine(line, eye);
            else drawTrail((TrailRenderer)renderer, eye);
        }

        if (!any) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Whether the camera would draw a particle, line or trail (what <see cref="drawEffects"/> walks).</summary>
    static bool hasEffectsFor(Camera camera)
    {
        int mask = camera.cullingMask;
        if (ParticleSystem.anyDrawnByMask(mask)) return true;
        foreach (Renderer renderer in Renderer.runningRenderers)
        {
            if (drawsAsRibbon(renderer, mask)) return true;
        }

        return false;
    }

    /// <summary>Whether a camera of <paramref name="cullingMask"/> draws the renderer as a ribbon: a line or trail of two points or more, on a layer the camera sees.</summary>
    static bool drawsAsRibbon(Renderer renderer, int cullingMask) =>
        (cullingMask & (1 << renderer.gameObject.layer)) != 0 && renderer is LineRenderer { positionCount: > 1 } or TrailRenderer { positionCount: > 1 };

    static void beginEffects()
    {
        Rlgl.DrawRenderBatchActive();
        // Quads face the camera from either winding once Z is mirrored; they are seen through, not occluders.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.EnableDepthTest();
    }

    /// <summary>
    /// Draws each particle as the quad of its sprite's square (two triangles) instead of one triangle around the
    /// sprite: the same picture, for comparing the two.
    /// </summary>
    internal bool particlesAsQuads
    {
        get => particleQuads != null;
        set
        {
            if (value) particleQuads ??= new RaylibQuadBatch();
            else
            {
                particleQuads?.Dispose();
                particleQuads = null;
            }
        }
    }

    RaylibQuadBatch? particleQuads;

    /// <summary>Whether particles that reach past the view go in draws of their own (off: one draw, for comparing the two).</summary>
    internal bool particlesSplitAtViewEdges
    {
        get => particleTriangles.splitsClippedTriangles;
        set => particleTriangles.splitsClippedTriangles = value;
    }

    /// <summary>How many draws the last camera's particles took.</summary>
    internal int lastParticleDraws => particleTriangles.lastDraws;

    /// <summary>How many particles the last camera's effects handed to the renderer.</summary>
    internal int lastParticleQuads { get; private set; }

    static void drawLine(LineRenderer line, Vector3 eye)
    {
        int n = line.positionCount;
        int segments = line.loop ? n : n - 1;
        for (int i = 0; i < segments; i++)
        {
            int j = (i + 1) % n;
            float ta = i / (float)(n - 1), tb = Math.Min(1f, (i + 1) / (float)(n - 1));
            float wa = (line.startWidth + (line.endWidth - line.startWidth) * ta) * line.widthMultiplier;
            float wb = (line.startWidth + (line.endWidth - line.startWidth) * tb) * line.widthMultiplier;
            ribbon(line.worldPoint(i), line.worldPoint(j), wa, wb,
                Engine.Color.LerpUnclamped(line.startColor, line.endColor, ta), Engine.Color.LerpUnclamped(line.startColor, line.endColor, tb), eye);
        }

    }

    static void drawTrail(TrailRenderer trail, Vector3 eye)
    {
        int n = trail.positionCount;
        for (int i = 0; i + 1 < n; i++)
        {
            // The newest point (the last) takes the start values, the oldest the end values.
            float ta = (n - 1 - i) / (float)(n - 1), tb = (n - 2 - i) / (float)(n - 1);
            float wa = (trail.startWidth + (trail.endWidth - trail.startWidth) * ta) * trail.widthMultiplier;
            float wb = (trail.startWidth + (trail.endWidth - trail.startWidth) * tb) * trail.widthMultiplier;
            ribbon(trail.GetPosition(i), trail.GetPosition(i + 1), wa, wb,
                Engine.Color.LerpUnclamped(trail.startColor, trail.endColor, ta), Engine.Color.LerpUnclamped(trail.startColor, trail.endColor, tb), eye);
        }

    }

    /// <summary>One segment of a ribbon, turned about its own line to face the eye.</summary>
    static void ribbon(Vector3 a, Vector3 b, float widthA, float widthB, Engine.Color colorA, Engine.Color colorB, Vector3 eye)
    {
        Vector3 along = b - a;
        Vector3 side = Vector3.Cross(along, eye - a);
        if (side.LengthSquared() < 1e-12f) return;
        side = Vector3.Normalize(side);
        beginTriangles(6);
        Vector3 sa = side * (widthA * 0.5f), sb = side * (widthB * 0.5f);
        color(colorA);
        vertex(a - sa);
        vertex(a + sa);
        color(colorB);
        vertex(b + sb);
        color(colorA);
        vertex(a - sa);
        color(colorB);
        vertex(b + sb);
        vertex(b - sb);
        Rlgl.End();
    }

    /// <summary>Flushes the batch first when these vertices would not fit (a primitive must not be split);
    /// consecutive primitives of one mode still join into one draw call.</summary>
    static void beginTriangles(int vertices)
    {
        Rlgl.CheckRenderBatchLimit(vertices);
        Rlgl.Begin(DrawMode.Triangles);
    }

    static void color(Engine.Color c)
    {
        Color32 b = c;
        Rlgl.Color4ub(b.r, b.g, b.b, b.a);
    }

    static void vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, -v.Z);
}
