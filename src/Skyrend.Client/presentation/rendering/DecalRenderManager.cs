using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Platform;
using Debug = Engine.Debug;

namespace Skyrend;

/// <summary>
/// The decals of the vehicles: in the hangar each side's decal is a property of the decal material (preview mode); in a match the three
/// decals of one player are baked into one square atlas per account (atlas mode), whose material every aircraft of that player shares;
/// players whose decals are the same share one atlas.
/// </summary>
internal static class DecalRenderManager
{
    public enum TEXTURE_TYPE
    {
        Left = 0,
        Right = 1,
        Tail = 2,
    }

    public enum TEXTURE_QUALITY
    {
        _2k = 2048,
        _1k = 1024,
        _512 = 512,
        _256 = 256,
        _128 = 128,
    }

    sealed class AtlasFolderOfWorld
    {
        public string path = Path.Combine(Application.persistentDataPath, "decals-temp");
    }

    /// <summary>The folder of stored atlas files of the thread's world's client, one PNG per account id.</summary>
    public static string decalsAtlasPath
    {
        get => Engine.GameWorld.current.part<AtlasFolderOfWorld>().path;
        set => Engine.GameWorld.current.part<AtlasFolderOfWorld>().path = value;
    }

    /// <summary>The decal materials and textures a world made, by account id: they belong to that world's objects.</summary>
    sealed class DecalsOfWorld
    {
        public readonly Dictionary<string, Material> materials = new(StringComparer.Ordinal);
        public readonly HashSet<string> refusedAtlasNames = new(StringComparer.Ordinal);
        public readonly Dictionary<AtlasBake, Texture2D> atlasesByBake = new();
    }

    /// <summary>What a side's quarter of a baked atlas is drawn from: the bake reads nothing else of the material.</summary>
    readonly record struct SideBake(Texture? texture, Vector4 props, Color color1, Color color2, float applyColor);

    /// <summary>
    /// Everything a bake draws from, so that two players whose decals, placement and colours are the same share one atlas
    /// (every member of a bot match flies its aircraft's decals: sixteen bakes made two different pictures).
    /// </summary>
    readonly record struct AtlasBake(int edge, SideBake left, SideBake right, SideBake tail);

    static DecalsOfWorld decalsOfWorld => Engine.GameWorld.current.part<DecalsOfWorld>();

    public static Dictionary<string, Material> accountIDToMaterials => decalsOfWorld.materials;

    /// <summary>Account ids already reported as unusable file names, so that each is logged once in a world.</summary>
    static HashSet<string> refusedAtlasNames => decalsOfWorld.refusedAtlasNames;

    static readonly string[] textureProperties = ["_LeftDecalTexture", "_RightDecalTexture", "_TailDecalTexture"];
    static readonly string[] propsProperties = ["_LeftDecalProps", "_RightDecalProps", "_TailDecalProps"];
    static readonly string[] color1Properties = ["_LeftColor1", "_RightColor1", "_TailColor1"];
    static readonly string[] color2Properties = ["_LeftColor2", "_RightColor2", "_TailColor2"];
    static readonly string[] applyColorProperties = ["_LeftApplyColor", "_RightApplyColor", "_TailApplyColor"];

    static bool isSide(TEXTURE_TYPE type) => type is TEXTURE_TYPE.Left or TEXTURE_TYPE.Right or TEXTURE_TYPE.Tail;

    public static bool HasCachedMaterialForAccountId(string accountId) => accountIDToMaterials.ContainsKey(accountId);

    public static Material? GetCachedMaterialForAccountId(string accountId) => accountIDToMaterials.GetValueOrDefault(accountId);

    public static void SetDecalTexture(Material material, Texture? texture, TEXTURE_TYPE type)
    {
        if (isSide(type)) material.SetTexture(textureProperties[(int)type], texture);
    }

    /// <summary>The side's placement: offset x, offset y, scale and spin.</summary>
    public static void SetDecalProperties(Material material, Vector4 properties, TEXTURE_TYPE type)
    {
        if (isSide(type)) material.SetVector(propsProperties[(int)type], properties);
    }

    /// <summary>
    /// A hue-shifted decal takes the colour as its first colour and applies it; a multiplied one takes it as its second colour and
    /// leaves the apply flag as it was; a plain one keeps white at the colour's alpha and applies nothing.
    /// </summary>
    public static void SetDecalColor(Material material, Color color, TEXTURE_TYPE type, DecalColorBlend colorType)
    {
        if (!isSide(type)) return;
        int side = (int)type;
        switch (colorType)
        {
            case DecalColorBlend.HUE_SHIFT:
                material.SetFloat(applyColorProperties[side], 1f);
                material.SetColor(color1Properties[side], color);
                break;
            case DecalColorBlend.MULTIPLY:
                material.SetColor(color2Properties[side], color);
                break;
            default:
                material.SetColor(color2Properties[side], new Color(1f, 1f, 1f, color.a));
                material.SetFloat(applyColorProperties[side], 0f);
                break;
        }
    }

