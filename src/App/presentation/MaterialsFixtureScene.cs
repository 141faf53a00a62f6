using System.Numerics;
using Engine;
using Color = Engine.Color;

namespace App;

/// <summary>
/// The "materials" fixture: meshes that show, in one screenshot, how the engine draws materials. A camera looks along +Z
/// at: a quad of two sub-meshes with a red and a green material; transparent red and green quads over an opaque
/// blue one, listed nearest first, so only back-to-front drawing gives the red-over-green mix; an additive blue
/// quad over an opaque red one; and a white lit wall with two boxes in front of it, lit by a sun from the front
/// left, of which only the one that casts shadows throws one onto the wall (a small quad in its way that receives
/// no shadows stays lit); below the two materials, quads of a
/// shader asset with and without its keyword, a white one drawn cyan by its property block, one of a shader asset whose GLSL does not compile (drawn as the
/// placeholder), a two-pixel texture tiled twice with repeat and point sampling, and a level-of-detail group showing
/// its far level; far above, a quad half hidden by linear fog. The sky box fills the background.
/// Points are given relative to <see cref="origin"/>; <see cref="screenPoint"/> says where one shows.
/// </summary>
public static class MaterialsFixtureScene
{
    public static readonly Vector3 origin = new(1000f, 0f, 1000f);
    public static readonly Vector3 cameraPosition = origin + new Vector3(0f, 0f, -10f);
    public const float fieldOfView = 60f;

    public static readonly Color subMesh0Color = new(1f, 0f, 0f, 1f);
    public static readonly Color subMesh1Color = new(0f, 1f, 0f, 1f);
    public static readonly Vector3 subMesh0Point = new(-7f, 2.5f, 0f);
    public static readonly Vector3 subMesh1Point = new(-5f, 2.5f, 0f);

    public static readonly Color nearTransparentColor = new(1f, 0f, 0f, 0.5f);
    public static readonly Color farTransparentColor = new(0f, 1f, 0f, 0.5f);
    public static readonly Color behindTransparentColor = new(0f, 0f, 1f, 1f);
    public static readonly Vector3 transparentPoint = new(0f, 2.5f, 0f);

    public static readonly Color additiveBaseColor = new(1f, 0f, 0f, 1f);
    public static readonly Color additiveColor = new(0f, 0f, 0.5f, 1f);
    public static readonly Vector3 additivePoint = new(0f, -2.5f, 0f);

    /// <summary>The sun shines along this (to the right and away from the camera), so shadows fall to the right on the wall.</summary>
    public static readonly Vector3 sunDirection = Vector3.Normalize(new Vector3(1f, 0f, 1f));
    public const float wallZ = 4f;
    public static readonly Vector3 castingBoxCentre = new(4f, 2f, 1f);
    public static readonly Vector3 nonCastingBoxCentre = new(4f, -2f, 1f);

    /// <summary>Where the casting box's shadow falls on the wall: its centre carried along the sun to the wall.</summary>
    public static Vector3 shadowPoint => onWallAlongSun(castingBoxCentre);

    /// <summary>A small white quad inside the casting box's shadow, between box and wall, that receives no shadows.</summary>
    public static readonly Vector3 unshadowedQuadPoint = new(5.5f, 2f, 2.5f);

    /// <summary>A white material drawn cyan by the renderer's property block.</summary>
    public static readonly Vector3 propertyBlockPoint = new(-2.7f, -1.5f, 0f);
    public static readonly Color propertyBlockColor = new(0f, 1f, 1f, 1f);

    /// <summary>Where the box that casts no shadow would have put one.</summary>
    public static Vector3 noShadowPoint => onWallAlongSun(nonCastingBoxCentre);

    static Vector3 onWallAlongSun(Vector3 p) => p + sunDirection * ((wallZ - p.Z) / sunDirection.Z);

    public const string keywordShaderPath = "fixtures/materials/keyword-tint.shader";
    public const string brokenShaderPath = "fixtures/materials/broken-glsl.shader";
    public static readonly Vector3 keywordOnPoint = new(-8f, -1.5f, 0f);
    public static readonly Vector3 keywordOffPoint = new(-6.5f, -1.5f, 0f);
    public static readonly Vector3 brokenShaderPoint = new(-5f, -1.5f, 0f);

