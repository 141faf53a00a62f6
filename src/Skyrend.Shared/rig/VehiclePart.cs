using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

/// <summary>
/// One breakable, animatable piece of an aircraft rig with a byte index: the key of its replicated part state.
/// The rig builder cuts the template into parts; each part then scans its own objects for colliders, effect
/// anchors, animations and levels of detail. The server uses parts for collisions and damage; the client adds what
/// they draw, and its part elements animate them, show their levels of detail, and detach and restore them.
/// </summary>
public sealed partial class VehiclePart
{
    public const string animatorStateName = "animation";

    /// <summary>Percent changes below this count as no change, so a steady part stops its animators.</summary>
    const float animationPercentTolerance = 0.001f;

    /// <summary>Repeats of an unchanged percent that still play; the next one stops the animators.</summary>
    const int replayedAnimationFrames = 2;

    public readonly List<GameObject> sceneObjects;
    HashSet<GameObject>? sceneObjectSet;

    /// <summary>The part's objects as a set, for membership tests: made from <see cref="sceneObjects"/> when first asked for.</summary>
    public HashSet<GameObject> sceneObjectsSet => sceneObjectSet ??= new HashSet<GameObject>(sceneObjects);
    public readonly List<Transform> parentChain;
    public Transform rootTransform { get; private set; }
    public GameObject rootSceneObject { get; private set; }
    public byte index;
    public string debugName { get; private set; }
    public int maxHp;
    public bool hasBeenRemoved;
    public float removedDuration;
    public readonly CapabilityWeights capabilityWeights = new();
    public readonly CapabilityWeights normalizedCapabilityWeights = new();
    public VehiclePart? parent;
    public readonly List<VehiclePart> children = new();
    private AssetBundleLoader? assetLoader;
    public ModuleBayPartLink? moduleBayPartLink { get; private set; }
    public VehiclePartType partType { get; private set; }
    public VehiclePartVisualStyle visualStyle { get; private set; }
    public readonly List<Collider> colliders = new();
    public readonly List<Collider> generatedColliders = new();
    public readonly List<GameObject> generatedSceneObjects = new();
    public readonly List<Transform> raycastTargets = new();
    public float damageEffectMinDamagePercent { get; private set; }
    public Vector3 initialPositionRelativeToVehicle { get; private set; }
    public Quaternion initialRotationRelativeToVehicle { get; private set; }
    public int initialSiblingIndex { get; private set; }
    public Transform? initialParentTransform { get; private set; }
    public Vector3 initialLocalPosition { get; private set; }
    public Quaternion initialLocalRotation { get; private set; }
    public Vector3 initialLocalScale { get; private set; }
    // The effect anchors a part's objects name. Most parts have none, and a server rig's parts never show one, so each
    // list is made only when the scan finds its first anchor: a rig lives a whole life, its parts' empty lists with it.
    List<AfterburnerLocator>? foundAfterburnerLocators;
    List<Transform>? foundWingTipTrailLocators;
    List<Transform>? foundRocketBoosterLocators;
    List<Transform>? foundSpecialFlareLocators;
    List<Transform>? foundDamageOverTimeLocators;
    List<CondensationLocatorGroup>? foundCondensationLocatorGroups;

    public IReadOnlyList<AfterburnerLocator> afterburnerLocators => (IReadOnlyList<AfterburnerLocator>?)foundAfterburnerLocators ?? [];
    public IReadOnlyList<Transform> wingTipTrailLocators => (IReadOnlyList<Transform>?)foundWingTipTrailLocators ?? [];
    public IReadOnlyList<Transform> rocketBoosterLocators => (IReadOnlyList<Transform>?)foundRocketBoosterLocators ?? [];
    public IReadOnlyList<Transform> specialFlareLocators => (IReadOnlyList<Transform>?)foundSpecialFlareLocators ?? [];
    public IReadOnlyList<Transform> damageOverTimeLocators => (IReadOnlyList<Transform>?)foundDamageOverTimeLocators ?? [];
    public IReadOnlyList<CondensationLocatorGroup> condensationLocatorGroups => (IReadOnlyList<CondensationLocatorGroup>?)foundCondensationLocatorGroups ?? [];