    public static void SetTailFlipMode(Material material, bool flipMode) => material.SetFloat("_FLIP", flipMode ? 1f : 0f);

    /// <summary>Preview mode draws one texture per side; atlas mode the baked atlas.</summary>
    public static void ToggleShaderState(Material? material, bool preview)
    {
        if (material == null) return;
        if (preview)
        {
            material.EnableKeyword("PREVIEW_DECAL");
            material.DisableKeyword("ATLAS_DECAL");
        }
        else
        {
            material.EnableKeyword("ATLAS_DECAL");
            material.DisableKeyword("PREVIEW_DECAL");
        }
    }

    public static void ClearPreviewTextures(Material material)
    {
        foreach (string property in textureProperties) material.SetTexture(property, null);
    }

    /// <summary>
    /// Whether an account id can name an atlas file: ids come from replicated states and replays, so only a plain name (letters,
    /// digits, "-" and "_", at most 128) is used; anything else, "../" included, has no atlas file.
    /// </summary>
    public static bool isUsableAtlasName(string? decalAtlasName)
    {
        if (string.IsNullOrEmpty(decalAtlasName) || decalAtlasName.Length > 128) return false;
        foreach (char c in decalAtlasName)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_')) return false;
        }

        return true;
    }

    /// <summary>Whether the folder holds an atlas file of this name; a name that is no plain file name has none (logged once).</summary>
    public static bool IsDecalAtlasCreated(string decalAtlasName)
    {
        if (!isUsableAtlasName(decalAtlasName))
        {
            if (refusedAtlasNames.Add(decalAtlasName ?? "")) Debug.LogWarning("Decal atlas: account id is no plain file name, no atlas file used: " + decalAtlasName);
            return false;
        }

        return File.Exists(Path.Combine(decalsAtlasPath, decalAtlasName + ".png"));
    }

    public static bool IsDecalDirectoryCreated() => Directory.Exists(decalsAtlasPath);

    /// <summary>The stored atlas: the PNG's bytes loaded into a texture, which takes the image's own size.</summary>
    public static Texture2D LoadDecalAtlasPNGTexture(string fullPath, TEXTURE_QUALITY quality)
    {
        var texture = new Texture2D((int)quality, (int)quality);
        texture.LoadImage(File.ReadAllBytes(fullPath));
        return texture;
    }

    /// <summary>
    /// Writes the texture as a PNG file at the path, replacing one there, in the atlas folder it creates when missing, and destroys
    /// the texture. Kept for inspecting a baked atlas by hand: the match flow keeps its atlases in memory.
    /// </summary>
    public static void SaveTextureAsPNG(Texture2D texture, string fullPath)
    {
        Directory.CreateDirectory(decalsAtlasPath);
        byte[] bytes = texture.EncodeToPNG();
        File.WriteAllBytes(fullPath, bytes);
        EngineObject.Destroy(texture);
        Debug.Log((bytes.Length / 1024).ToString(CultureInfo.InvariantCulture) + " Kb was saved as: " + fullPath);
    }

    /// <summary>
    /// Puts a player's decals into atlas mode: from the stored atlas file when there is one (not cached then), else baked from the
    /// material's three side textures into left, right, nose and tail quarters and cached under the account id. A material without
    /// any side texture is left as it is.
    /// </summary>
    public static void CreateDecalAtlas(Material material, TEXTURE_QUALITY quality, string accountId)
    {
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "Creating Decal Atlas for: {0} quality: {1} planeName: {2}", material.name, quality, accountId));
        var stopwatch = Stopwatch.StartNew();
        try
        {
            if (IsDecalAtlasCreated(accountId))
            {
                var stored = LoadDecalAtlasPNGTexture(Path.Combine(decalsAtlasPath, accountId + ".png"), quality);
                ToggleShaderState(material, false);
                material.SetTexture("_AtlasDecalTexture", stored);
                ClearPreviewTextures(material);
                stopwatch.Stop();
                return;
            }

            bake(material, quality, accountId, stopwatch);
        }
        catch (Exception error)
        {
            Console.WriteLine("Found Exception while trying to Create Decal Atlas " + error);
            throw;
        }
    }

    static void bake(Material material, TEXTURE_QUALITY quality, string accountId, Stopwatch stopwatch)
    {
        int edge = (int)quality;
        int half = edge / 2;
        var sides = new[] { TEXTURE_TYPE.Left, TEXTURE_TYPE.Right, TEXTURE_TYPE.Tail };
        var sideTextures = sides.Select(side => material.GetTexture(textureProperties[(int)side])).ToArray();
        if (sideTextures.All(texture => texture == null))
        {
            stopwatch.Stop();
            return;
        }

        var bakeKey = new AtlasBake(edge, sideBake(material, TEXTURE_TYPE.Left), sideBake(material, TEXTURE_TYPE.Right), sideBake(material, TEXTURE_TYPE.Tail));
        if (decalsOfWorld.atlasesByBake.TryGetValue(bakeKey, out Texture2D? same) && !same.isDestroyed && !same.isDestroyPending)
        {
            // The same picture is baked already: its GPU copy serves this player too, at no memory and no bake.
            useAtlas(material, same, accountId);
            stopwatch.Stop();
            return;
        }

        // Each side is drawn into the one render target and read straight into its quarter of the atlas: left and right
        // wing along the bottom, the nose (left transparent black) and the tail above them, as the skin shader samples.
        var atlas = new Texture2D(edge, edge);
        var blit = new Material(blitShader());
        var target = new RenderTexture(half, half, 0, RenderTextureFormat.ARGB32);
        (int x, int y)[] quarters = [(0, 0), (half, 0), (half, half)];
        var previous = RenderTexture.active;
        for (int i = 0; i < sides.Length; i++)
        {
            int side = (int)sides[i];
            if (sideTextures[i] is not Texture2D texture) continue;
            var props = material.GetVector(propsProperties[side]);
            blit.SetColor("_DecalColor1", material.GetColor(color1Properties[side]));
            blit.SetColor("_DecalColor2", material.GetColor(color2Properties[side]));
            blit.SetFloat("_DecalApplyColor", material.GetFloat(applyColorProperties[side]));
            blit.SetVector("_DecalProps", new Vector4(2f * props.X, 2f * props.Y, props.Z, props.W));
            Graphics.Blit(texture, target, blit, 0);
            RenderTexture.active = target;
            atlas.ReadPixels(new Rect(0f, 0f, half, half), quarters[i].x, quarters[i].y);
            RenderTexture.active = previous;
        }

        atlas.Apply();
        // Nothing reads the atlas again but the scene's renderer, which keeps its GPU copy as the only one: the pixels
        // (4 MB an aircraft at the full texture quality) go after that upload.
        atlas.MakeNoLongerReadable();
        atlas.releasePixelsAfterUpload = true;
        atlas.name = "AtlasDecalTexture " + material.name + edge.ToString(CultureInfo.InvariantCulture);
        decalsOfWorld.atlasesByBake[bakeKey] = atlas;
        EngineObject.Destroy(target);
        EngineObject.Destroy(blit);
        useAtlas(material, atlas, accountId);
        stopwatch.Stop();
        Debug.Log("Atlas bake time: " + stopwatch.Elapsed.Milliseconds.ToString(CultureInfo.InvariantCulture));
    }

    static SideBake sideBake(Material material, TEXTURE_TYPE type)
    {
        int side = (int)type;
        return new SideBake(material.GetTexture(textureProperties[side]), material.GetVector(propsProperties[side]),
            material.GetColor(color1Properties[side]), material.GetColor(color2Properties[side]), material.GetFloat(applyColorProperties[side]));
    }

    /// <summary>Atlas mode with the baked atlas, the player's material cached under the account id.</summary>
    static void useAtlas(Material material, Texture2D atlas, string accountId)
    {
        ToggleShaderState(material, false);
        material.SetTexture("_AtlasDecalTexture", atlas);
        accountIDToMaterials.Add(accountId, material);
        ClearPreviewTextures(material);
    }

    /// <summary>The bake's shader asset; reading it makes "DecalBlit" known by name.</summary>
    public const string decalBlitShaderPath = "shaders/decal-blit.shader";

    static Shader blitShader()
    {
        UnityIntegration.loadBundledOrEditorAsset<Shader>(decalBlitShaderPath);
        return Shader.Find("DecalBlit");
    }

    /// <summary>The match's client ends: the atlas folder goes, and every baked material with its atlas.</summary>
    public static void CleanupDecalAtlases()
    {
        if (IsDecalDirectoryCreated()) Directory.Delete(decalsAtlasPath, true);
        foreach (var material in accountIDToMaterials.Values)
        {
            // The baked atlas goes with its material, so that a renderer holding its only copy lets that go too.
            if (material.GetTexture("_AtlasDecalTexture") is Texture2D atlas) EngineObject.Destroy(atlas);
            material.SetTexture("_AtlasDecalTexture", null);
            EngineObject.Destroy(material);
        }

        accountIDToMaterials.Clear();
        decalsOfWorld.atlasesByBake.Clear();
    }
}
