using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;

namespace Skyrend;

// The part's scan of its own objects: colliders, effect anchors, keyframe markers, levels of detail and animators,
// all recognised by their sanitized names. What the part draws the client finds in a scan of its own.
public sealed partial class VehiclePart
{
    /// <summary>The highest level of detail a template name may give ("..._lod5").</summary>
    public const int maxLevelOfDetail = 5;

    /// <summary>Runs once per part after the builder made every part: on the server and the client.</summary>
    // Compiled optimized from the start, as the rig builder's passes are (see VehicleLocators.RigBuilder).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void generateDependencies(bool forServer)
    {
        raycastTargets.Clear();
        raycastTargets.Add(rootTransform);

        // Read in place: an array of colliders for each of the rig's hundred or so objects was most of what a respawn threw
        // away. The part's own list takes them as they are found (a part made again keeps its list's room).
        int firstFound = colliders.Count;
        foreach (GameObject sceneObject in sceneObjects)
        {
            for (int i = 0; i < sceneObject.componentCount; i++)
            {
                if (sceneObject.GetComponentAt(i) is Collider { enabled: true } collider) colliders.Add(collider);
            }
        }

        shouldIgnoreColliders = !forServer && partType.shouldIgnoreCollidersOnClient;
        for (int i = firstFound; i < colliders.Count; i++)
        {
            Collider collider = colliders[i];
            if (shouldIgnoreColliders) collider.enabled = false;
            bool forWheel = isColliderNameForWheel(collider.gameObject.name);
            // The thread keeps the loader's two answers: a Lua call for each part was most of what its colliders made.
            collider.sharedMaterial = ColliderMaterials.of(assetLoader ?? throw noLoader(forWheel ? PhysicsGlobals.wheelMaterial : PhysicsGlobals.vehicleMaterial), forWheel);
        }

        // The scan makes the part's three animations as it finds their markers.
        minAnimation = null;
        maxAnimation = null;
        defaultAnimation = null;
        scan(rootTransform, null);
        hasAnySimpleAnimation = minAnimation != null || maxAnimation != null || defaultAnimation != null;
    }

    /// <summary>An asset through the rig's loader; a part made without one cannot load.</summary>
    public T loadAsset<T>(string path) where T : class => (assetLoader ?? throw noLoader(path)).loadAsset<T>(path);

    InvalidOperationException noLoader(string path) => new("VehiclePart " + debugName + " has no asset loader for " + path);

    static string? component(IReadOnlyList<string> components, int index) => index < components.Count ? components[index] : null;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void scan(Transform transform, int? parentLevel)
    {
        IReadOnlyList<string> components = VehicleLocatorsExtensions.nameComponents(transform.gameObject);
        string c0 = components[0];
        int? ownLevel = getLodIndexForTransformSingle(transform, components);
        int level = ownLevel ?? parentLevel ?? 0;
        switch (c0)
        {
            case "raycast":
                raycastTargets.Add(transform);
                break;
            case "cond":
                addCondensationMarker(transform, components);
                break;
            case "afterburner" when isLegacy:
                (foundAfterburnerLocators ??= new()).Add(new AfterburnerLocator(Vector3.Zero, transform, 1f, 1.5f, 0f));
                break;
            case "fx":
                addEffectLocator(transform, components);
                break;
            case "anim":
                addKeyframeMarker(transform, components);
                return;
            default:
                scanAnimator(transform, level, ownLevel != null);
                break;
        }

        for (int i = 0; i < transform.childCount; i++)
        {
            Transform child = transform.GetChild(i);
            if (sceneObjectsSet.Contains(child.gameObject)) scan(child, level);
        }
    }

