/*
 * Turns the UI into comparable text, one line per object. Dump and the one-argument Write bring
 * the layout up to date, put the root canvases in a fixed order and hand each to the two-argument
 * Write, which prints a heading and starts the recursion in WriteNode. WriteNode prints an
 * object's rectangle, passes its other components to WriteComponent and then descends into its
 * children. Detail holds the knowledge of each component type and can also be called alone; the
 * small formatters at the end keep culture and float noise out of the text.
 */
using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// Writes every enabled root canvas as text: canvases by sorting order (then name, then creation), each tree in
/// sibling order, every object with its screen rectangle and its UI components (colours, texts, images, groups,
/// layout, masks, controls). Numbers use two decimals at most, so dumps compare as text.
/// </summary>
public static class CanvasDump
{
    public static string Dump()
    {
        var builder = new StringBuilder();
        Write(builder);
        return builder.ToString();
    }

    public static void Write(StringBuilder builder)
    {
        // Layout comes first, since rectangles and fitted font sizes are read from its results.
        CanvasUpdate.UpdateLayout();
        // Sorts a copy, so the collection that SortedRootCanvases returns keeps its own order.
        var roots = new List<Canvas>(Canvas.SortedRootCanvases());
        roots.Sort((a, b) =>
        {
            int c = a.sortingOrder.CompareTo(b.sortingOrder);
            if (c == 0) c = string.CompareOrdinal(a.name, b.name);
            // List.Sort is not stable, so canvases equal in order and name need this last key to
            // come out the same way each time.
            return c != 0 ? c : a.GetInstanceID().CompareTo(b.GetInstanceID());
        });
        foreach (Canvas canvas in roots) Write(builder, canvas);
    }

    /// <summary>
    /// Leaves the layout update to Detail, which runs it for each active rectangle it describes.
    /// The tree starts at indent 1, two spaces in from the heading.
    /// </summary>
    public static void Write(StringBuilder builder, Canvas canvas)
    {
        builder.Append("canvas ").Append(Quote(canvas.name))
            .Append(" mode=").Append(canvas.renderMode)
            .Append(" order=").Append(canvas.sortingOrder.ToString(CultureInfo.InvariantCulture))
            .Append(" scale=").Append(Number(canvas.scaleFactor))
            .Append('\n');
        WriteNode(builder, canvas.rectTransform, 1);
    }

    /// <summary>
    /// Inactive objects and their children are written as well; only the object that is itself
    /// switched off is marked inactive.
    /// </summary>
    static void WriteNode(StringBuilder builder, Transform node, int indent)
    {
        GameObject go = node.gameObject;
        builder.Append(' ', indent * 2).Append(Quote(go.name));
        if (!go.activeSelf) builder.Append(" inactive");
        // Detail returns null for an object inactive in the hierarchy, so a child under a
        // switched-off parent shows no rectangle though it carries no inactive mark.
        if (node is RectTransform rt && Detail(rt) is string rect) builder.Append(' ').Append(rect);
        for (int i = 0; i < go.componentCount; i++)
        {
            Component c = go.GetComponentAt(i);
            // The transform is left out here because its rectangle already stands after the name.
            if (c is not Transform) WriteComponent(builder, c);
        }
        builder.Append('\n');
        for (int i = 0; i < node.childCount; i++) WriteNode(builder, node.GetChild(i), indent + 1);
    }

    /// <summary>
    /// Gives " [TypeName detail]", or " [disabled TypeName detail]" for a behaviour that is
    /// switched off; a null detail leaves the type name alone.
    /// </summary>
    static void WriteComponent(StringBuilder b, Component c)
    {
        b.Append(c is Behaviour { enabled: false } ? " [disabled " : " [").Append(c.GetType().Name);
        string? detail = Detail(c);
        if (detail != null) b.Append(' ').Append(detail);
        b.Append(']');
    }