    /// <summary>
    /// The animators of each level of detail the part's objects name (entry 0 also serves objects naming none); the client's
    /// levels of detail show and hide the objects of each.
    /// </summary>
    public readonly List<List<Animator>> animatorsByLevel = new() { new List<Animator>() };
    public readonly List<EquippedModuleInfo> equippedModuleInfos = new();
    public readonly List<Animator> baseAnimators = new();
    private float? appliedAnimationPercent;
    public bool animatorsEnabled = true;
    public int finishedAnimationFrames;
    private SimpleAnimation? defaultAnimation;
    public SimpleAnimation? maxAnimation;
    public SimpleAnimation? minAnimation;
    public bool hasAnySimpleAnimation;
    private AttachmentLocator? adapterMountLocator;
    public ModuleConfig? equippedModuleConfig;
    private float capabilityWeightMultiplier;
    public string? subName { get; private set; }
    public bool isLegacy { get; private set; }
    public StationConfig? forStationConfig { get; private set; }
    public bool shouldIgnoreColliders;

    public VehiclePart(VehiclePartCut cut, VehiclePartType partType, string? subName, int index, string debugName, int maxHp,
        AssetBundleLoader? assetLoader, VehiclePartOptions options = default)
    {
        (sceneObjects, parentChain, _) = cut;
        setUp(cut.rootTransform, partType, subName, index, debugName, maxHp, assetLoader, options);
    }

    /// <summary>
    /// Makes a part of a removed rig the part a new one made with these arguments would be: a server keeps each rig a
    /// whole life, long enough for its parts to reach the collector's oldest generation, so the next rig's parts are made
    /// in them. Everything of the last life goes (damage flags, family, colliders, animators, anchors); the lists are
    /// emptied in place and take the cut's objects.
    /// </summary>
    public void makeAgain(VehiclePartCut cut, VehiclePartType partType, string? subName, int index, string debugName, int maxHp,
        AssetBundleLoader? assetLoader, VehiclePartOptions options = default)
    {
        sceneObjects.Clear();
        sceneObjects.AddRange(cut.sceneObjects);
        sceneObjectSet = null;
        parentChain.Clear();
        parentChain.AddRange(cut.parentChain);
        hasBeenRemoved = false;
        removedDuration = 0f;
        normalizedCapabilityWeights.clear();
        parent = null;
        children.Clear();
        colliders.Clear();
        generatedColliders.Clear();
        generatedSceneObjects.Clear();
        raycastTargets.Clear();
        foundAfterburnerLocators = null;
        foundWingTipTrailLocators = null;
        foundRocketBoosterLocators = null;
        foundSpecialFlareLocators = null;
        foundDamageOverTimeLocators = null;
        foundCondensationLocatorGroups = null;
        animatorsByLevel.RemoveRange(1, animatorsByLevel.Count - 1);
        animatorsByLevel[0].Clear();
        equippedModuleInfos.Clear();
        baseAnimators.Clear();
        appliedAnimationPercent = null;
        animatorsEnabled = true;
        finishedAnimationFrames = 0;
        defaultAnimation = null;
        maxAnimation = null;
        minAnimation = null;
        hasAnySimpleAnimation = false;
        equippedModuleConfig = null;
        shouldIgnoreColliders = false;
        // The same part of the same template is named alike: the kept name, old already, serves instead of the new text.
        string name = string.Equals(this.debugName, debugName, StringComparison.Ordinal) ? this.debugName : debugName;
        setUp(cut.rootTransform, partType, subName, index, name, maxHp, assetLoader, options);
    }

    [MemberNotNull(nameof(rootTransform), nameof(rootSceneObject), nameof(debugName), nameof(partType), nameof(visualStyle))]
    void setUp(Transform root, VehiclePartType partType, string? subName, int index, string debugName, int maxHp, AssetBundleLoader? assetLoader,
        VehiclePartOptions options)
    {
        rootTransform = root;
        forStationConfig = options.forStationConfig;
        isLegacy = options.isLegacy;
        rootSceneObject = rootTransform.gameObject;
        if (index > byte.MaxValue || index < 0)
        {
            throw new InvalidOperationException("Part index is out of byte range: " + debugName + ", " + index.ToString(CultureInfo.InvariantCulture));
        }

        this.index = (byte)index;
        this.debugName = debugName;
        this.subName = subName;
        this.maxHp = maxHp;
        this.assetLoader = assetLoader;
        this.partType = partType;
        capabilityWeightMultiplier = options.capabilityWeightMultiplier;
        adapterMountLocator = options.adapterMountLocator;
        moduleBayPartLink = options.moduleBayPartLink;
        visualStyle = partType.visualStyle;
        damageEffectMinDamagePercent = partType.damageEffectMinHpPercent;

        initialPositionRelativeToVehicle = rootTransform.position;
        initialRotationRelativeToVehicle = rootTransform.rotation;
        initialSiblingIndex = rootTransform.GetSiblingIndex();
        initialParentTransform = rootTransform.parent;
        initialLocalPosition = rootTransform.localPosition;
        initialLocalRotation = rootTransform.localRotation;
        initialLocalScale = rootTransform.localScale;

        capabilityWeights.copyFrom(partType.capabilityWeights);
        capabilityWeights.multiply(capabilityWeightMultiplier, capabilityWeightMultiplier);
    }

