/*
 * Checks how DecalRenderManager turns a material's separate side decals into one atlas texture,
 * and when that atlas is baked, shared, loaded from a PNG or destroyed. Tests set decals on a
 * material, call CreateDecalAtlas with an account id, then look at the material's textures and
 * keywords and at the account cache. The manager's folder path and cache are static, so the
 * constructor points them at a fresh temporary folder and Dispose puts them back. The named
 * collection keeps its tests from running in parallel.
 */
using System.Numerics;
using Engine;

namespace Skyrend.Tests;

/// <summary>Decal atlases: the bake, a stored atlas file, the names an account id may give a file, and the cleanup at a match's end.</summary>
[Collection("Process-wide state")]
public sealed class DecalRenderManagerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the path from before the
    /// redirect.
    /// </summary>
    readonly string savedPath = DecalRenderManager.decalsAtlasPath;
    readonly string root = Path.Combine(Path.GetTempPath(), "decal-tests-" + Guid.NewGuid().ToString("N"));

    public DecalRenderManagerTests()
    {
        // The atlas folder is one level below root, so a file beside it is outside the manager's
        // folder but still removed with root. The folder is not created here; tests that need it
        // beforehand create it.
        DecalRenderManager.decalsAtlasPath = Path.Combine(root, "decals-temp");
        DecalRenderManager.accountIDToMaterials.Clear();
    }

    /// <summary>
    /// The existence check is needed because several tests never write to disk, and deleting a
    /// missing directory throws.
    /// </summary>
    public void Dispose()
    {
        DecalRenderManager.accountIDToMaterials.Clear();
        DecalRenderManager.decalsAtlasPath = savedPath;
        if (Directory.Exists(root)) Directory.Delete(root, true);
    }

    /// <summary>
    /// The name matters: the atlas name is built from it and the size, as in "AtlasDecalTexture
    /// decals512".
    /// </summary>
    static Material decalMaterial() => new(Shader.Find("Skyrend/Decal")) { name = "decals" };

    /// <summary>
    /// One decal out of the possible sides is enough for a bake.
    /// </summary>
    [Fact]
    public void ABakeWithOnlyATailDecalMakesAnAtlasOnlyTheRendererKeeps()
    {
        var material = decalMaterial();
        DecalRenderManager.ToggleShaderState(material, true);
        DecalRenderManager.SetDecalTexture(material, new Texture2D(64, 64), DecalRenderManager.TEXTURE_TYPE.Tail);
        DecalRenderManager.SetDecalProperties(material, new Vector4(0.1f, 0.2f, 1f, 0f), DecalRenderManager.TEXTURE_TYPE.Tail);

        DecalRenderManager.CreateDecalAtlas(material, DecalRenderManager.TEXTURE_QUALITY._512, "pilot-1");

        Assert.Same(material, DecalRenderManager.GetCachedMaterialForAccountId("pilot-1"));
        var atlas = Assert.IsType<Texture2D>(material.GetTexture("_AtlasDecalTexture"));
        Assert.Equal((512, 512, "AtlasDecalTexture decals512"), (atlas.width, atlas.height, atlas.name));
        // The two keywords swap: the material leaves preview mode and samples the atlas.
        Assert.True(material.IsKeywordEnabled("ATLAS_DECAL") && !material.IsKeywordEnabled("PREVIEW_DECAL"));
        // The side texture is released from the material once the atlas contains it.
        Assert.Null(material.GetTexture("_TailDecalTexture"));
        // Nothing reads the atlas's pixels again: the renderer's upload is their only copy.
        Assert.Equal((false, true), (atlas.isReadable, atlas.releasePixelsAfterUpload));

        DecalRenderManager.CleanupDecalAtlases();
        // Destruction may be deferred, so an atlas still waiting for it counts as well.
        Assert.True(atlas.isDestroyPending || atlas.isDestroyed);
    }

    /// <summary>
    /// These are shared objects because atlases are matched by texture instance. Star has the same
    /// size as roundel and no pixels of its own are set, yet swapping it in must lead to a separate
    /// atlas; new textures per material would therefore defeat the sharing test.
    /// </summary>
    static readonly Texture2D roundel = new(64, 64), finFlash = new(64, 64), star = new(64, 64);

    /// <summary>A player's decals as the match's loadouts set them: a roundel on each wing and a tinted fin flash.</summary>
    static Material paintedMaterial(string name)
    {
        var material = new Material(Shader.Find("Skyrend/Decal")) { name = name };
        DecalRenderManager.ToggleShaderState(material, true);
        foreach (var side in new[] { DecalRenderManager.TEXTURE_TYPE.Left, DecalRenderManager.TEXTURE_TYPE.Right })
        {
            DecalRenderManager.SetDecalTexture(material, roundel, side);
            DecalRenderManager.SetDecalProperties(material, new Vector4(0f, 0f, 0.8f, 0f), side);
        }

        DecalRenderManager.SetDecalTexture(material, finFlash, DecalRenderManager.TEXTURE_TYPE.Tail);
        DecalRenderManager.SetDecalProperties(material, new Vector4(0f, 0f, 0.9f, 0f), DecalRenderManager.TEXTURE_TYPE.Tail);
        DecalRenderManager.SetDecalColor(material, new Color(1f, 0.85f, 0.2f, 1f), DecalRenderManager.TEXTURE_TYPE.Tail, DecalColorBlend.HUE_SHIFT);
        return material;
    }

    [Fact]
    public void PlayersWithTheSameDecalsShareOneAtlasUntilTheCleanup()
    {
        // Two separate materials with equal settings, baked for different accounts, so sharing
        // can't come from the material or the account id.
        var first = paintedMaterial("skin-splinter");
        var second = paintedMaterial("skin-splinter");
        DecalRenderManager.CreateDecalAtlas(first, DecalRenderManager.TEXTURE_QUALITY._512, "bot-1");
        DecalRenderManager.CreateDecalAtlas(second, DecalRenderManager.TEXTURE_QUALITY._512, "bot-2");

        var atlas = Assert.IsType<Texture2D>(first.GetTexture("_AtlasDecalTexture"));
        Assert.Same(atlas, second.GetTexture("_AtlasDecalTexture"));
        // The second player is in atlas mode as a bake would leave it: cached, its side textures gone.
        Assert.Same(second, DecalRenderManager.GetCachedMaterialForAccountId("bot-2"));
        Assert.True(second.IsKeywordEnabled("ATLAS_DECAL") && !second.IsKeywordEnabled("PREVIEW_DECAL"));
        Assert.Null(second.GetTexture("_LeftDecalTexture"));

        DecalRenderManager.CleanupDecalAtlases();
        Assert.True(atlas.isDestroyPending || atlas.isDestroyed);
        // A later match bakes its own: a destroyed atlas is never handed out.
        var later = paintedMaterial("skin-splinter");
        // The account id and decals are those of the first bake, so a leftover entry for either
        // would hand back the old atlas.
        DecalRenderManager.CreateDecalAtlas(later, DecalRenderManager.TEXTURE_QUALITY._512, "bot-1");
        Assert.NotSame(atlas, later.GetTexture("_AtlasDecalTexture"));
    }

    /// <summary>Each thing a bake draws from, changed on the second player alone.</summary>
    public static TheoryData<string> bakeInputs => ["texture", "placement", "hue colour", "multiplied colour", "apply flag", "one side missing", "size"];

    /// <summary>
    /// Each case changes one thing on the second material and expects a separate atlas. If such an
    /// input were missing from the comparison, one player would be shown another's decals.
    /// </summary>
    [Theory]
    [MemberData(nameof(bakeInputs))]
    public void PlayersWhoseDecalsDifferInAnythingTheBakeDrawsFromGetAtlasesOfTheirOwn(string input)
    {
        var first = paintedMaterial("skin-splinter");
        var second = paintedMaterial("skin-splinter");
        var quality = DecalRenderManager.TEXTURE_QUALITY._512;
        var left = DecalRenderManager.TEXTURE_TYPE.Left;
        // A new entry in bakeInputs needs a case here. Without one the two materials stay alike,
        // share an atlas and fail the test.
        switch (input)
        {
            case "texture": DecalRenderManager.SetDecalTexture(second, star, left); break;
            // Just the fourth component differs from the painted wing, 36 instead of 0.
            case "placement": DecalRenderManager.SetDecalProperties(second, new Vector4(0f, 0f, 0.8f, 36f), left); break;
            // The painted wings have no colour set, as paintedMaterial tints the tail alone, so
            // this adds a tint to one side.
            case "hue colour": DecalRenderManager.SetDecalColor(second, new Color(0.9f, 0.2f, 0.2f, 1f), left, DecalColorBlend.HUE_SHIFT); break;
            case "multiplied colour": DecalRenderManager.SetDecalColor(second, new Color(0.5f, 0.5f, 0.5f, 1f), left, DecalColorBlend.MULTIPLY); break;
            // The float is written directly so that the tail's colours stay as they were and the
            // flag alone differs.
            case "apply flag": second.SetFloat("_TailApplyColor", 0f); break;
            case "one side missing": DecalRenderManager.SetDecalTexture(second, null, left); break;
            // The material is untouched here; the second bake just asks for 256 where the first
            // asks for 512.
            case "size": quality = DecalRenderManager.TEXTURE_QUALITY._256; break;
        }

        DecalRenderManager.CreateDecalAtlas(first, DecalRenderManager.TEXTURE_QUALITY._512, "pilot-a");
        DecalRenderManager.CreateDecalAtlas(second, quality, "pilot-b");
        var atlas = Assert.IsType<Texture2D>(second.GetTexture("_AtlasDecalTexture"));
        Assert.NotSame(first.GetTexture("_AtlasDecalTexture"), atlas);
        // The enum's integer value is the atlas width in pixels.
        Assert.Equal((int)quality, atlas.width);
    }

    /// <summary>
    /// With no decal on any side there is nothing to bake, so the account isn't cached and the
    /// keyword stays as ToggleShaderState set it.
    /// </summary>
    [Fact]
    public void AMaterialWithoutDecalsIsLeftInPreview()
    {
        var material = decalMaterial();
        DecalRenderManager.ToggleShaderState(material, true);
        DecalRenderManager.CreateDecalAtlas(material, DecalRenderManager.TEXTURE_QUALITY._256, "pilot-2");
        Assert.False(DecalRenderManager.HasCachedMaterialForAccountId("pilot-2"));
        Assert.True(material.IsKeywordEnabled("PREVIEW_DECAL"));
    }

    [Fact]
    public void AStoredAtlasIsUsedUncachedAndTheCleanupRemovesFolderAndCache()
    {
        Directory.CreateDirectory(DecalRenderManager.decalsAtlasPath);
        // The file is 8 pixels wide, a size that no bake in this class asks for, so the width
        // tells a loaded atlas from a baked one.
        File.WriteAllBytes(Path.Combine(DecalRenderManager.decalsAtlasPath, "pilot-3.png"), new Texture2D(8, 8).EncodeToPNG());
        var stored = decalMaterial();
        // A side decal is present, so a bake would be possible; the stored file must still win.
        DecalRenderManager.SetDecalTexture(stored, new Texture2D(16, 16), DecalRenderManager.TEXTURE_TYPE.Left);

        DecalRenderManager.CreateDecalAtlas(stored, DecalRenderManager.TEXTURE_QUALITY._1k, "pilot-3");

        // The width of 8 holds although the _1k quality was requested: a stored atlas keeps its
        // own size.
        Assert.Equal(8, Assert.IsType<Texture2D>(stored.GetTexture("_AtlasDecalTexture")).width);
        Assert.True(stored.IsKeywordEnabled("ATLAS_DECAL"));
        Assert.Null(stored.GetTexture("_LeftDecalTexture"));
        // A loaded atlas leaves no cache entry, whereas the bake for pilot-4 below does.
        Assert.False(DecalRenderManager.HasCachedMaterialForAccountId("pilot-3"));

        var baked = decalMaterial();
        DecalRenderManager.SetDecalTexture(baked, new Texture2D(16, 16), DecalRenderManager.TEXTURE_TYPE.Right);
        DecalRenderManager.CreateDecalAtlas(baked, DecalRenderManager.TEXTURE_QUALITY._256, "pilot-4");
        Assert.True(DecalRenderManager.HasCachedMaterialForAccountId("pilot-4"));

        // One call has to undo both routes: it deletes the folder with the stored file, empties
        // the cache and takes the atlas off the baked material.
        DecalRenderManager.CleanupDecalAtlases();
        Assert.False(DecalRenderManager.IsDecalDirectoryCreated());
        Assert.False(DecalRenderManager.HasCachedMaterialForAccountId("pilot-4"));
        Assert.Null(baked.GetTexture("_AtlasDecalTexture"));
    }

    /// <summary>
    /// Letters, digits, underscore and hyphen pass. Separators, dots, spaces and the empty id are
    /// refused, so an id can't leave the folder or bring its own extension.
    /// </summary>
    [Theory]
    [InlineData("pilot_7-A", true)]
    [InlineData("../outside", false)]
    [InlineData("a/b", false)]
    [InlineData("a.b", false)]
    [InlineData("", false)]
    [InlineData("pilot 7", false)]
    public void OnlyAPlainAccountIdNamesAnAtlasFile(string accountId, bool usable) =>
        Assert.Equal(usable, DecalRenderManager.isUsableAtlasName(accountId));

    /// <summary>
    /// The limit is inclusive: 128 characters pass and 129 don't.
    /// </summary>
    [Fact]
    public void AnAccountIdNamesAFileUpTo128Characters()
    {
        Assert.True(DecalRenderManager.isUsableAtlasName(new string('a', 128)));
        Assert.False(DecalRenderManager.isUsableAtlasName(new string('a', 129)));
    }

    [Fact]
    public void AFileOutsideTheFolderIsNotReachedThroughTheAccountId()
    {
        Directory.CreateDirectory(DecalRenderManager.decalsAtlasPath);
        // The file really exists where "../outside" plus ".png" would lead from the atlas folder,
        // so the refusal below comes from the name and not from a missing file.
        File.WriteAllBytes(Path.Combine(root, "outside.png"), new Texture2D(8, 8).EncodeToPNG());
        Assert.False(DecalRenderManager.IsDecalAtlasCreated("../outside"));

        var material = decalMaterial();
        DecalRenderManager.SetDecalTexture(material, new Texture2D(16, 16), DecalRenderManager.TEXTURE_TYPE.Tail);
        DecalRenderManager.CreateDecalAtlas(material, DecalRenderManager.TEXTURE_QUALITY._256, "../outside");
        // The player still gets an atlas, but a baked one: the file outside is 8 wide and this is
        // not.
        Assert.NotEqual(8, Assert.IsType<Texture2D>(material.GetTexture("_AtlasDecalTexture")).width);
    }

    [Fact]
    public void ASavedTextureIsAPngInTheCreatedFolderReplacingTheOldFileAndIsDestroyedAfter()
    {
        var logs = new List<string>();
        void record(string message, string _, LogType __) => logs.Add(message);
        // The size is not square and differs from the quality passed on loading, so the loaded
        // dimensions must come from the file.
        var texture = new Texture2D(300, 200);
        var pixels = new Color32[300 * 200];
        // Random colours hardly compress, so 60000 pixels of three random bytes stay well above
        // the 100000 bytes checked below. The fixed seed makes the picture the same on every run.
        var random = new System.Random(5);
        for (int i = 0; i < pixels.Length; i++) pixels[i] = new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), 255);
        texture.SetPixels32(pixels);
        texture.Apply();
        string path = Path.Combine(DecalRenderManager.decalsAtlasPath, "pilot-3.png");

        // The log event is static, so the handler must come off in the finally block even when an
        // assertion fails; otherwise it would go on recording during later tests.
        Debug.logMessageReceived += record;
        try
        {
            // The folder must be missing at this point to show that saving creates it.
            Assert.False(DecalRenderManager.IsDecalDirectoryCreated());
            DecalRenderManager.SaveTextureAsPNG(texture, path);
            Assert.True(DecalRenderManager.IsDecalAtlasCreated("pilot-3"));
            long length = new FileInfo(path).Length;
            Assert.True(length > 100_000, length.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // The size is in whole kilobytes by integer division, and Single also requires that
            // the save logs this message just once.
            Assert.Equal((length / 1024) + " Kb was saved as: " + path, logs.Single(line => line.Contains(" Kb was saved as: ", StringComparison.Ordinal)));
            // Saving takes over the texture and destroys it, so a caller must not use it
            // afterwards. The comparison below therefore uses the pixel array kept here.
            Assert.True(texture.isDestroyPending);

            var loaded = DecalRenderManager.LoadDecalAtlasPNGTexture(path, DecalRenderManager.TEXTURE_QUALITY._512);
            // Index 4321 is column 121 of row 14 (14 * 300 + 121), an inner pixel that a wrong row
            // length or order would move.
            Assert.Equal((300, 200, pixels[4321]), (loaded.width, loaded.height, loaded.GetPixels32()[4321]));

            var small = new Texture2D(2, 2);
            // The same path is written again with a far smaller picture. A width of 2 on loading
            // shows that the old file was replaced.
            DecalRenderManager.SaveTextureAsPNG(small, path);
            Assert.Equal(2, DecalRenderManager.LoadDecalAtlasPNGTexture(path, DecalRenderManager.TEXTURE_QUALITY._512).width);
            // A file under 1024 bytes is reported as 0 Kb because the division drops the
            // remainder.
            Assert.EndsWith("0 Kb was saved as: " + path, logs.Last(), StringComparison.Ordinal);
        }
        finally
        {
            Debug.logMessageReceived -= record;
        }
    }

    [Fact]
    public void MultiplyAfterHueShiftKeepsTheColourApplied()
    {
        var material = decalMaterial();
        var red = new Color(1f, 0f, 0f, 0.5f);
        // A hue shift goes into the first colour and a multiply into the second, so the two can be
        // combined on one side. The white multiply must leave both the red and the apply flag
        // alone.
        DecalRenderManager.SetDecalColor(material, red, DecalRenderManager.TEXTURE_TYPE.Left, DecalColorBlend.HUE_SHIFT);
        DecalRenderManager.SetDecalColor(material, Color.white, DecalRenderManager.TEXTURE_TYPE.Left, DecalColorBlend.MULTIPLY);
        Assert.Equal((1f, red, Color.white), (material.GetFloat("_LeftApplyColor"), material.GetColor("_LeftColor1"), material.GetColor("_LeftColor2")));

        // NONE clears the flag and resets the second colour to white, but takes its alpha from the
        // colour passed in, here 0.5.
        DecalRenderManager.SetDecalColor(material, red, DecalRenderManager.TEXTURE_TYPE.Left, DecalColorBlend.NONE);
        Assert.Equal((0f, new Color(1f, 1f, 1f, 0.5f)), (material.GetFloat("_LeftApplyColor"), material.GetColor("_LeftColor2")));
    }

    [Fact]
    public void TheAtlasQuartersLieWhereTheSkinShaderSamplesThem()
    {
        // The bake packs left, right, nose and tail; the skin reads them from the bottom left, row by row.
        var quarters = Enumerable.Range(0, 4).Select(_ => new Texture2D(128, 128)).ToArray();
        // Four 128 squares fill 256 exactly when the padding is 0; any padding would make them
        // shrink and move the quarters.
        var places = new Texture2D(256, 256).PackTextures(quarters, 0, 256);
        // Places are fractions of the atlas in packing order: left at bottom left, right at bottom
        // right, nose at top left, tail at top right. A change in the packing order would put
        // decals on the wrong part of the aircraft.
        Assert.Equal([(0f, 0f), (0.5f, 0f), (0f, 0.5f), (0.5f, 0.5f)], places.Select(rect => (rect.x, rect.y)));
        Assert.All(places, rect => Assert.Equal((0.5f, 0.5f), (rect.width, rect.height)));
    }
}