    /// <summary>The tiled texture's quad: its texture coordinate u runs from 0 at the left edge to 1 at the right.</summary>
    public static readonly Vector3 texturedCentre = new(-6.5f, -4f, 0f);
    public const float texturedWidth = 4f;
    public static readonly Color[] texturePixels = [new(1f, 0f, 0f, 1f), new(0f, 1f, 0f, 1f)];

    /// <summary>A point of the tiled quad by its texture coordinate u (0..1 across it).</summary>
    public static Vector3 texturedPoint(float u) => texturedCentre + new Vector3((u - 0.5f) * texturedWidth, 0f, 0f);

    /// <summary>A level-of-detail group of size 1 ten metres away covers 0.087 of the view: its second level (0.05 and up) shows, not its first (0.2).</summary>
    public static readonly Vector3 levelsPoint = new(-2.5f, 4.3f, 0f);
    public static readonly Color nearLevelColor = new(0f, 1f, 1f, 1f);
    public static readonly Color farLevelColor = new(1f, 1f, 0f, 1f);

    /// <summary>Linear fog from 30 m to 60 m: everything else is nearer than 30 m, this red quad 45 m away is half fogged.</summary>
    public const float fogStart = 30f, fogEnd = 60f;
    public static readonly Color fogColor = new(0.5f, 0.5f, 0.5f, 1f);
    public static readonly Color foggedColor = new(1f, 0f, 0f, 1f);
    public static readonly Vector3 foggedPoint = new(9f, 22f, 35f);

    public static readonly Color skyTint = new(0.1f, 0.3f, 0.9f, 1f);
    public static readonly Color groundColor = new(0.45f, 0.3f, 0.15f, 1f);