    void addEffectLocator(Transform transform, IReadOnlyList<string> components)
    {
        string? kind = component(components, 1);
        if (kind == null) return;
        if (kind.StartsWith("afterburner", StringComparison.Ordinal)) addAfterburnerAnchor(transform, components);
        else if (kind.StartsWith("wingtiptrail", StringComparison.Ordinal)) (foundWingTipTrailLocators ??= new()).Add(transform);
        else if (kind.StartsWith("rocketbooster", StringComparison.Ordinal)) (foundRocketBoosterLocators ??= new()).Add(transform);
        else if (kind.StartsWith("specialflare", StringComparison.Ordinal)) (foundSpecialFlareLocators ??= new()).Add(transform);
        else if (kind.StartsWith("dmgovertime", StringComparison.Ordinal)) (foundDamageOverTimeLocators ??= new()).Add(transform);
    }

    /// <summary>"fx_afterburner[_side]_minWidth_maxWidth_baseLength", each number optional from the right.</summary>
    void addAfterburnerAnchor(Transform transform, IReadOnlyList<string> components)
    {
        int j = component(components, 2) is "r" or "l" ? 3 : 2;
        float minWidth = numberOr(components, j, 1f, "afterburner minWidthComponent");
        float maxWidth = numberOr(components, j + 1, 1.3f, "afterburner maxWidthComponent");
        float baseLength = numberOr(components, j + 2, 8f, "afterburner baseLengthComponent");
        Vector3 scaleInPrefab = transform.localScale;
        transform.localScale = Vector3.One;
        (foundAfterburnerLocators ??= new()).Add(new AfterburnerLocator(scaleInPrefab, transform, minWidth, maxWidth, baseLength));
    }

    static float numberOr(IReadOnlyList<string> components, int index, float fallback, string hint) =>
        component(components, index) is string text ? tryConvertSingle(text, hint) : fallback;

    /// <summary>A strip runs from pair n - 1 to pair n; its front marker of pair n makes it once the other three
    /// corners are found among the children of its nearest ancestors.</summary>
    // Read in place: the corners' tests were three closures and the earlier pair's number a text, for every front
    // marker of every respawn's rig.
    void addCondensationMarker(Transform transform, IReadOnlyList<string> components)
    {
        string pairId = component(components, 1) ?? throw new InvalidOperationException("Condensation locator has no pair id: " + transform.gameObject.name);
        Span<char> previousText = stackalloc char[11];
        (int.Parse(pairId, NumberStyles.Integer, CultureInfo.InvariantCulture) - 1).TryFormat(previousText, out int written, default, CultureInfo.InvariantCulture);
        ReadOnlySpan<char> previousPairId = previousText[..written];
        if (component(components, 2) is not (null or "front")) return;
        Transform? endBack = findCondensationMarker(transform, pairId, back: true);
        Transform? startFront = findCondensationMarker(transform, previousPairId, back: false);
        Transform? startBack = findCondensationMarker(transform, previousPairId, back: true);
        if (endBack != null && startFront != null && startBack != null)
            (foundCondensationLocatorGroups ??= new()).Add(new CondensationLocatorGroup(startFront, startBack, transform, endBack));
    }

    /// <summary>The nearest ancestors' first child named "cond_{pairId}_back", or for the front "cond_{pairId}" or "cond_{pairId}_front".</summary>
    static Transform? findCondensationMarker(Transform marker, ReadOnlySpan<char> pairId, bool back)
    {
        for (Transform? ancestor = marker.parent; ancestor != null; ancestor = ancestor.parent)
        {
            for (int i = 0; i < ancestor.childCount; i++)
            {
                Transform child = ancestor.GetChild(i);
                // A sanitized name that starts with "cond_" splits into "cond" and at least one more component.
                IReadOnlyList<string> components = VehicleLocatorsExtensions.nameComponents(child.gameObject);
                if (components.Count < 2 || components[0] != "cond" || !pairId.SequenceEqual(components[1])) continue;
                string? side = component(components, 2);
                if (back ? side == "back" : side is null or "front") return child;
            }
        }

        return null;
    }

