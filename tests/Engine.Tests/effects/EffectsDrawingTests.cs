using TestSupport;

namespace Engine.Tests.Effects;

public class EffectsDrawingTests : EngineTestBase
{
    static bool near(Color32 actual, Color32 expected, int tolerance = 12) =>
        Math.Abs(actual.r - expected.r) <= tolerance && Math.Abs(actual.g - expected.g) <= tolerance && Math.Abs(actual.b - expected.b) <= tolerance;

    /// <summary>A camera 10 m before the origin clearing to black, and a system that emits nothing of its own, whose particles live 100 s.</summary>
    static ParticleSystem stillSystemBeforeABlackView()
    {
        EngineLoop.start(Engine.Tests.render.SharedWindow.backend());
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.transform.position = new Vector3(0f, 0f, -10f);
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Color.black;
        var system = new GameObject("fx").AddComponent<ParticleSystem>();
        system.main.startLifetime = new MinMaxCurve(100f);
        system.emission.rateOverTime = new MinMaxCurve(0f);
        return system;
    }

    [WindowFact]
    public void The_window_draws_a_particle_as_a_soft_round_puff_facing_the_camera_and_a_line_as_a_ribbon()
    {
        ParticleSystem system = stillSystemBeforeABlackView();
        system.Emit(new ParticleSystem.EmitParams { position = Vector3.Zero, velocity = Vector3.Zero, startSize = 2f, startColor = Color.white }, 1);
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(-3f, -3f, 0f), new Vector3(3f, -3f, 0f)]);
        line.startWidth = line.endWidth = 0.5f;
        line.startColor = line.endColor = Color.red;
        frames(2);

        string path = Path.Combine(Path.GetTempPath(), $"particles-{Environment.ProcessId}-{Guid.NewGuid():N}.png");
        try
        {
            Assert.True(EngineLoop.backend!.requestScreenshot(path));
            frames(1);
            Texture2D shot = Texture2D.LoadFromBytes(File.ReadAllBytes(path));
            Assert.Equal((320, 240), (shot.width, shot.height));

            // 2 m at 10 m under a 60 degree view 240 pixels high: 2 / (2 tan 30° × 10) × 240 ≈ 41.6 pixels across, a disc
            // of radius 20.8 pixels (about 1,360 pixels) that is white in the middle and fades out towards its rim.
            int lit = 0;
            for (int y = 0; y < shot.height; y++)
            {
                for (int x = 0; x < shot.width; x++)
                {
                    Color32 pixel = shot.GetPixel32(x, y);
                    if (pixel.g > 8 && pixel.r == pixel.g) lit++;
                }
            }

            float disc = MathF.PI * 20.8f * 20.8f;
            Assert.InRange(lit, (int)(disc * 0.75f), (int)(disc * 1.25f));
            Assert.True(near(shot.GetPixel32(160, 120), new Color32(255, 255, 255, 255)), "the particle's centre");
            // Half way out (10 pixels) it is part seen through, and the quad's corner (25 pixels out) is clear.
            Color32 halfWay = shot.GetPixel32(170, 120);
            Assert.InRange((int)halfWay.g, 60, 200);
            Assert.True(near(shot.GetPixel32(178, 138), new Color32(0, 0, 0, 255)), "the quad's corner, outside the puff");
            Assert.True(near(shot.GetPixel32(160, 150), new Color32(0, 0, 0, 255)), "above the particle");
            // The line 3 m below the centre: about 62 pixels under it, half a metre (about 10 pixels) wide.
            Assert.True(near(shot.GetPixel32(160, 58), new Color32(255, 0, 0, 255)), "the line");
            Assert.True(near(shot.GetPixel32(160, 75), new Color32(0, 0, 0, 255)), "above the line");
            Assert.True(near(shot.GetPixel32(250, 58), new Color32(0, 0, 0, 255)), "past the line's end");
        }
        finally
        {
            File.Delete(path);
        }
    }
    [WindowFact]
    public void A_particle_is_drawn_at_its_systems_size_and_colour_over_lifetime()
    {
        ParticleSystem system = stillSystemBeforeABlackView();
        // Half of its start size of 4 m, and its white start colour tinted orange.
        system.sizeOverLifetime.enabled = true;
        system.sizeOverLifetime.size = new MinMaxCurve(0.5f);
        system.colorOverLifetime.enabled = true;
        system.colorOverLifetime.color = new MinMaxGradient(new Color(1f, 0.5f, 0.25f, 1f));
        system.Emit(new ParticleSystem.EmitParams { position = Vector3.Zero, velocity = Vector3.Zero, startSize = 4f, startColor = Color.white }, 1);

        Texture2D shot = screenshot();

        // 2 m across at 10 m: the disc of radius 20.8 pixels the plain 2 m puff makes (4 m would be four times it).
        int lit = 0;
        for (int y = 0; y < shot.height; y++)
        {
            for (int x = 0; x < shot.width; x++)
            {
                if (shot.GetPixel32(x, y).r > 8) lit++;
            }
        }

        float disc = MathF.PI * 20.8f * 20.8f;
        Assert.InRange(lit, (int)(disc * 0.75f), (int)(disc * 1.25f));
        Assert.True(near(shot.GetPixel32(160, 120), new Color32(255, 128, 64, 255)), $"the particle's centre is {shot.GetPixel32(160, 120)}");
    }

    /// <summary>
    /// Overlapping puffs of several sizes and colours before a background that is not black and a box behind some of
    /// them (what a clear remainder must leave alone): some seen through, one across the window's edge, one so near
    /// that it reaches past the window on every side, and one behind the box. Returns how many puffs there are.
    /// </summary>
    static int puffsAcrossTheWindow()
    {
        EngineLoop.start(Engine.Tests.render.SharedWindow.backend());
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.transform.position = new Vector3(0f, 0f, -10f);
        camera.transform.rotation = Quaternion.CreateFromYawPitchRoll(0.3f, -0.2f, 0.1f);
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.2f, 0.4f, 0.6f, 1f);
        var box = new GameObject("box");
        box.AddComponent<MeshFilter>().sharedMesh = Primitives.unitMesh(PrimitiveType.Box);
        box.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find("Unlit/Color")) { color = new Color(0.9f, 0.5f, 0.1f, 1f) };
        box.transform.position = new Vector3(2f, 0f, 4f);
        box.transform.localScale = new Vector3(4f, 4f, 1f);

        var system = new GameObject("fx").AddComponent<ParticleSystem>();
        system.main.startLifetime = new MinMaxCurve(100f);
        system.emission.rateOverTime = new MinMaxCurve(0f);
        (Vector3 position, float size, Color color)[] puffs =
        [
            (new Vector3(0f, 0f, 0f), 2f, Color.white), (new Vector3(0.7f, 0.3f, 0.5f), 1.5f, new Color(1f, 0.2f, 0.1f, 0.6f)),
            (new Vector3(-1.2f, -0.8f, -1f), 0.4f, new Color(0.1f, 1f, 0.3f, 0.9f)), (new Vector3(-6.5f, 1f, 2f), 3f, new Color(1f, 1f, 0f, 0.8f)),
            (new Vector3(1.5f, 1.5f, 6f), 2.5f, new Color(0.6f, 0.2f, 1f, 1f)), (new Vector3(0.2f, 0.1f, -8.5f), 3f, new Color(1f, 1f, 1f, 0.25f)),
            (new Vector3(2.5f, -2f, 1f), 0.08f, Color.white),
        ];
        foreach ((Vector3 position, float size, Color color) in puffs)
            system.Emit(new ParticleSystem.EmitParams { position = position, velocity = Vector3.Zero, startSize = size, startColor = color }, 1);
        return puffs.Length;
    }

    /// <summary>
    /// The puffs across the window drawn as the renderer stands, then with <paramref name="other"/> switched on (and
    /// back off after), with what <paramref name="checkFirst"/> and <paramref name="checkSecond"/> find of each draw.
    /// </summary>
    static (Texture2D first, Texture2D second) puffsDrawnTwoWays(Action<RaylibBackend, bool> other, Action<RaylibBackend> checkFirst, Action<RaylibBackend> checkSecond)
    {
        int puffCount = puffsAcrossTheWindow();
        RaylibBackend window = Engine.Tests.render.SharedWindow.raylib;
        try
        {
            Texture2D first = screenshot();
            Assert.Equal(puffCount, window.lastParticleQuads);
            checkFirst(window);
            other(window, true);
            Texture2D second = screenshot();
            checkSecond(window);
            return (first, second);
        }
        finally
        {
            other(window, false);
        }
    }

    [WindowFact]
    public void A_particle_drawn_as_one_triangle_around_its_sprite_makes_the_picture_its_quad_made()
    {
        (Texture2D triangles, Texture2D quads) = puffsDrawnTwoWays((window, on) => window.particlesAsQuads = on, _ => { }, _ => { });

        (int differing, int worst, int puffed) = compare(triangles, quads);

        Assert.True(puffed > quads.width * quads.height / 4, $"the puffs cover {puffed} pixels");
        // Interpolating over another triangle of the same plane may round a channel the other way, by one.
        Assert.True(worst <= 1, $"a pixel differs by {worst}");
        Assert.True(differing <= quads.width * quads.height / 200, $"{differing} pixels differ");
    }

    [WindowFact]
    public void Particles_across_the_window_edges_drawn_apart_from_the_rest_make_the_picture_of_one_draw()
    {
        (Texture2D split, Texture2D whole) = puffsDrawnTwoWays((window, on) => window.particlesSplitAtViewEdges = !on,
            // The puffs across the edges (the near one and the one at the left) are a run of their own, with the rest around it.
            window => Assert.True(window.lastParticleDraws >= 3, $"{window.lastParticleDraws} particle draws"),
            window => Assert.Equal(1, window.lastParticleDraws));

        (int differing, int worst, int puffed) = compare(split, whole);

        Assert.True(puffed > whole.width * whole.height / 4, $"the puffs cover {puffed} pixels");
        Assert.Equal((0, 0), (differing, worst));
    }

    /// <summary>How many pixels of two pictures differ, by how much at most, and how many of the second are not its corner's background.</summary>
    static (int differing, int worst, int puffed) compare(Texture2D first, Texture2D second)
    {
        int differing = 0, worst = 0, puffed = 0;
        Color32 background = second.GetPixel32(0, 0);
        for (int y = 0; y < second.height; y++)
        {
            for (int x = 0; x < second.width; x++)
            {
                Color32 a = first.GetPixel32(x, y), b = second.GetPixel32(x, y);
                int d = Math.Max(Math.Abs(a.r - b.r), Math.Max(Math.Abs(a.g - b.g), Math.Abs(a.b - b.b)));
                if (d > 0) differing++;
                worst = Math.Max(worst, d);
                if (!b.Equals(background)) puffed++;
            }
        }

        return (differing, worst, puffed);
    }

    static Texture2D screenshot()
    {
        frames(2);
        string path = Path.Combine(Path.GetTempPath(), $"particles-{Environment.ProcessId}-{Guid.NewGuid():N}.png");
        try
        {
            Assert.True(EngineLoop.backend!.requestScreenshot(path));
            frames(1);
            return Texture2D.LoadFromBytes(File.ReadAllBytes(path));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
