/*
 * Applies property records for images, texts and shapes to elements and checks the components and
 * assets they end up with. The constructor registers a generated gradient texture and launches the
 * shipped app; a test then makes an element, applies a record and compares sprite, font, material
 * or colours, loading a material again from AssetStore where it has to tell a shared object from a
 * copy. Some tests replace Lua functions of the running app to delay a load or to name a default
 * font. Strict loading is switched on before the launch, so a missing asset throws.
 */
using System.Numerics;
using Engine;

namespace Platform.Tests;

/// <summary>The property records that load fonts, textures and materials through the shipped app's asset loader.</summary>
[Collection("Process-wide state")]
public sealed class UIPropertyRecordAssetTests : LuaHostTestBase
{
    /// <summary>
    /// The Lua that holds a texture back spells this path out, so the two have to change together.
    /// </summary>
    const string texturePath = "sprites/test-gradient.png";
    const string materialPath = "materials/test-red.mat";

    public UIPropertyRecordAssetTests()
    {
        PrefabInstancePool.reset();
        AssetStore.strict = true;
        // The generator supplies the texture when the path is loaded, so no image file is needed.
        AssetStore.registerGenerator(texturePath, _ =>
        {
            // Four columns of a bottom row that the gradient ring reads, over a second row it must not.
            var t = new Texture2D(4, 2) { name = texturePath };
            Color[] bottom = [new(1, 0, 0, 1), new(0, 1, 0, 1), new(0, 0, 1, 1), new(1, 1, 1, 1)];
            for (int x = 0; x < 4; x++)
            {
                t.SetPixel(x, 0, bottom[x]);
                t.SetPixel(x, 1, new Color(0, 0, 0, 1));
            }
            t.Apply();
            return t;
        });
        launch(shippedAppFolder);
    }

    public override void Dispose()
    {
        // A static value, which would otherwise carry over into the next test.
        TMPLabelElement.defaultShadowMaterialPath = null;
        PrefabInstancePool.reset();
        base.Dispose();
    }

    static GameObjectElement element() => new(null, useRectTransform: true);

    [Fact]
    public void A_slicing_border_wider_than_its_texture_gives_an_unsliced_sprite()
    {
        // The 4 x 2 texture cannot hold a border of 2 on each side.
        Image image = element().apply(new ImageProperties { path = texturePath, spriteProperties = new SpriteProperties { border = new Vector4(2, 2, 2, 2) } });

        // Left and right borders take 2 + 2 = 4, the whole width, and top and bottom more than the
        // height of 2. The border falls back to zero, and the sprite is still made.
        Assert.Equal(Vector4.Zero, image.sprite!.border);
        Assert.Equal(texturePath, image.sprite.name);
    }

    [Fact]
    public void A_textured_image_record_gets_a_sprite_of_its_texture_in_the_record_colour_and_its_material()
    {
        GameObjectElement e = element();
        Image image = e.apply(new ImageProperties
        {
            path = texturePath, color = new Color(0, 1, 0, 1), materialPath = materialPath, shouldInstantiateMaterial = true,
            spriteProperties = new SpriteProperties { rect = new Rect(1, 0, 3, 2), pixelsPerUnit = 50, border = new Vector4(1, 0, 1, 0), pivot = new Vector2(0, 1) },
        });
        // The rectangle keeps columns 1 to 3, and borders of 1 at left and right leave one column
        // to stretch. The record names no image type, yet the image comes out Sliced.
        Sprite sprite = image.sprite!;
        Assert.Equal((texturePath, new Rect(1, 0, 3, 2), 50f, new Vector4(1, 0, 1, 0), new Vector2(0, 1)), (sprite.name, sprite.rect, sprite.pixelsPerUnit, sprite.border, sprite.pivot));
        Assert.Equal((new Color(0, 1, 0, 1), Image.Type.Sliced), (image.color, image.type));
        // The same colour on another object shows that the image got a copy, so changing it leaves
        // the shared material alone.
        Material loaded = AssetStore.load<Material>(materialPath);
        Assert.Equal(loaded.color, image.material!.color);
        Assert.NotSame(loaded, image.material);

        // Applied again without a texture: the sprite goes and the colour shows at once.
        e.apply(new ImageProperties { color = new Color(0, 0, 1, 1) });
        Assert.Equal((new Color(0, 0, 1, 1), (Sprite?)null), (image.color, image.sprite));
    }

