using TestSupport;

namespace Engine.Tests.Effects;

public class EffectsDrawingTests : EngineTestBase
{
    static bool near(Color32 actual, Color32 expected, int tolerance = 12) =>
        Math.Abs(actual.r - expected.r) <= tolerance && Math.Abs(actual.g - expected.g) <= tolerance && Math.Abs(actual.b - expected.b) <= tolerance;

    [WindowFact]
    public void The_window_draws_a_particle_as_a_soft_round_puff_facing_the_camera_and_a_line_as_a_ribbon()
    {
        EngineLoop.start(Engine.Tests.render.SharedWindow.backend());
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.transform.position = new Vector3(0f, 0f, -10f);
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Color.black;

        var system = new GameObject("fx").AddComponent<ParticleSystem>();
        system.main.startLifetime = new MinMaxCurve(100f);
        system.emission.rateOverTime = new MinMaxCurve(0f);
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
}
