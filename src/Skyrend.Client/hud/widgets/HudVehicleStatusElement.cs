using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>A one-line status row, a title and a value right-aligned in one colour, inside a horizontal layout.</summary>
internal class HudVehicleStatusElement : Element
{
    public readonly RectElement container;
    public readonly LabelElement titleLabel;
    public readonly LabelElement valueLabel;

    public HudVehicleStatusElement(Element parent, string name, float preferredHeight) : base(parent, null, name)
    {
        container = new RectElement("HudVehicleStatusElement: " + name, this,
            layoutElement: new LayoutElementProperties { preferredWidth = -1, preferredHeight = preferredHeight },
            layoutGroup: new LayoutGroupProperties { isVertical = false, spacing = 10 });
        titleLabel = buildLabel("titleLabel", FontStyle.Normal);
        valueLabel = buildLabel("valueLabel", FontStyle.Bold);
    }

    LabelElement buildLabel(string name, FontStyle style) =>
        new(container, name, new TextProperties { alignment = TextAnchor.LowerRight, fontSize = 28, fontStyle = style },
            outline: HudGlobals.floatingOutline, layoutElement: new LayoutElementProperties { preferredWidth = -1 });

    /// <summary>Shows the row; a null title or value hides that label.</summary>
    public void display(Color color, string? title, string? value)
    {
        unhide();
        show(valueLabel, color, value);
        show(titleLabel, color, title);
    }

    static void show(LabelElement label, Color color, string? text)
    {
        if (text == null)
        {
            label.gameObject!.SetActive(false);
            return;
        }

        label.gameObject!.SetActive(true);
        label.text.text = text;
        label.text.color = color;
    }

    public void setTransformLastSibling() => container.transform!.SetAsLastSibling();
}

/// <summary>
/// A 3D arrow from an object template, drawn twice: once with a material that writes depth and once with one that
/// tests it, so the arrow shows through geometry.
/// </summary>
internal class VehicleArrowModelElement : GameObjectElement
{
    static readonly int colorPropertyId = Shader.PropertyToID("_Color");

    public readonly Material arrowMaterial_zwrite;
    public readonly Material arrowMaterial;

    /// <summary>The arrow's length in scene units: the largest bounds extent over the meshes of the last instance.</summary>
    public readonly float arrowLength;

    public VehicleArrowModelElement(Element parent, int layer, string templatePath) : base(parent, name: "VehicleArrowModelElement", allowGameObjectReturn: true, placement: new GameObjectPlacement { layer = layer })
    {
        var template = UnityIntegration.assetLoader.loadAsset<GameObject>(templatePath);
        arrowMaterial_zwrite = addInstance(template, "VehicleArrowModelElement:zwrite", ClientGameplayAssetPaths.current.arrowModelZWriteMaterial, ref arrowLength);
        arrowMaterial = addInstance(template, "VehicleArrowModelElement:ztest", ClientGameplayAssetPaths.current.arrowModelMaterial, ref arrowLength);
    }

    Material addInstance(GameObject template, string name, string materialPath, ref float length)
    {
        var instance = EngineObject.Instantiate(template);
        instance.name = name;
        instance.transform.SetParent(transform, false);
        length = 0f;
        foreach (MeshFilter filter in instance.GetComponentsInChildren<MeshFilter>(true))
        {
            if (filter.sharedMesh is not { } mesh) continue;
            Vector3 extents = mesh.bounds.extents;
            length = MathF.Max(length, MathF.Max(MathF.Abs(extents.X), MathF.Max(MathF.Abs(extents.Y), MathF.Abs(extents.Z))));
        }

        var material = new Material(UnityIntegration.assetLoader.loadAsset<Material>(materialPath));
        foreach (MeshRenderer renderer in instance.GetComponentsInChildren<MeshRenderer>(true)) renderer.sharedMaterials = [material];
        return material;
    }

    /// <summary>The depth-writing pass draws in the queue, the visible one right after it.</summary>
    public void setRenderQueue(int renderQueue)
    {
        arrowMaterial_zwrite.renderQueue = renderQueue;
        arrowMaterial.renderQueue = renderQueue + 1;
    }

    public void setColor(Color color) => arrowMaterial.SetColor(colorPropertyId, color);
}