    /// <summary>Adds module and adapter objects to the part.</summary>
    public void registerSceneObjects(List<GameObject> objects)
    {
        if (sceneObjectSet != null)
        {
            foreach (GameObject sceneObject in objects) sceneObjectSet.Add(sceneObject);
        }

        sceneObjects.AddRange(objects);
    }

    /// <summary>
    /// Lets the set of the part's objects go once a server rig is built: nothing of the server asks for it after the
    /// build, and a server keeps each rig a whole life. Asked for again, it is made again from the objects.
    /// </summary>
    internal void forgetSceneObjectSet() => sceneObjectSet = null;

    /// <summary>The part's objects as its set in <paramref name="empty"/>, a set the build lends it until the part forgets it.</summary>
    internal void fillSceneObjectSet(HashSet<GameObject> empty)
    {
        empty.UnionWith(sceneObjects);
        sceneObjectSet = empty;
    }

    public bool shouldFallOffWhenBroken => partType.shouldFallOffWhenBroken;

    /// <summary>1 right of the centre line, -1 left of it, 0 within 0.1 of it.</summary>
    public int sideSign
    {
        get
        {
            float x = initialPositionRelativeToVehicle.X;
            return x > 0.1f ? 1 : x < -0.1f ? -1 : 0;
        }
    }

    /// <summary>The equipped module's full name, else the kind's name, with "Right " or "Left " for a side part.</summary>
    public string getDisplayName()
    {
        string name = equippedModuleConfig != null ? equippedModuleConfig.strings.fullName ?? "" : partType.debugName;
        return sideSign switch
        {
            1 => "Right " + name,
            -1 => "Left " + name,
            _ => name,
        };
    }

    public static bool isColliderNameForWheel(string name) => name.ToLowerInvariant().Contains("landing_gear", StringComparison.Ordinal);

    public override string ToString() => debugName;

    // ----- animation -----

    /// <summary>Poses the "min" animation for a negative value and "max" otherwise, at the value's size.</summary>
    public void applyMinMaxAnimation(float value)
    {
        if (!hasAnySimpleAnimation || hasBeenRemoved) return;
        SimpleAnimation? animation = value < 0f ? minAnimation : maxAnimation;
        animation?.apply(MathF.Abs(value));
    }

    public void applyAnimation(float value, bool applyCurveToMinMax, List<Animator>? levelAnimators)
    {
        applyMinMaxAnimation(applyCurveToMinMax ? MathExtensions.quadraticEaseInOut(value) : value);
        applyEngineAnimationPercent(value, levelAnimators);
    }

    /// <summary>
    /// Plays the animators' "animation" state at the percent. An unchanged percent still plays twice more, then
    /// the animators are switched off until the percent moves again, so a part in a steady pose costs little.
    /// </summary>
    public void applyEngineAnimationPercent(float percent, List<Animator>? levelAnimators)
    {
        if (hasBeenRemoved) return;
        if (appliedAnimationPercent is float applied && MathF.Abs(applied - percent) < animationPercentTolerance)
        {
            finishedAnimationFrames++;
            if (finishedAnimationFrames > replayedAnimationFrames)
            {
                finishedAnimationFrames = replayedAnimationFrames + 1;
                stopEngineAnimation(levelAnimators);
                return;
            }
        }
        else
        {
            finishedAnimationFrames = 0;
        }

        appliedAnimationPercent = percent;
        animatorsEnabled = true;
        foreach (Animator animator in baseAnimators)
        {
            if (!animator.gameObject.activeInHierarchy || animator.runtimeAnimatorController == null) continue;
            play(animator, percent);
        }

        if (levelAnimators == null) return;
        foreach (Animator animator in levelAnimators)
        {
            if (animator.runtimeAnimatorController != null) play(animator, percent);
        }
    }

