using Engine;

namespace Platform;

/// <summary>
/// Applies a property record to the matching component of an element's scene object, adding the component when
/// the object has none, and returns the component.
/// </summary>
public static class GameObjectElementExtensions
{
    public static Text apply(this GameObjectElement element, TextProperties properties) =>
        applied(element.getOrAddComponent<Text>(), properties.applyProperties);

    /// <summary>
    /// The drop shadow proper: an outline is a kind of shadow too, and restyling it with a shadow record would
    /// turn the widget's outline into its shadow, so only a component of exactly the shadow kind is taken.
    /// </summary>
    public static Shadow apply(this GameObjectElement element, ShadowProperties properties)
    {
        GameObject go = element.getOrAddComponent<RectTransform>().gameObject;
        Shadow? shadow = Array.Find(go.GetComponents<Shadow>(), s => s.GetType() == typeof(Shadow));
        return applied(shadow ?? go.AddComponent<Shadow>(), properties.applyProperties);
    }

    public static Outline apply(this GameObjectElement element, OutlineProperties properties) =>
        applied(element.getOrAddComponent<Outline>(), properties.applyProperties);

    public static RectTransform apply(this GameObjectElement element, RectProperties properties) =>
        applied(element.getOrAddComponent<RectTransform>(), properties.applyProperties);

    public static LayoutElement apply(this GameObjectElement element, LayoutElementProperties properties) =>
        applied(element.getOrAddComponent<LayoutElement>(), properties.applyProperties);

    public static DirectionLayoutGroup apply(this GameObjectElement element, LayoutGroupProperties properties) =>
        applied(element.getOrAddComponent<DirectionLayoutGroup>(), properties.applyProperties);

    public static Image apply(this GameObjectElement element, ImageProperties properties)
    {
        Image image = element.getOrAddComponent<Image>();
        properties.applyProperties(image, element.isNotDestroyedCallback);
        return image;
    }

    public static CanvasGroup apply(this GameObjectElement element, CanvasGroupProperties properties) =>
        applied(element.getOrAddComponent<CanvasGroup>(), properties.applyProperties);

    public static RichTextLabel applyAsTextMeshPro(this GameObjectElement element, TextProperties properties,
        string? defaultFontPath, string? defaultShadowMaterialPath)
    {
        RichTextLabel label = element.getOrAddComponent<RichTextLabel>();
        properties.applyTextMeshProProperties(label, defaultFontPath, defaultShadowMaterialPath);
        return label;
    }

    public static UIRoundRect apply(this GameObjectElement element, RoundRectProperties properties) =>
        applied(shape<UIRoundRect>(element), properties.applyProperties);

    public static UIRoundRectBorder apply(this GameObjectElement element, RoundRectBorderProperties properties) =>
        applied(shape<UIRoundRectBorder>(element), properties.applyProperties);

    public static UICircle apply(this GameObjectElement element, CircleProperties properties) =>
        applied(shape<UICircle>(element), properties.applyProperties);

    public static UICircleBorder apply(this GameObjectElement element, CircleBorderProperties properties) =>
        applied(shape<UICircleBorder>(element), properties.applyProperties);

    public static UIMultiColorCircleBorder apply(this GameObjectElement element, GradientCircleBorderProperties properties) =>
        applied(shape<UIMultiColorCircleBorder>(element), properties.applyProperties);

    /// <summary>The shape graphic with its drawing slot beside it.</summary>
    static T shape<T>(GameObjectElement element) where T : UIShape, new()
    {
        T graphic = element.getOrAddComponent<T>();
        element.getOrAddComponent<CanvasRenderer>();
        return graphic;
    }

    static T applied<T>(T component, Action<T> apply)
    {
        apply(component);
        return component;
    }
}