    /// <summary>"anim_name_milliseconds": a keyframe of the named animation for the marker's parent, at its local pose.</summary>
    void addKeyframeMarker(Transform transform, IReadOnlyList<string> components)
    {
        string name = component(components, 1) ?? "default";
        float time = component(components, 2) is string text ? tryConvertSingle(text, "anim time") / 1000f : 1f;
        Transform moved = transform.parent ?? throw new InvalidOperationException("Animation marker has no parent: " + transform.gameObject.name);
        transform.gameObject.SetActive(false);
        // Only "min", "max" and "default" are ever played: a marker of another name is read and hidden, and makes nothing.
        // (A map of the animations by name was made for every part with markers and dropped when its scan ended.)
        SimpleAnimation? animation = name switch
        {
            "min" => minAnimation ??= new SimpleAnimation(name),
            "max" => maxAnimation ??= new SimpleAnimation(name),
            "default" => defaultAnimation ??= new SimpleAnimation(name),
            _ => null,
        };
        animation?.getOrAddTrack(moved).addKeyframe(new SimpleAnimationKeyframe(transform.localRotation, transform.localPosition, time));
    }

    /// <summary>The animators of a level of detail, the levels up to it made as needed.</summary>
    public List<Animator> animatorsAt(int level)
    {
        while (animatorsByLevel.Count <= level) animatorsByLevel.Add(new List<Animator>());
        return animatorsByLevel[level];
    }

    /// <summary>An object's animator stands still until a pass plays it; one on an object naming its own level belongs to that level.</summary>
    void scanAnimator(Transform transform, int level, bool hasOwnLevel)
    {
        List<Animator> levelAnimators = animatorsAt(level);
        Animator? animator = transform.gameObject.GetComponent<Animator>();
        if (animator == null) return;
        animator.speed = 0f;
        (hasOwnLevel ? levelAnimators : baseAnimators).Add(animator);
    }

    /// <summary>A number from a template name, read the same on every machine ("2,5" is not a number).</summary>
    public static float tryConvertSingle(string value, string hint)
    {
        try
        {
            return float.Parse(value, NumberStyles.Float, CultureInfo.InvariantCulture);
        }
        catch (FormatException e)
        {
            throw new FormatException("Exception while convert string to float: " + value + " (" + hint + ")", e);
        }
    }

    // ----- level numbers -----

    /// <summary>The level of detail an object's own name gives ("..._lod2"), or null; keyframe markers have none.</summary>
    public static int? getLodIndexForTransformSingle(Transform transform, IReadOnlyList<string> components)
    {
        if (components[0] == "anim") return null;
        string last = components[^1];
        if (!last.StartsWith("lod", StringComparison.Ordinal)) return null;
        // The number is the component with every "lod" taken out: what follows the first, read in place, unless another follows.
        ReadOnlySpan<char> rest = last.AsSpan(3);
        bool once = !rest.Contains("lod", StringComparison.Ordinal);
        int level;
        try
        {
            level = once ? int.Parse(rest, NumberStyles.Integer, CultureInfo.InvariantCulture)
                : int.Parse(last.Replace("lod", "", StringComparison.Ordinal), NumberStyles.Integer, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            string text = last.Replace("lod", "", StringComparison.Ordinal);
            throw new FormatException("Exception while converting LOD object name to index: " + text + " from " + transform.gameObject.name, e);
        }

        if (level < 0 || level > maxLevelOfDetail)
        {
            throw new InvalidOperationException("Unexpected LOD index: " + level.ToString(CultureInfo.InvariantCulture) + " from " + transform.gameObject.name);
        }

        return level;
    }

    /// <summary>The level the object's own name gives, else its nearest ancestor's; null when none names one.</summary>
    public static int? getLodIndexForTransform(Transform transform)
    {
        for (Transform? t = transform; t != null; t = t.parent)
        {
            int? level = getLodIndexForTransformSingle(t, VehicleLocatorsExtensions.nameComponents(t.gameObject));
            if (level != null) return level;
        }

        return null;
    }
}