    static void play(Animator animator, float percent)
    {
        animator.enabled = true;
        animator.Play(animatorStateName, 0, percent);
    }

    public void stopEngineAnimation(List<Animator>? levelAnimators)
    {
        if (!animatorsEnabled) return;
        animatorsEnabled = false;
        foreach (Animator animator in baseAnimators) animator.enabled = false;
        if (levelAnimators == null) return;
        foreach (Animator animator in levelAnimators) animator.enabled = false;
    }

    public void setAllAnimatorsEnabled(bool enabled)
    {
        foreach (Animator animator in baseAnimators) animator.enabled = enabled;
        foreach (List<Animator> level in animatorsByLevel)
        {
            foreach (Animator animator in level) animator.enabled = enabled;
        }
    }

    // ----- reattaching -----

    /// <summary>Puts a removed part back where it was created, on <paramref name="layer"/>.</summary>
    public void reparent(int layer)
    {
        rootSceneObject.SetActive(true);
        if (shouldIgnoreColliders)
        {
            foreach (Collider collider in colliders) collider.enabled = false;
        }

        rootTransform.SetParent(initialParentTransform, false);
        hasBeenRemoved = false;
        setAllAnimatorsEnabled(true);
        Rigidbody? body = rootSceneObject.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.collisionDetectionMode = CollisionDetectionMode.Discrete;
            body.isKinematic = true;
            EngineObject.Destroy(body);
        }

        rootTransform.localPosition = initialLocalPosition;
        rootTransform.localRotation = initialLocalRotation;
        rootTransform.localScale = initialLocalScale;
        rootSceneObject.setLayerRecursive(layer);
        rootTransform.SetSiblingIndex(initialSiblingIndex);
    }

    /// <summary>A box collider of a typical fuselage's size, for rigs whose fuselage and core have none.</summary>
    public void addDefaultCollider(GameObject sceneObject, int? layer)
    {
        var holder = new GameObject("default-collider:" + debugName);
        holder.transform.SetParent(sceneObject.transform, false);
        holder.transform.reset();
        if (layer is int l) holder.layer = l;
        var collider = holder.AddComponent<BoxCollider>();
        collider.center = Vector3.Zero;
        collider.size = new Vector3(8f, 2.5f, 16.7f);
        generatedColliders.Add(collider);
        colliders.Add(collider);
        generatedSceneObjects.Add(holder);
    }
}

/// <summary>A weapon-bay part's bay: its position among the vehicle's bay configurations and states, and the configuration.</summary>
public sealed class ModuleBayPartLink
{
    public readonly int moduleBayConfigIndex;
    private readonly ModuleBayConfig moduleBayConfig;

    public ModuleBayPartLink(int moduleBayConfigIndex, ModuleBayConfig moduleBayConfig)
    {
        this.moduleBayConfigIndex = moduleBayConfigIndex;
        this.moduleBayConfig = moduleBayConfig;
    }
}

/// <summary>An afterburner flame anchor: its scale in the template, and the flame's widths and length.</summary>
public sealed class AfterburnerLocator
{
    public readonly Vector3 scaleInPrefab;
    public readonly Transform transform;
    public readonly float minWidth;
    public readonly float maxWidth;
    public readonly float baseLength;

    public AfterburnerLocator(Vector3 scaleInPrefab, Transform transform, float minWidth, float maxWidth, float baseLength)
    {
        this.scaleInPrefab = scaleInPrefab;
        this.transform = transform;
        this.minWidth = minWidth;
        this.maxWidth = maxWidth;
        this.baseLength = baseLength;
    }
}

/// <summary>The four corners of one condensation strip, from one marker pair to the next.</summary>
public sealed class CondensationLocatorGroup
{
    public readonly Transform startFront;
    public readonly Transform startBack;
    public readonly Transform endFront;
    public readonly Transform endBack;

    public CondensationLocatorGroup(Transform startFront, Transform startBack, Transform endFront, Transform endBack)
    {
        this.startFront = startFront;
        this.startBack = startBack;
        this.endFront = endFront;
        this.endBack = endBack;
    }
}