    [Fact]
    public void A_texture_that_arrives_later_shows_in_the_record_colour_and_never_reaches_an_element_destroyed_meanwhile()
    {
        // The app's store holds the texture back until the test lets it go.
        lua("""
            HOLD_TEXTURE = true
            local store = Engine.AssetStore
            Engine.AssetStore = setmetatable({
              loadOfKind = function(path, kind) if HOLD_TEXTURE and path == 'sprites/test-gradient.png' then return nil end return store.loadOfKind(path, kind) end,
            }, { __index = store })
            """);
        // Both records are applied while the store answers nil, so both loads are left waiting;
        // the doomed element goes first, which puts its load ahead in the queue.
        GameObjectElement gone = element(), live = element();
        Image goneImage = gone.apply(new ImageProperties { path = texturePath });
        Image liveImage = live.apply(new ImageProperties { path = texturePath, color = new Color(1, 0, 0, 1) });
        // Until the texture arrives the image is fully transparent, and the record's red waits.
        Assert.Equal((new Color(0, 0, 0, 0), (Sprite?)null), (liveImage.color, liveImage.sprite));
        gone.destroy();
        lua("HOLD_TEXTURE = false");

        // The live image's load was queued after the destroyed one's: once it arrived, the other has been polled too.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(5);
        // The time limit makes a load that never arrives end in a failed check, not a hang.
        while (liveImage.sprite == null && DateTime.UtcNow < deadline)
        {
            frames();
            RunLoop.run();
        }
        Assert.Equal((texturePath, new Color(1, 0, 0, 1)), (liveImage.sprite?.name, liveImage.color));
        Assert.Null(goneImage.sprite);
    }

    [Fact]
    public void The_default_round_rectangle_image_is_sliced_from_the_circle_sprite()
    {
        ImageProperties round = ImageProperties.buildDefaultRoundRectImage(sharpness: 0.5f);
        Assert.Equal((Image.Type.Sliced, ImageProperties.defaultCircleTexturePath, 2000f, new Vector4(120, 120, 120, 120), Color.white),
            (round.imageType, round.path, round.spriteProperties!.pixelsPerUnit, round.spriteProperties.border, round.color));
        // A missing texture fails loudly in strict mode, from the load the record started.
        round.path = "common-bundled-assets/sprites/no-such-sprite.png";
        Assert.ThrowsAny<Exception>(() => element().apply(round));
    }

    [Fact]
    public void A_text_record_loads_its_font_or_asks_the_app_for_a_default_one()
    {
        // Uses the built-in font's path under another name, giving a separate object that
        // Assert.Same can tell from the built-in one.
        var named = new Font("named", Font.builtinFont.path);
        AssetStore.registerGenerator("fonts/named.ttf", _ => named);
        Text text = element().apply(new TextProperties { fontPath = "fonts/named.ttf" });
        Assert.Same(named, text.font);

        // The shipped app names no default font: the built-in one stands in.
        Assert.Same(Font.builtinFont, element().apply(new TextProperties()).font);
        lua("REGISTRY.TextProperties_getDefaultFontPathForNative = function() return 'fonts/named.ttf' end");
        Assert.Same(named, element().apply(new TextProperties()).font);
        // A result that is no string counts as no default. A path given in the record, by
        // contrast, has to load or the call throws.
        lua("REGISTRY.TextProperties_getDefaultFontPathForNative = function() return 7 end");
        Assert.Same(Font.builtinFont, element().apply(new TextProperties()).font);
        Assert.ThrowsAny<Exception>(() => element().apply(new TextProperties { fontPath = "fonts/none.ttf" }));
    }

