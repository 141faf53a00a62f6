using static Engine.Tests.render.RenderTargetWindowTests;

namespace Engine.Tests.render;

/// <summary>An opaque-stage effect that draws over the camera's picture in place instead of into its destination.</summary>
public class OpaqueStageInPlaceWindowTests : EngineTestBase
{
    const string skyName = "_TestSky";

    /// <summary>The sky where nothing opaque was drawn, the rest of the picture copied: every pixel written anew.</summary>
    const string skyThroughCopy = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D _MainTex;
        uniform sampler2D _CameraDepthTexture;
        uniform sampler2D _TestSky;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(_MainTex, fragTexCoord);
            if (texture(_CameraDepthTexture, fragTexCoord).r >= 0.99999) c = texture(_TestSky, fragTexCoord);
            finalColor = vec4(c.rgb, 1.0);
        }
        """;

    /// <summary>The same sky drawn over the picture itself, its other pixels left as they are.</summary>
    const string skyInPlace = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D _CameraDepthTexture;
        uniform sampler2D _TestSky;
        out vec4 finalColor;
        void main()
        {
            if (texture(_CameraDepthTexture, fragTexCoord).r < 0.99999) discard;
            finalColor = vec4(texture(_TestSky, fragTexCoord).rgb, 1.0);
        }
        """;

    sealed class SkyBehind : Behaviour
    {
        public Material? material;
        public bool inPlace;
        public int destinationDrawsBefore = -1, destinationDrawsAfter = -1;

        protected override void OnRenderImageOpaque(RenderTexture source, RenderTexture destination)
        {
            destinationDrawsBefore = destination.contentsVersion;
            if (inPlace) Graphics.Blit((RenderTexture?)null, source, material!);
            else Graphics.Blit(source, destination, material!);
            destinationDrawsAfter = destination.contentsVersion;
        }
    }

    sealed class Tint : Behaviour
    {
        public Material? material;

        protected override void OnRenderImageOpaque(RenderTexture source, RenderTexture destination) => Graphics.Blit(source, destination, material!);
    }

    [WindowFact]
    public void TheSkyDrawnInPlaceGivesThePictureOfTheCopyAndTheNextEffectAndTheTransparentPartDrawOverIt()
    {
        EngineLoop.start(SharedWindow.backend());
        // A sky of a different colour at every texel, so that a pixel taken from the wrong place or stage shows.
        var sky = new Texture2D(32, 32);
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
                sky.SetPixel(x, y, new Color(x / 31f, y / 31f, 0.5f, 1f));
        sky.Apply();
        Shader.SetGlobalTexture(skyName, sky);
        Material copy = ownShader("Tests/SkyThroughCopy", new ShaderPass { fragmentSource = skyThroughCopy });
        Material inPlace = ownShader("Tests/SkyInPlace", new ShaderPass { fragmentSource = skyInPlace });
        var tint = new Material(Shader.Find("Hidden/Blit")) { color = new Color(1f, 0.5f, 1f, 1f) };

        // The camera's own layout (half floats, a depth buffer), as the scene's picture is.
        (string name, bool inPlace, bool tinted)[] cases = [("copy", false, false), ("in place", true, false), ("in place, then tinted", true, true)];
        var targets = new RenderTexture[cases.Length];
        var effects = new SkyBehind[cases.Length];
        for (int i = 0; i < cases.Length; i++)
        {
            targets[i] = new RenderTexture(32, 32, 24, RenderTextureFormat.DefaultHDR) { name = "view " + i };
            Camera view = camera(cases[i].name, targets[i], Color.black);
            view.depthTextureMode = DepthTextureMode.Depth;
            effects[i] = view.gameObject.AddComponent<SkyBehind>();
            (effects[i].material, effects[i].inPlace) = (cases[i].inPlace ? inPlace : copy, cases[i].inPlace);
            if (cases[i].tinted) view.gameObject.AddComponent<Tint>().material = tint;
        }

        unlitBox(new Vector3(0f, 0f, 8f), Color.red, 2f);
        GameObject glass = unlitBox(new Vector3(0f, 0f, 12f), Color.blue, 6f);
        glass.GetComponent<MeshRenderer>()!.sharedMaterial!.renderQueue = 3000;

        for (int frame = 0; frame < 3; frame++)
        {
            frames(1);
            Texture2D byCopy = read(targets[0]), byDrawingInPlace = read(targets[1]), tinted = read(targets[2]);
            for (int i = 1; i < cases.Length; i++)
                Assert.Equal(effects[i].destinationDrawsBefore, effects[i].destinationDrawsAfter); // left undrawn
            for (int y = 0; y < 32; y++)
            {
                for (int x = 0; x < 32; x++)
                {
                    Color expected = byCopy.GetPixel(x, y);
                    Assert.True(expected == byDrawingInPlace.GetPixel(x, y), $"({x}, {y}): {expected} by the copy, {byDrawingInPlace.GetPixel(x, y)} in place");
                }
            }

            // The box, the glass drawn after the stage around it, and the sky at the corners, as each picture shows them.
            near(Color.red, byDrawingInPlace.GetPixel(16, 16));
            near(Color.blue, byDrawingInPlace.GetPixel(21, 16));
            near(new Color(1f / 31f, 1f / 31f, 0.5f, 1f), byDrawingInPlace.GetPixel(1, 1));
            near(new Color(30f / 31f, 30f / 31f, 0.5f, 1f), byDrawingInPlace.GetPixel(30, 30));
            // The tint ran on the picture with its sky; the glass came after it, untinted.
            near(new Color(1f / 31f, 0.5f / 31f, 0.5f, 1f), tinted.GetPixel(1, 1));
            near(Color.blue, tinted.GetPixel(21, 16));
        }
    }
}
