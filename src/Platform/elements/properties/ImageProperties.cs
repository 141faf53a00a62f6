using System.Numerics;
using Engine;

namespace Platform;

/// <summary>How a loaded texture becomes a sprite: part of it, its pivot, its pixel density and its slicing border.</summary>
public sealed class SpriteProperties
{
    public Rect? rect;
    public Vector2 pivot = new(0.5f, 0.5f);
    public float pixelsPerUnit = 100;
    public Vector4? border;

    public static readonly SpriteProperties defaultValue = new();
}

/// <summary>
/// Colour, texture, fill and material of an image. The texture and the material arrive asynchronously; until the
/// texture is there the image shows nothing, and loads whose element went are dropped.
/// </summary>
public sealed class ImageProperties
{
    public const string grayscaleMaterialPath = "common-bundled-assets/shaders/ui-grayscale-material.mat";
    public const string noZTestMaterialPath = "common-bundled-assets/shaders/ui-no-ztest-material.mat";
    public const string noZTestDashesMaterialPath = "common-bundled-assets/shaders/ui-no-ztest-dashes-material.mat";
    public const string arcMaterialPath = "common-bundled-assets/shaders/ui-arc-material.mat";
    public const string tooltipMaterialPath = "common-bundled-assets/shaders/ui-tooltip-material.mat";
    public const string defaultCircleTexturePath = "common-bundled-assets/sprites/sprite-circle.png";
    public const string defaultCircleBlurTexturePath = "common-bundled-assets/sprites/sprite-circle-blur.png";
    public const string gradientMaterialPath = "common-bundled-assets/shaders/ui-gradient-material.mat";

    public Color color = Color.white;
    public string? path;
    public Image.Type? imageType;
    public SpriteProperties? spriteProperties;
    public bool preserveAspect;
    public float fillAmount;
    public bool fillClockwise = true;
    public bool fillCenter = true;
    public FillMethod? fillMethod;
    public int fillOrigin;
    public string? materialPath;
    public bool ignoreLayoutChanges;
    public bool shouldInstantiateMaterial;

    /// <summary>A rounded rectangle sliced from the circle sprite; higher sharpness gives smaller corners.</summary>
    public static ImageProperties buildDefaultRoundRectImage(Color? color = null, float sharpness = 1) => new()
    {
        color = color ?? Color.white,
        imageType = Image.Type.Sliced,
        path = defaultCircleTexturePath,
        spriteProperties = new SpriteProperties
        {
            pivot = new Vector2(0.5f, 0.5f),
            pixelsPerUnit = sharpness * 4000,
            border = new Vector4(120, 120, 120, 120),
        },
    };

    /// <summary>A plain image with its own copy of the gradient material, so each image can set its own gradient.</summary>
    public static ImageProperties buildGradientImage() => new()
    {
        color = Color.white,
        imageType = Image.Type.Simple,
        materialPath = gradientMaterialPath,
        shouldInstantiateMaterial = true,
    };

    public void applyProperties(Image image, Func<bool> isMounted)
    {
        SpriteProperties sprite = spriteProperties ?? SpriteProperties.defaultValue;
        Vector4 border = sprite.border ?? Vector4.Zero;
        image.fillAmount = fillAmount;
        image.fillMethod = fillMethod ?? FillMethod.Vertical;
        image.fillCenter = fillCenter;
        image.fillClockwise = fillClockwise;
        image.fillOrigin = fillOrigin;
        image.ignoreLayoutChanges = ignoreLayoutChanges;
        image.type = imageType
                     ?? (spriteProperties?.border != null ? Image.Type.Sliced
                         : fillMethod != null ? Image.Type.Filled
                         : Image.Type.Simple);

        if (materialPath != null)
        {
            // The canvas renderer draws no material's shader: the gradient material's colours go into the mesh instead.
            if (materialPath == gradientMaterialPath && image.gameObject.GetComponent<UIGradientEffect>() == null) image.gameObject.AddComponent<UIGradientEffect>();
            bool instantiate = shouldInstantiateMaterial;
            UnityIntegration.assetLoader.loadAssetAsync<Material>(materialPath, () => !isMounted(), material =>
            {
                image.material = instantiate ? new Material(material) : material;
                image.SetVerticesDirty();
            });
        }

        image.preserveAspect = preserveAspect;
        if (path != null)
        {
            image.color = new Color(0, 0, 0, 0);
            Color arrivalColor = color;
            string texturePath = path;
            UnityIntegration.assetLoader.loadAssetAsync<Texture2D>(texturePath, false, () => !isMounted(), texture =>
            {
                image.color = arrivalColor;
                Rect rect = sprite.rect ?? new Rect(0, 0, texture.width, texture.height);
                // A texture too small for its slicing border (a missing image's placeholder, or a wrong one) is drawn
                // unsliced: a broken look must not stop the element being built.
                Vector4 fitted = border.X + border.Z <= rect.width && border.Y + border.W <= rect.height ? border : Vector4.Zero;
                Sprite made = Sprite.Create(texture, rect, sprite.pivot, sprite.pixelsPerUnit, fitted);
                made.name = texturePath;
                image.sprite = made;
            });
        }
        else
        {
            image.color = color;
            image.sprite = null;
        }
    }
}