    [Fact]
    public void A_rich_text_label_keeps_bold_only_sizes_to_36_by_default_and_draws_no_outline_or_shadow()
    {
        AssetStore.registerGenerator(TMPLabelElement.defaultFontPath, _ => Font.builtinFont);
        var label = new TMPLabelElement(null, "label", new TextProperties { text = "hi", fontStyle = FontStyle.BoldAndItalic, alignment = TextAnchor.LowerCenter },
            outline: new OutlineProperties(), shadow: new ShadowProperties());
        RichTextLabel t = label.text;
        // BoldAndItalic becomes Normal, since just plain Bold is kept. With no size given, the
        // text fits itself between 1 and 36, and LowerCenter turns into Bottom.
        Assert.Equal(("hi", FontStyle.Normal, 36, 36, 1, true, true, false, RichTextAlignment.Bottom),
            (t.text, t.fontStyle, t.fontSize, t.fontSizeMax, t.fontSizeMin, t.enableAutoSizing, t.ignoreLayoutChanges, t.enableWordWrapping, t.textAlignment));
        Assert.Empty(label.gameObject!.GetComponents<Shadow>());
        // With resizeToFit false the fitting is off, so the size of 20 stands as given.
        label.applyAsTextMeshPro(new TextProperties { fontStyle = FontStyle.Bold, fontSize = 20, resizeToFit = false, characterSpacing = 3 }, null, null);
        Assert.Equal((FontStyle.Bold, 20, false, 3f), (t.fontStyle, t.fontSize, t.enableAutoSizing, t.characterSpacing));
        // The number 9 cast to the enum gets Center, not an exception.
        Assert.Equal(RichTextAlignment.Center, TextProperties.tmproAlignmentFromTextAnchor((TextAnchor)9));
    }

    [Fact]
    public void The_shadow_material_copies_the_font_materials_texture_and_scales_only_when_asked_and_possible()
    {
        GameObjectElement e = element();
        var fontMaterial = new Material(Shader.standard);
        var atlas = new Texture2D(2, 2);
        fontMaterial.SetTexture("_MainTex", atlas);
        fontMaterial.SetFloat("_ScaleRatioA", 0.7f);
        fontMaterial.SetFloat("_TextureWidth", 512);
        RichTextLabel label = e.getOrAddComponent<RichTextLabel>();
        label.fontSharedMaterial = fontMaterial;

        AssetStore.registerGenerator("fonts/f.ttf", _ => Font.builtinFont);
        // With the flag off, the material path passed in is ignored.
        e.applyAsTextMeshPro(new TextProperties { useTMProShadowMaterial = false, textMeshProFontPath = "fonts/f.ttf" }, null, materialPath);
        Assert.Same(fontMaterial, label.fontSharedMaterial);
        e.applyAsTextMeshPro(new TextProperties { useTMProShadowMaterial = true, textMeshProFontPath = "fonts/f.ttf" }, null, materialPath);
        Material shadow = label.fontSharedMaterial!;
        Assert.NotSame(fontMaterial, shadow);
        // Texture, ratio and width come from the font's material, the colour from the one at
        // materialPath. The result is a third object, separate from both.
        Assert.Equal((atlas, 0.7f, 512f, new Color(0.8f, 0.1f, 0.1f, 1f)), (shadow.GetTexture("_MainTex"), shadow.GetFloat("_ScaleRatioA"), shadow.GetFloat("_TextureWidth"), shadow.color));
        Assert.NotSame(AssetStore.load<Material>(materialPath), shadow);
    }

    [Fact]
    public void A_shape_record_loads_its_material_once_per_path_and_reads_gradient_colours_from_the_bottom_row()
    {
        GameObjectElement e = element();
        UICircle circle = e.apply(new CircleProperties { materialPath = materialPath, shouldInstantiateMaterial = true });
        Material first = circle.material!;
        // Holds the path the material came from; the second apply brings the same path and keeps
        // the existing copy instead of making another. A record without a path clears the
        // material.
        Assert.Equal(materialPath, circle.hack_materialChangedId);
        Assert.NotSame(AssetStore.load<Material>(materialPath), first);
        e.apply(new CircleProperties { materialPath = materialPath, shouldInstantiateMaterial = true });
        Assert.Same(first, circle.material);
        e.apply(new CircleProperties());
        Assert.Null(circle.material);

        UIMultiColorCircleBorder ring = e.apply(new GradientCircleBorderProperties { gradientAssetPath = texturePath });
        // Read from x = 0 to 3 of row 0; a black entry would mean that row 1 was read.
        Assert.Equal([new Color(1, 0, 0, 1), new Color(0, 1, 0, 1), new Color(0, 0, 1, 1), new Color(1, 1, 1, 1)], ring.colors!);
    }
}
