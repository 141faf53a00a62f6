using Raylib_cs;
using Vector3 = System.Numerics.Vector3;

namespace App.Tests;

/// <summary>The engine's drawing of materials, transparency, shadows and the sky, read from one screenshot of the "materials" fixture.</summary>
public class MaterialsFixtureSceneTests
{
    static readonly TimeSpan timeout = TimeSpan.FromSeconds(90);

    static Raylib_cs.Color at(Image image, Vector3 local)
    {
        (int x, int y) = MaterialsFixtureScene.screenPoint(local, image.Width, image.Height);
        return Raylib.GetImageColor(image, x, y);
    }

    static string text(Raylib_cs.Color c) => $"({c.R}, {c.G}, {c.B})";

    static bool near(Raylib_cs.Color actual, float r, float g, float b, int tolerance = 30) =>
        Math.Abs(actual.R - r * 255) <= tolerance && Math.Abs(actual.G - g * 255) <= tolerance && Math.Abs(actual.B - b * 255) <= tolerance;

    static float brightness(Raylib_cs.Color c) => (c.R + c.G + c.B) / 3f;

    [WindowFact]
    public void MaterialsTransparencyShadowsAndTheSkyDrawWhereTheSceneSays()
    {
        (Image image, string output) = AppRunner.screenshotWithOutput(timeout, "materials", "--presentation-test", "materials");
        try
        {
            Engine.Color near0 = MaterialsFixtureScene.nearTransparentColor, far0 = MaterialsFixtureScene.farTransparentColor, behind = MaterialsFixtureScene.behindTransparentColor;
            // Back to front: the far quad over the opaque one, then the near quad over both.
            Engine.Color underNear = far0 * far0.a + behind * (1f - far0.a);
            Engine.Color blended = near0 * near0.a + underNear * (1f - near0.a);
            float fogged = (MaterialsFixtureScene.fogEnd - (MaterialsFixtureScene.foggedPoint - MaterialsFixtureScene.cameraPosition + MaterialsFixtureScene.origin).Length())
                / (MaterialsFixtureScene.fogEnd - MaterialsFixtureScene.fogStart);
            Engine.Color throughFog = Engine.Color.Lerp(MaterialsFixtureScene.fogColor, MaterialsFixtureScene.foggedColor, fogged);
            Engine.Color added = MaterialsFixtureScene.additiveBaseColor + MaterialsFixtureScene.additiveColor;
            (string what, Vector3 point, Engine.Color expected)[] probes =
            [
                ("sub-mesh 0 with material 0", MaterialsFixtureScene.subMesh0Point, MaterialsFixtureScene.subMesh0Color),
                ("sub-mesh 1 with material 1", MaterialsFixtureScene.subMesh1Point, MaterialsFixtureScene.subMesh1Color),
                ("transparent quads back to front", MaterialsFixtureScene.transparentPoint, blended),
                ("additive over opaque", MaterialsFixtureScene.additivePoint, added),
                ("a quad seen through linear fog", MaterialsFixtureScene.foggedPoint, throughFog),
                ("the far level of detail", MaterialsFixtureScene.levelsPoint, MaterialsFixtureScene.farLevelColor),
                ("a property block over the material", MaterialsFixtureScene.propertyBlockPoint, MaterialsFixtureScene.propertyBlockColor),
                ("a shader asset with its keyword", MaterialsFixtureScene.keywordOnPoint, new Engine.Color(0f, 0f, 1f, 1f)),
                ("a shader asset without it", MaterialsFixtureScene.keywordOffPoint, new Engine.Color(1f, 1f, 0f, 1f)),
                ("a shader whose GLSL does not compile", MaterialsFixtureScene.brokenShaderPoint, new Engine.Color(1f, 0f, 1f, 1f)),
                // Tiled twice: u 0.225 reads 0.45 of the texture, nearest the first pixel (a blend would be 60 % red, 40 % green) ...
                ("the tiled texture, point sampled", MaterialsFixtureScene.texturedPoint(0.225f), MaterialsFixtureScene.texturePixels[0]),
                // ... and u 0.625 reads 1.25, repeated to 0.25 (held at the edge it would be the second pixel).
                ("the tiled texture, repeated", MaterialsFixtureScene.texturedPoint(0.625f), MaterialsFixtureScene.texturePixels[0]),
                ("the tiled texture's second pixel", MaterialsFixtureScene.texturedPoint(0.875f), MaterialsFixtureScene.texturePixels[1]),
            ];
            foreach ((string what, Vector3 point, Engine.Color expected) in probes)
            {
                Raylib_cs.Color c = at(image, point);
                Assert.True(near(c, expected.r, expected.g, expected.b), $"{what}: expected ({expected.r}, {expected.g}, {expected.b}), got {text(c)}");
            }

            // The casting box darkens the wall where the sun carries its centre; the other box casts nothing.
            Raylib_cs.Color shadow = at(image, MaterialsFixtureScene.shadowPoint), noShadow = at(image, MaterialsFixtureScene.noShadowPoint);
            // Left of the box, where a sun from the right would have put the shadow.
            Raylib_cs.Color mirrored = at(image, new Vector3(3f, MaterialsFixtureScene.castingBoxCentre.Y, MaterialsFixtureScene.wallZ));
            Assert.True(brightness(noShadow) > 200, $"the lit wall: got {text(noShadow)}");
            Assert.True(brightness(shadow) < 0.6f * brightness(noShadow), $"the shadow: got {text(shadow)} against the lit {text(noShadow)}");
            Assert.True(brightness(mirrored) > 200, $"the wall on the sun's side of the box: got {text(mirrored)}");
            Raylib_cs.Color unshadowed = at(image, MaterialsFixtureScene.unshadowedQuadPoint);
            Assert.True(brightness(unshadowed) > 200, $"a quad in the shadow that receives none: got {text(unshadowed)}");

            // The sky box: its tint above the horizon, its ground colour below.
            Raylib_cs.Color top = Raylib.GetImageColor(image, image.Width / 2, 5), bottom = Raylib.GetImageColor(image, image.Width / 2, image.Height - 5);
            Assert.True(top.B > top.R + 60, $"the sky above: got {text(top)}");
            Assert.True(bottom.R > bottom.B + 30, $"the ground below: got {text(bottom)}");

            // The shader that does not compile is reported once, not every frame.
            string failure = "[RaylibBackend] the shader 'Fixtures/BrokenGlsl' (" + MaterialsFixtureScene.brokenShaderPath + ") does not compile";
            Assert.Equal(1, output.Split('\n').Count(line => line.Contains(failure, StringComparison.Ordinal)));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