    /// <summary>
    /// What a dump says about a UI component beyond its type name (colours, texts, images, groups, layout, masks,
    /// controls, rectangles); null for components it has nothing to say about.
    /// </summary>
    public static string? Detail(Component c)
    {
        var b = new StringBuilder();
        // A dump's own array: dumps of worlds on other threads may run at the same time.
        var corners = new Vector3[4];
        // Cases are tried from top to bottom, so Graphic describes just those graphics that no
        // case above it took. A new case for a more specific type has to stand before its base
        // type.
        switch (c)
        {
            case RectTransform rt:
                if (!rt.gameObject.activeInHierarchy) return null;
                CanvasUpdate.UpdateLayout(); // what the next frame would draw; cheap when nothing changed
                rt.GetWorldCorners(corners);
                // Corners 0 and 2 serve as lower left and upper right: (10, 20) and (110, 70)
                // print as rect=(10, 20, 100, 50).
                b.Append("rect=").Append(RectText(Rect.MinMax(corners[0].X, corners[0].Y, corners[2].X, corners[2].Y)));
                break;
            case Text text:
                // The fit value is the size best fit arrived at, next to the requested size.
                b.Append(Quote(text.text)).Append(" size=").Append(text.fontSize.ToString(CultureInfo.InvariantCulture))
                    .Append(text.resizeTextForBestFit ? " fit=" + text.fontSizeUsed.ToString(CultureInfo.InvariantCulture) : "")
                    .Append(" style=").Append(text.fontStyle).Append(" align=").Append(text.alignment)
                    .Append(" color=").Append(ColorText(text.color));
                break;
            case Image image:
                b.Append("color=").Append(ColorText(image.color)).Append(" type=").Append(image.type);
                if (image.sprite != null) b.Append(" sprite=").Append(Quote(image.sprite.name));
                // Fill settings are shown for the filled type alone, so changing them on another
                // type does not alter the dump.
                if (image.type == Image.Type.Filled)
                    b.Append(" fill=").Append(image.fillMethod).Append(' ').Append(Number(image.fillAmount))
                        .Append(" origin=").Append(image.fillOrigin.ToString(CultureInfo.InvariantCulture)).Append(image.fillClockwise ? " cw" : " ccw");
                if (image.preserveAspect) b.Append(" preserveAspect");
                if (!image.raycastTarget) b.Append(" noRaycast");
                break;
            case RawImage raw:
                b.Append("color=").Append(ColorText(raw.color));
                if (raw.texture != null) b.Append(" texture=").Append(Quote(raw.texture.name));
                break;
            case Graphic graphic:
                b.Append("color=").Append(ColorText(graphic.color));
                break;
            case CanvasGroup group:
                // Alpha is always given, the flags only when they differ from interactable,
                // blocking raycasts and heeding parent groups.
                b.Append("alpha=").Append(Number(group.alpha))
                    .Append(group.interactable ? "" : " notInteractable")
                    .Append(group.blocksRaycasts ? "" : " noBlock")
                    .Append(group.ignoreParentGroups ? " ignoreParents" : "");
                break;
            case HorizontalOrVerticalLayoutGroup layout:
                // Padding reads left, right, top, bottom. Control and expand use one place per
                // axis, so "w-" means width only.
                b.Append("spacing=").Append(Number(layout.spacing))
                    .Append(" padding=").Append(layout.padding.left.ToString(CultureInfo.InvariantCulture)).Append(',').Append(layout.padding.right.ToString(CultureInfo.InvariantCulture)).Append(',')
                    .Append(layout.padding.top.ToString(CultureInfo.InvariantCulture)).Append(',').Append(layout.padding.bottom.ToString(CultureInfo.InvariantCulture))
                    .Append(" align=").Append(layout.childAlignment)
                    .Append(" control=").Append(layout.childControlWidth ? 'w' : '-').Append(layout.childControlHeight ? 'h' : '-')
                    .Append(" expand=").Append(layout.childForceExpandWidth ? 'w' : '-').Append(layout.childForceExpandHeight ? 'h' : '-');
                break;
            case LayoutElement element:
                b.Append("min=").Append(Number(element.minWidth)).Append('x').Append(Number(element.minHeight))
                    .Append(" preferred=").Append(Number(element.preferredWidth)).Append('x').Append(Number(element.preferredHeight))
                    .Append(" flexible=").Append(Number(element.flexibleWidth)).Append('x').Append(Number(element.flexibleHeight))
                    .Append(element.ignoreLayout ? " ignoreLayout" : "");
                break;
            case ContentSizeFitter fitter:
                b.Append(fitter.horizontalFit).Append('x').Append(fitter.verticalFit);
                break;
            case Mask mask:
            {
                // The clip shape shows as its corner radius, in the units of the object's rect: a mask that should clip to a
                // circle and clips to a square reads no radius.
                float radius = 0;
                // A mask without a graphic, or on an inactive object, keeps radius 0 and is
                // treated as having no rounding.
                if (mask.graphic is { } shape && mask.gameObject.activeInHierarchy)
                {
                    shape.GetMaskShape(out Rect local, out radius);
                    shape.rectTransform.GetWorldCorners(corners);
                    // Scales the radius from the shape's local units to those of its world
                    // corners: radius 10 on a local width of 100 drawn 200 wide becomes 20. The
                    // test avoids dividing by a zero width.
                    if (local.width > 0) radius *= (corners[2].X - corners[0].X) / local.width;
                }
                // A visible mask without rounding has nothing to add; otherwise the text is
                // "hidden", "radius=20" or "hidden radius=20".
                if (mask.showMaskGraphic && radius == 0) return null;
                b.Append(mask.showMaskGraphic ? "" : "hidden");
                if (radius != 0) b.Append(mask.showMaskGraphic ? "" : " ").Append("radius=").Append(Number(radius));
                break;
            }
            case Shadow shadow:
                b.Append("color=").Append(ColorText(shadow.effectColor))
                    .Append(" distance=").Append(Number(shadow.effectDistance.X)).Append(',').Append(Number(shadow.effectDistance.Y));
                break;
            case Selectable selectable:
                b.Append(selectable.currentSelectionState);
                break;
            case Canvas canvas:
                b.Append("mode=").Append(canvas.renderMode).Append(" order=").Append(canvas.sortingOrder.ToString(CultureInfo.InvariantCulture))
                    .Append(" scale=").Append(Number(canvas.scaleFactor));
                break;
            default:
                return null;
        }
        return b.ToString();
    }

    /// <summary>
    /// Backslashes are doubled first; done later, that step would also double the ones added for
    /// quotes and newlines. Escaping newlines keeps an object on one line.
    /// </summary>
    static string Quote(string s) => "\"" + s.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal) + "\"";

    /// <summary>
    /// Rounds before formatting, so -0.004 becomes negative zero and is then replaced by plain
    /// zero.
    /// </summary>
    static string Number(float value)
    {
        float rounded = MathF.Round(value, 2);
        if (rounded == 0) rounded = 0; // no "-0"
        return rounded.ToString("0.##", CultureInfo.InvariantCulture);
    }

    static string RectText(Rect r) => $"({Number(r.x)}, {Number(r.y)}, {Number(r.width)}, {Number(r.height)})";

    /// <summary>
    /// Two hex digits per channel with alpha last: bytes 255, 0, 0, 255 give #FF0000FF.
    /// </summary>
    static string ColorText(Color c)
    {
        Color32 b = c;
        return $"#{b.r:X2}{b.g:X2}{b.b:X2}{b.a:X2}";
    }
}
