/*
 * Builds the scene objects that carry arc meshes: one element for a single arc, and one for a
 * sensor that pairs a base arc with an optional extension. The single-arc constructor hands its
 * renderer and mesh filter to the arc component, so an owner works through that component alone.
 * The sensor element creates one or two such elements as its children and exposes their arc
 * components directly.
 */
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>A scene object carrying an arc, its renderer with the arc material and its mesh filter; no mesh until the owner builds one.</summary>
public class ArcVisualizationElement : GameObjectElement
{
    public readonly ArcVisualization arcVisualization;

    public ArcVisualizationElement(Element parent, string name, int? layer, ValueContainer<Transform?>? parentTransformOverride)
        : base(parent, name: name, placement: new GameObjectPlacement { layer = layer, parentTransformOverride = parentTransformOverride })
    {
        arcVisualization = getOrAddComponent<ArcVisualization>();
        // A null from the engine stops construction here, so a finished element has both its
        // renderer and its filter set.
        arcVisualization.meshRenderer = gameObject!.AddComponent<MeshRenderer>()
                                        ?? throw new InvalidOperationException("ArcVisualizationElement: arcVisualization.meshRenderer is null in constructor");
        arcVisualization.meshFilter = gameObject.AddComponent<MeshFilter>()
                                      ?? throw new InvalidOperationException("ArcVisualizationElement: arcVisualization.meshFilter is null in constructor");
        // Assigned as the shared material, so no copy is made for this renderer; a property
        // changed on it shows on every renderer using it.
        arcVisualization.meshRenderer.sharedMaterial = UnityIntegration.assetLoader.loadAsset<Material>(ClientGameplayAssetPaths.current.arcVisualizationMaterial);
    }
}

/// <summary>A sensor's arc on one layer: its base and, when asked for, an extension arc.</summary>
internal class SensorArcVisualizationElement : Element
{
    public readonly ArcVisualizationElement arcVisualizationElement;
    public readonly ArcVisualizationElement? extensionArcVisualizationElement;
    public readonly ArcVisualization arcVisualization;
    public readonly ArcVisualization? extensionArcVisualization;

    public SensorArcVisualizationElement(Element parent, string name, int? layer, ValueContainer<Transform?>? parentTransformOverride, bool wantsExtension)
        : base(parent, null, name)
    {
        arcVisualizationElement = new ArcVisualizationElement(this, name + ":base", layer, parentTransformOverride);
        arcVisualization = arcVisualizationElement.arcVisualization;
        // The two extension fields are both set or both null. A name of "radar" gives children
        // "radar:base" and "radar:extension".
        if (!wantsExtension) return;
        extensionArcVisualizationElement = new ArcVisualizationElement(this, name + ":extension", layer, parentTransformOverride);
        extensionArcVisualization = extensionArcVisualizationElement.arcVisualization;
    }
}
