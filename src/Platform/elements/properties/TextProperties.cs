/*
 * Carries the text settings of a label as plain fields and writes them onto one of two components.
 * applyProperties fills a Text and finds a missing font through defaultFont, which asks the Lua
 * runtime; applyTextMeshProProperties fills a RichTextLabel, whose fallback font and shadow
 * material paths come from the caller. Both only read the fields, so a later field change shows
 * only after another apply call.
 */
using Engine;
using NLua;

namespace Platform;

/// <summary>
/// Text, font and sizing of a label. With <see cref="resizeToFit"/> the text shrinks to fit its rectangle
/// (best fit), wraps and truncates; without it, it keeps its size and overflows both ways.
/// </summary>
public sealed class TextProperties
{
    /// <summary>
    /// Key under which defaultFont looks up the function in the Lua registry; the registering side
    /// must use the same string.
    /// </summary>
    public const string defaultFontPathFunctionName = "TextProperties_getDefaultFontPathForNative";
    public const int defaultFontSize = 18;
    public const int defaultRichTextFontSize = 36;

    public string? text;
    public Color color = new(0, 0, 0, 1);
    /// <summary>
    /// Null picks the default of the target: 18 on a Text, 36 on a RichTextLabel. With resizeToFit
    /// it is the upper limit of the fitted size.
    /// </summary>
    public int? fontSize;
    /// <summary>
    /// Read only for a Text, where null means 1; rich-text labels use 1 regardless.
    /// </summary>
    public int? minFontSize;
    public bool resizeToFit = true;
    public FontStyle fontStyle = FontStyle.Normal;
    public TextAnchor alignment = TextAnchor.MiddleLeft;
    public bool supportRichText = true;
    /// <summary>
    /// A set value wins over the mode that resizeToFit would choose, as does horizontalOverflow;
    /// neither reaches a rich-text label.
    /// </summary>
    public VerticalWrapMode? verticalOverflow;
    public HorizontalWrapMode? horizontalOverflow;
    public string? fontPath;
    public string? textMeshProFontPath;
    public float characterSpacing;
    public bool useTMProShadowMaterial;
    public bool ignoreLayoutChanges;
    public bool ignoreLayoutChangesFromText;

    static readonly string[] fontMaterialFloats = ["_TextureWidth", "_TextureHeight", "_ScaleRatioA", "_ScaleRatioB", "_ScaleRatioC"];

    /// <summary>
    /// Casts by number, so the first nine values of both enums must stay in the same order. A value
    /// outside 0 to 8, such as 9, gives Center.
    /// </summary>
    public static RichTextAlignment tmproAlignmentFromTextAnchor(TextAnchor anchor) =>
        (int)anchor is >= 0 and <= 8 ? (RichTextAlignment)(int)anchor : RichTextAlignment.Center;

    public void applyProperties(Text component)
    {
        component.color = color;
        component.ignoreLayoutChanges = ignoreLayoutChanges;
        component.ignoreLayoutChangesFromText = ignoreLayoutChangesFromText;
        component.font = fontPath != null ? UnityIntegration.assetLoader.loadAsset<Font>(fontPath) : defaultFont();
        component.text = text ?? "";
        component.verticalOverflow = verticalOverflow ?? (resizeToFit ? VerticalWrapMode.Truncate : VerticalWrapMode.Overflow);
        component.horizontalOverflow = horizontalOverflow ?? (resizeToFit ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow);
        component.resizeTextForBestFit = true;
        component.resizeTextMinSize = minFontSize ?? 1;
        component.resizeTextMaxSize = fontSize ?? defaultFontSize;
        component.fontStyle = fontStyle;
        component.alignment = alignment;
        component.supportRichText = supportRichText;
        // Settles best fit after the size limits are written, replacing the true set above.
        component.resizeTextForBestFit = resizeToFit;
        component.fontSize = fontSize ?? defaultFontSize;
    }

    /// <summary>The app's default font when it names one, else the built-in font. Without a loaded app there is none to ask.</summary>
    static Font defaultFont()
    {
        if (!KotlinLuaRuntimeDriver.isRuntimeLoaded) return Font.builtinFont;
        object? path;
        // The function handle is disposed as soon as the call returns; its result outlives it and
        // is handled below.
        using (LuaFunction function = KotlinLuaRuntimeDriver.runtime.GetRegistryFunction(defaultFontPathFunctionName))
            path = function.invokeForResult();
        // Only a string counts as a path. Another result, such as a Lua object holding a
        // reference, is released if disposable and the built-in font is used.
        if (path is string fontAssetPath) return UnityIntegration.assetLoader.loadAsset<Font>(fontAssetPath);
        (path as IDisposable)?.Dispose();
        return Font.builtinFont;
    }

    public void applyTextMeshProProperties(RichTextLabel component, string? defaultFontPath, string? defaultShadowMaterialPath)
    {
        component.text = text ?? "";
        component.textAlignment = tmproAlignmentFromTextAnchor(alignment);
        component.color = color;
        // Only bold carries over; italics are left out of rich-text labels.
        component.fontStyle = fontStyle == FontStyle.Bold ? FontStyle.Bold : FontStyle.Normal;
        int size = fontSize ?? defaultRichTextFontSize;
        component.fontSize = size;
        component.fontSizeMax = size;
        component.fontSizeMin = 1;
        component.enableAutoSizing = resizeToFit;
        component.ignoreLayoutChanges = true;
        component.enableWordWrapping = false;
        component.characterSpacing = characterSpacing;
        component.supportRichText = supportRichText;
        string? path = textMeshProFontPath ?? defaultFontPath;
        // With neither path given, the component keeps the font it has.
        if (path != null) component.font = UnityIntegration.assetLoader.loadAsset<Font>(path);

        // Comes after the font assignment because the shadow material takes its texture and scale
        // values from the component's current font material.
        if (defaultShadowMaterialPath == null || !useTMProShadowMaterial || component.fontSharedMaterial is not Material fontMaterial) return;
        // Works on a copy, so the font-specific values below are not written into the loaded
        // asset.
        var shadowMaterial = new Material(UnityIntegration.assetLoader.loadAsset<Material>(defaultShadowMaterialPath));
        shadowMaterial.SetTexture("_MainTex", fontMaterial.GetTexture("_MainTex"));
        foreach (string name in fontMaterialFloats) shadowMaterial.SetFloat(name, fontMaterial.GetFloat(name));
        component.fontSharedMaterial = shadowMaterial;
    }
}