    public static void build(Scene scene)
    {
        var cameraObject = new GameObject("Camera") { tag = "MainCamera" };
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = fieldOfView;
        camera.clearFlags = CameraClearFlags.Skybox;
        camera.farClipPlane = 200f;
        cameraObject.transform.position = cameraPosition;

        var sky = new Material(Shader.Find("Skybox/Procedural"));
        sky.SetColor("_SkyTint", skyTint);
        sky.SetColor("_HorizonColor", new Color(0.8f, 0.8f, 0.8f, 1f));
        sky.SetColor("_GroundColor", groundColor);
        RenderSettings.skybox = sky;
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogStartDistance = fogStart;
        RenderSettings.fogEndDistance = fogEnd;
        RenderSettings.fogColor = fogColor;
        place("fogged", SceneParts.quad(4f, 4f), foggedPoint, unlit(foggedColor));

        var sunObject = new GameObject("Sun");
        Light sun = sunObject.AddComponent<Light>();
        sun.shadows = LightShadows.Soft;
        sunObject.transform.rotation = Rotations.LookRotation(sunDirection, Vector3.UnitY);
        RenderSettings.sun = sun;

        place("two-materials", SceneParts.halves(4f, 3f), new Vector3(-6f, 2.5f, 0f), unlit(subMesh0Color, "left half"), unlit(subMesh1Color, "right half"));

        // Listed nearest first: drawing in list order would put green over red.
        place("transparent-near", SceneParts.quad(2f, 2f), transparentPoint, transparent(nearTransparentColor));
        place("transparent-far", SceneParts.quad(2f, 2f), transparentPoint + new Vector3(0f, 0f, 1f), transparent(farTransparentColor));
        place("transparent-behind", SceneParts.quad(3f, 3f), transparentPoint + new Vector3(0f, 0f, 2f), unlit(behindTransparentColor));

        var additive = new Material(Shader.Find("Particles/Additive")) { color = additiveColor };
        place("additive", SceneParts.quad(1.5f, 1.5f), additivePoint, additive);
        place("additive-base", SceneParts.quad(2f, 2f), additivePoint + new Vector3(0f, 0f, 1f), unlit(additiveBaseColor));

        Shader keywordShader = AssetStore.load<Shader>(keywordShaderPath);
        var keywordOn = new Material(keywordShader);
        keywordOn.EnableKeyword("TINT_BLUE");
        keywordOn.SetFloat("_Brightness", 1f);
        var keywordOff = new Material(keywordShader);
        keywordOff.SetFloat("_Brightness", 1f);
        place("keyword-on", SceneParts.quad(1.2f, 1.2f), keywordOnPoint, keywordOn);
        place("keyword-off", SceneParts.quad(1.2f, 1.2f), keywordOffPoint, keywordOff);
        place("broken-shader", SceneParts.quad(1.2f, 1.2f), brokenShaderPoint, new Material(AssetStore.load<Shader>(brokenShaderPath)));

        var block = new MaterialPropertyBlock();
        block.SetColor(Material.colorProperty, propertyBlockColor);
        place("property-block", SceneParts.quad(1.2f, 1.2f), propertyBlockPoint, unlit(Color.white)).SetPropertyBlock(block);

        var texture = new Texture2D(2, 1) { filterMode = FilterMode.Point, wrapMode = TextureWrapMode.Repeat, name = "two-pixels" };
        texture.SetPixel(0, 0, texturePixels[0]);
        texture.SetPixel(1, 0, texturePixels[1]);
        texture.Apply();
        Material tiled = unlit(Color.white);
        tiled.mainTexture = texture;
        tiled.SetTextureScale(Material.mainTextureProperty, new Vector2(2f, 1f));
        place("tiled-texture", SceneParts.quad(texturedWidth, 1.5f), texturedCentre, tiled);

        var levels = new GameObject("levels");
        levels.transform.position = origin + levelsPoint;
        MeshRenderer near = place("level-near", SceneParts.quad(0.8f, 0.8f), levelsPoint, unlit(nearLevelColor));
        MeshRenderer far = place("level-far", SceneParts.quad(0.8f, 0.8f), levelsPoint, unlit(farLevelColor));
        near.transform.SetParent(levels.transform, true);
        far.transform.SetParent(levels.transform, true);
        LODGroup group = levels.AddComponent<LODGroup>();
        group.size = 1f;
        group.SetLODs([new LOD(0.2f, [near]), new LOD(0.05f, [far])]);

        place("shadow-wall", SceneParts.quad(8f, 10f), new Vector3(6f, 0f, wallZ), new Material(Color.white));
        place("no-shadow-received", SceneParts.quad(0.6f, 0.6f), unshadowedQuadPoint, new Material(Color.white)).receiveShadows = false;
        box("shadow-casting-box", castingBoxCentre, ShadowCastingMode.On);
        box("shadow-free-box", nonCastingBoxCentre, ShadowCastingMode.Off);
    }

    /// <summary>Where a point relative to <see cref="origin"/> shows in a screenshot of that size, in pixels from the top left.</summary>
    public static (int x, int y) screenPoint(Vector3 local, int width, int height)
    {
        Vector3 p = origin + local - cameraPosition;
        float halfHeight = p.Z * MathF.Tan(fieldOfView * MathF.PI / 360f);
        float halfWidth = halfHeight * width / height;
        return ((int)MathF.Round(width * 0.5f * (1f + p.X / halfWidth)), (int)MathF.Round(height * 0.5f * (1f - p.Y / halfHeight)));
    }

    static Material unlit(Color color, string name = "Unlit/Color") => new(Shader.Find("Unlit/Color")) { color = color, name = name };

    static Material transparent(Color color) => new(Shader.Find("Unlit/Transparent")) { color = color };

    static void box(string name, Vector3 centre, ShadowCastingMode mode)
    {
        GameObject go = Primitives.createObject(PrimitiveType.Box, name, new Color(0.8f, 0.8f, 0.8f, 1f));
        go.transform.position = origin + centre;
        go.GetComponent<MeshRenderer>()!.shadowCastingMode = mode;
    }

    static MeshRenderer place(string name, Mesh mesh, Vector3 position, params Material[] materials)
    {
        MeshRenderer renderer = SceneParts.placeMesh(name, mesh, origin + position, materials);
        // Only the boxes cast shadows, so the wall shows theirs alone.
        renderer.shadowCastingMode = ShadowCastingMode.Off;
        return renderer;
    }
}
