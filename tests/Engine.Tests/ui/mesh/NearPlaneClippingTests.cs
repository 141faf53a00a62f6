using Engine.Tests.UI;
using TestSupport;

namespace Engine.Tests.UI.Mesh;

public class NearPlaneClippingTests : UITestBase
{
    static UIVertex corner(float x, float u, byte red) => new(new Vector3(x, 0f, 0f), new Color32(red, 0, 0, 255), new Vector2(u, 0f));

    // Corners at x = 0, 1, 2 with u = x and red = 100 x; depths per corner, the near plane at 1. The expected corners are
    // given by their x (u and red follow x, so one number checks all three).
    [Theory]
    [InlineData(2f, 3f, 4f, new[] { 0f, 1f, 2f })] // wholly in front: the triangle as it is
    [InlineData(0f, 0.5f, -3f, new float[0])] // wholly behind: nothing
    [InlineData(1f, 1f, 1f, new[] { 0f, 1f, 2f })] // on the plane counts as in front
    [InlineData(0f, 2f, 2f, new[] { 0.5f, 1f, 2f, 1f })] // one corner cut off: a quad, its new corners half way along the cut edges
    [InlineData(3f, -1f, -1f, new[] { 0f, 0.5f, 1f })] // two behind: a smaller triangle, its new corners half way along the cut edges
    public void ATriangleKeepsWhatLiesAtOrBeyondTheNearPlane(float depthA, float depthB, float depthC, float[] expectedX)
    {
        Span<UIVertex> output = stackalloc UIVertex[4];
        int count = NearPlaneClipping.clipTriangle(corner(0f, 0f, 0), depthA, corner(1f, 1f, 100), depthB, corner(2f, 2f, 200), depthC, 1f, output);
        Assert.Equal(expectedX.Length, count);
        for (int i = 0; i < count; i++)
        {
            Assert.Equal(expectedX[i], output[i].position.X, 4);
            Assert.Equal(expectedX[i], output[i].uv0.X, 4);
            Assert.InRange(output[i].color.r, (int)(100 * expectedX[i]) - 1, (int)(100 * expectedX[i]) + 1);
        }
    }

    static RectTransform worldQuad(string name, Camera camera, Vector3 position, Quaternion rotation, Vector2 size, Color color)
    {
        Canvas canvas = MakeCanvas(name);
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.worldCamera = camera;
        RectTransform root = canvas.rectTransform;
        root.sizeDelta = size * 100f;
        root.localScale = new Vector3(0.01f, 0.01f, 0.01f);
        root.position = position;
        root.rotation = rotation;
        RectTransform quad = MakeRect(root, name + "-quad", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        Add<Image>(quad).color = color;
        return quad;
    }

    // A reticle beside the camera, edge-on and reaching behind it, projected corner by corner without the cut, lands
    // mirrored and stretched across the whole picture; cut at the near plane, what is left lies off to the side.
    [WindowFact]
    public void AWorldSpaceQuadBesideTheCameraAndReachingBehindItIsNotDrawnAcrossTheScreen()
    {
        EngineLoop.start(Engine.Tests.render.SharedWindow.backend());
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Color.black;
        var orange = new Color(1f, 0.65f, 0f, 1f);
        // 2 m along the camera's forward axis, from 1 m behind it to 1 m ahead, 1.5 m to its right, its face turned sideways.
        worldQuad("beside", camera, new Vector3(1.5f, 0f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f), new Vector2(2f, 0.4f), orange);
        // The same canvas kind straight ahead still draws.
        worldQuad("ahead", camera, new Vector3(0f, 0f, 10f), Quaternion.Identity, new Vector2(1f, 1f), Color.green);
        frames(2);

        string path = Path.Combine(Path.GetTempPath(), $"near-plane-{Environment.ProcessId}-{Guid.NewGuid():N}.png");
        try
        {
            Assert.True(EngineLoop.backend!.requestScreenshot(path));
            frames(1);
            Texture2D shot = Texture2D.LoadFromBytes(File.ReadAllBytes(path));
            int orangePixels = 0;
            for (int y = 0; y < shot.height; y++)
            {
                for (int x = 0; x < shot.width; x++)
                {
                    Color32 pixel = shot.GetPixel32(x, y);
                    if (pixel.r > 128 && pixel.g is > 60 and < 220 && pixel.b < 80) orangePixels++;
                }
            }

            Assert.Equal(0, orangePixels);
            Color32 centre = shot.GetPixel32(160, 120);
            Assert.True(centre.g > 200 && centre.r < 40, $"the quad ahead at the centre, not {centre}");
        }
        finally
        {
            File.Delete(path);
        }
    }
}
