using Engine;

namespace Skyrend;

/// <summary>
/// One level of detail of a part: the renderers drawn at that level in normal and X-ray mode, the materials each
/// mode puts on them, its animators and its engine-cone material. The part's element hides every other level and
/// shows the chosen one.
/// </summary>
public sealed class VehiclePartLevelOfDetail
{
    public const int maxLevel = VehiclePart.maxLevelOfDetail;

    public readonly List<SubMeshRenderer> meshRenderersForXRayAndNormal_submesh = new();
    public readonly List<SubMeshRenderer> meshRenderersForXRayOnly_submesh = new();
    public readonly List<SubMeshRenderer_MultipleMaterials> meshRenderersForXRayAndNormal_submesh_multi = new();
    public readonly List<SubMeshRenderer_MultipleMaterials> meshRenderersForXRayOnly_submesh_multi = new();
    public readonly List<Renderer> renderersForXRayAndNormal = new();
    public readonly List<Renderer> renderersForXRayOnly = new();

    /// <summary>Materials a renderer takes when the level shows in normal mode (skin, engine cone).</summary>
    public readonly Dictionary<Renderer, Material[]> overrideMaterialsByRenderer = new();

    /// <summary>Materials a renderer takes when the level shows in X-ray mode.</summary>
    public readonly Dictionary<Renderer, Material[]> xRayMaterialsByRenderer = new();

    /// <summary>The part's animators of this level, the list the shared rig keeps for it.</summary>
    public readonly List<Animator> animators;

    public VehiclePartLevelOfDetail(List<Animator> animators) => this.animators = animators;

    public VehiclePartLevelOfDetail()
        : this(new List<Animator>())
    {
    }

    /// <summary>The level's own copy of the engine-cone material, shared by all its cones; or null.</summary>
    public Material? engineConeMaterial;

    public float originalEngineConeMaterialEmission;

    /// <summary>No value until the level is first shown or hidden.</summary>
    public bool? isShowing;

    public bool wasShowingXRayMode;

    /// <summary>Shows the level; does nothing when it already shows in this X-ray mode.</summary>
    static readonly List<Material> xRayMaterialScratch = new();

    /// <summary>Tints the materials this level shows in the x-ray view ("_Color"), so the kinds of parts read apart.</summary>
    public void setXRayColor(Color color)
    {
        tint(renderersForXRayOnly, color);
        tint(renderersForXRayAndNormal, color);
    }

    static void tint(List<Renderer> renderers, Color color)
    {
        foreach (var renderer in renderers)
        {
            renderer.GetSharedMaterials(xRayMaterialScratch);
            foreach (var material in xRayMaterialScratch) material?.SetColor("_Color", color);
        }
    }

    public void show(VehiclePart part, bool xRayMode, bool enableTwoSidedShadows)
    {
        _ = part;
        if (isShowing == true && wasShowingXRayMode == xRayMode) return;
        wasShowingXRayMode = xRayMode;
        isShowing = true;

        foreach (SubMeshRenderer r in meshRenderersForXRayAndNormal_submesh)
        {
            r.gameObject.SetActive(true);
            applyShadowMode(r.GetComponent<Renderer>(), enableTwoSidedShadows);
        }

        foreach (SubMeshRenderer r in meshRenderersForXRayOnly_submesh)
        {
            r.gameObject.SetActive(xRayMode);
            applyShadowMode(r.GetComponent<Renderer>(), enableTwoSidedShadows);
        }

        foreach (SubMeshRenderer_MultipleMaterials r in meshRenderersForXRayAndNormal_submesh_multi)
        {
            r.gameObject.SetActive(true);
            applyShadowMode(r.GetComponent<Renderer>(), enableTwoSidedShadows);
        }

        foreach (SubMeshRenderer_MultipleMaterials r in meshRenderersForXRayOnly_submesh_multi) r.gameObject.SetActive(xRayMode);

        foreach (Renderer r in renderersForXRayAndNormal)
        {
            r.gameObject.SetActive(true);
            applyShadowMode(r, enableTwoSidedShadows);
        }

        foreach (Renderer r in renderersForXRayOnly) r.gameObject.SetActive(xRayMode);

        foreach (KeyValuePair<Renderer, Material[]> entry in xRayMode ? xRayMaterialsByRenderer : overrideMaterialsByRenderer)
            entry.Key.sharedMaterials = entry.Value;
    }

    /// <summary>Hides the level; does nothing when it is already hidden (a level never shown is hidden the first time).</summary>
    public void hide()
    {
        if (isShowing == false) return;
        isShowing = false;
        foreach (SubMeshRenderer r in meshRenderersForXRayAndNormal_submesh) r.gameObject.SetActive(false);
        foreach (SubMeshRenderer r in meshRenderersForXRayOnly_submesh) r.gameObject.SetActive(false);
        foreach (SubMeshRenderer_MultipleMaterials r in meshRenderersForXRayAndNormal_submesh_multi) r.gameObject.SetActive(false);
        foreach (SubMeshRenderer_MultipleMaterials r in meshRenderersForXRayOnly_submesh_multi) r.gameObject.SetActive(false);
        foreach (Renderer r in renderersForXRayAndNormal) r.gameObject.SetActive(false);
        foreach (Renderer r in renderersForXRayOnly) r.gameObject.SetActive(false);
    }

    /// <summary>A renderer that casts no shadows keeps casting none; others cast two-sided or ordinary shadows.</summary>
    static void applyShadowMode(Renderer? renderer, bool enableTwoSidedShadows)
    {
        if (renderer == null || renderer.shadowCastingMode == ShadowCastingMode.Off) return;
        renderer.shadowCastingMode = enableTwoSidedShadows ? ShadowCastingMode.TwoSided : ShadowCastingMode.On;
    }
}
