using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// A developer's arrow in the world from an origin along a vector, re-posed on every <see cref="display"/> and
/// hidden while there is nothing to show.
/// </summary>
public class DebugArrowElement : Element
{
    /// <summary>The shader property of the arrow's glow.</summary>
    public static readonly int EmissionColor = Shader.PropertyToID("_EmissionColor");

    public readonly GameObjectElement gameObjectElement;

    public DebugArrowElement(Element parent, string name, int? layer = null)
        : base(parent, null, "DebugArrow:" + name)
    {
        gameObjectElement = new GameObjectElement(this, name: "DebugArrow:" + name, prefabPath: GameplayAssetPaths.current.debugBulletPrefab, placement: new GameObjectPlacement { layer = layer ?? Layers.NameToLayer(NativePostProcessingRig.hudGlowLayerName), parentTransformOverride = new ValueContainer<Transform?>(null) });
    }

    /// <summary>
    /// Shows the arrow from <paramref name="origin"/> to origin + vector x <paramref name="lengthMultiplier"/> (the
    /// template spans one unit along its forward axis, centred), in the colour (red by default) with its alpha
    /// multiplied; hidden without a vector or origin, for a vector shorter than 0.00001, or when asked.
    /// </summary>
    public void display(Vector3? origin, Vector3? vector, float lengthMultiplier, float width, bool hidden, Color? color, float colorAlphaMultiplier)
    {
        Color k = color ?? new Color(1f, 0f, 0f, 1f);
        k.a *= colorAlphaMultiplier;
        if (vector is not { } v || hidden || v.Length() < 1e-5f || origin is not { } start)
        {
            hide();
            return;
        }

        unhide();
        if (gameObjectElement.gameObject?.GetComponent<MeshRenderer>() is { } renderer)
        {
            Material material = renderer.material;
            material.color = k;
            material.SetColor(EmissionColor, new Color(k.r * 0.75f, k.g * 0.75f, k.b * 0.75f, k.a));
        }

        if (gameObjectElement.transform is not { } arrow) return;
        float length = v.Length() * lengthMultiplier;
        Quaternion rotation = Rotations.LookRotation(Vector3.Normalize(v));
        arrow.localScale = new Vector3(width, width, length);
        arrow.localRotation = rotation;
        arrow.localPosition = start + Vector3.Transform(new Vector3(0f, 0f, length / 2f), rotation);
    }
}

/// <summary>A developer's translucent cylinder of fixed size and offset under a transform it follows.</summary>
internal class DebugCylinderElement : Element
{
    public readonly GameObjectElement gameObjectElement;
    public readonly float height;
    public readonly float radius;
    public readonly Vector3 centerOffset;

    public DebugCylinderElement(Element parent, string name, Vector3 centerOffset, float height, float radius,
        ValueContainer<Transform?>? parentTransformOverride, int? layer = null)
        : base(parent, null, "DebugCylinder:" + name)
    {
        gameObjectElement = new GameObjectElement(this, name: "DebugCylinder:" + name, prefabPath: DebugShapeAssetPaths.current.debugCylinderPrefab, placement: new GameObjectPlacement { layer = layer ?? Layers.NameToLayer("Default"), parentTransformOverride = parentTransformOverride, position = centerOffset, scale = new Vector3(radius, height, radius) });
        this.height = height;
        this.radius = radius;
        this.centerOffset = centerOffset;
    }

    public void display(bool hidden, Color? color, float colorAlphaMultiplier)
    {
        Color k = color ?? new Color(1f, 0f, 0f, 1f);
        k.a *= colorAlphaMultiplier;
        if (hidden)
        {
            hide();
            return;
        }

        unhide();
        if (gameObjectElement.gameObject?.GetComponentInChildren<MeshRenderer>(true) is { } renderer) renderer.material.color = k;
    }
}
