using System.Numerics;
using Engine;
using Platform;
using Skyrend.HUD;

namespace Skyrend;

/// <summary>
/// A mission waypoint in the scene: a marker at the waypoint scaled to its radius and tinted by its type or owner,
/// which shrinks, turns and fades when the waypoint goes on cooldown; a control point also shows its capture radius
/// as five stacked rings. The class also holds the per-type presentation table the HUD and the server read.
/// </summary>
public partial class WaypointElement : GameObjectElement
{
    /// <summary>The radius in metres of the marker template at scale 1.</summary>
    public const float waypointPrefabRadius = 59.15f;

    const int controlAreaRingCount = 5;

    public static readonly int ColorId = Shader.PropertyToID("_Color");
    public static readonly int EmissionColorId = Shader.PropertyToID("_EmissionColor");

    static readonly Color unownedControlPointColor = Color.white.multiplyRgb(0.7f);

    /// <summary>Set by the mission service once it has first turned the marker towards the player.</summary>
    public bool hasSnappedRotation;

    /// <summary>Progress of the cooldown animation, 0 (fully shown) to 1.</summary>
    public float animateOutPercent;
    public MissionWaypoint missionWaypointCache;
    public readonly List<GameObjectElement> controlAreaRings = new(controlAreaRingCount);
    public bool wasAnimatingOut;
    public bool hasAppliedBaseColor;
    public Color animatedBaseColor = Color.white;

    /// <summary>One material instance shared by the five rings, so that one colour write tints them all.</summary>
    public Material? ringMaterial;

    readonly List<MeshRenderer> markerRenderers = new();
    readonly List<Transform> parentTransforms = new();
    readonly List<Transform> triangleContainerTransforms = new();

    public WaypointElement(SkyrendNativeClientRealtimeSimulation clientSimulation, MissionWaypoint waypoint)
        : base(clientSimulation.rootElement,
            name: "waypoint-" + waypoint.waypointId, prefabPath: getWaypointPathForType(waypoint.waypointType, waypoint.controlPointIndex),
            allowGameObjectReturn: true, placement: new GameObjectPlacement { scaleIsWorld = true, positionIsWorld = true, scale = Vector3.One * (waypoint.radius / waypointPrefabRadius) })
    {
        animatedBaseColor = Color.white;
        Position position = clientSimulation.skyrendSharedSimulation.resolveScriptedPosition(waypoint.scriptedPosition);
        transform!.position = position.location;
        missionWaypointCache = waypoint;
        collectMarkerParts();

        var sceneRoot = new ValueContainer<Transform?>(null);
        for (int k = 0; k < controlAreaRingCount; k++)
        {
            controlAreaRings.Add(new GameObjectElement(this, name: "controlAreaRing-" + k.ToString(System.Globalization.CultureInfo.InvariantCulture),
                prefabPath: ClientGameplayAssetPaths.current.controlAreaRing, allowGameObjectReturn: false, placement: new GameObjectPlacement { parentTransformOverride = sceneRoot }));
        }

        var firstRenderer = ringRenderer(controlAreaRings[0]);
        ringMaterial = firstRenderer.sharedMaterial != null ? new Material(firstRenderer.sharedMaterial) : new Material(Color.white);
        foreach (var ring in controlAreaRings) ringRenderer(ring).sharedMaterial = ringMaterial;
    }

    /// <summary>A ring's mesh renderer: its own or, for a ring whose mesh sits on a child, the first below it; one is added when there is none.</summary>
    static MeshRenderer ringRenderer(GameObjectElement ring) =>
        ring.gameObject?.GetComponentInChildren<MeshRenderer>(true) ?? ring.getOrAddComponent<MeshRenderer>();

    /// <summary>
    /// The marker's renderers and its named parts, found once. Each renderer gets its own material copy: the
    /// template's materials are shared by every marker drawn from it, and each marker fades on its own.
    /// </summary>
    void collectMarkerParts()
    {
        gameObject!.GetComponentsInChildren(true, markerRenderers);
        foreach (var renderer in markerRenderers)
        {
            if (renderer.sharedMaterial is { } shared) renderer.sharedMaterial = new Material(shared);
        }

        collectNamed(transform!);
    }

    void collectNamed(Transform node)
    {
        if (node.gameObject.name == "parent") parentTransforms.Add(node);
        else if (node.gameObject.name == "triangle-container") triangleContainerTransforms.Add(node);
        for (int i = 0; i < node.childCount; i++) collectNamed(node.GetChild(i));
    }

    // ----- the per-type table -----

    public static string getWaypointPathForType(WaypointType waypointType, int controlPointIndex) => waypointType switch
    {
        WaypointType.ControlPoint or WaypointType.AmmoPickup or WaypointType.RepairPickup => ClientGameplayAssetPaths.current.controlPointWaypointPrefab_empty,
        _ => ClientGameplayAssetPaths.current.defaultWaypointPrefab,
    };

    /// <summary>Repair pick-ups green, every other kind yellow: the colours the server announces pick-ups in.</summary>
    public static Color getWaypointColorForType(WaypointType waypointType) => GameColors.getWaypointColorForType(waypointType);

    public static bool getShouldShowWaypointTypeOnMinimap(WaypointType waypointType) => true;

    public static string getWaypointSceneIconPathForType(WaypointType waypointType, int controlPointIndex) => waypointType switch
    {
        WaypointType.ControlPoint => controlPointIconPath(controlPointIndex),
        WaypointType.AmmoPickup => ClientGameplayAssetPaths.current.ammoPickupSceneIcon,
        WaypointType.RepairPickup => ClientGameplayAssetPaths.current.repairPickupSceneIcon,
        _ => HudAssetPaths.current.waypointRadarIcon,
    };

    /// <summary>The minimap icon.</summary>
    public static string getWaypointIconPathForType(WaypointType waypointType, int controlPointIndex) => waypointType switch
    {
        WaypointType.ControlPoint => controlPointIconPath(controlPointIndex),
        WaypointType.AmmoPickup => ClientGameplayAssetPaths.current.ammoPickupMinimapIcon,
        WaypointType.RepairPickup => ClientGameplayAssetPaths.current.repairPickupMinimapIcon,
        _ => HudAssetPaths.current.waypointRadarIcon,
    };

    static string controlPointIconPath(int controlPointIndex) => controlPointIndex switch
    {
        0 => ClientGameplayAssetPaths.current.controlPointIcon_a,
        1 => ClientGameplayAssetPaths.current.controlPointIcon_b,
        _ => ClientGameplayAssetPaths.current.controlPointIcon_c,
    };

    public static float getMinimapScaleFactor(WaypointType waypointType) => waypointType switch
    {
        WaypointType.MissionObjective => 0.8f,
        WaypointType.ControlPoint => 1f,
        WaypointType.AmmoPickup or WaypointType.RepairPickup => 0.5f,
        _ => 0.8f,
    };

    /// <summary>How much of a marker's alpha and glow goes at the end of the cooldown: objectives vanish, control points keep the most.</summary>
    static float getFadeFactor(WaypointType waypointType) => waypointType switch
    {
        WaypointType.MissionObjective => -1f,
        WaypointType.ControlPoint => -0.7f,
        _ => -0.9f,
    };

    // ----- per frame -----

    public void update(float deltaTimeSeconds, float unscaledDeltaTimeSeconds, MissionWaypoint waypoint, PerspectiveVehicleFrameData? perspectiveVehicleFrameData,
        FrameData frameData, SkyrendNativeClientRealtimeSimulation clientSimulation, Position waypointPosition)
    {
        missionWaypointCache = waypoint;
        bool animatingOut = isDestroyed || waypoint.onCooldown;
        if (animatingOut)
        {
            // The animation runs on real time, so a slowed or halted match still shows the completion.
            animateOutPercent = animateOutPercent.moveTowards(1f, unscaledDeltaTimeSeconds);
            if (perspectiveVehicleFrameData != null && !wasAnimatingOut && waypoint.putOnCooldownByVehicleId is { } byVehicle
                && byVehicle == perspectiveVehicleFrameData.vehicleId)
            {
                Audio.play2dSound(HudAssetPaths.current.waypointCompleteSound, 0.8f, 1f);
            }
        }
        else
        {
            animateOutPercent = animateOutPercent.moveTowards(0f, unscaledDeltaTimeSeconds);
        }

        wasAnimatingOut = animatingOut;

        Color target = resolveTargetColor(waypoint, clientSimulation.perspectiveTeamIndex);
        if (!hasAppliedBaseColor)
        {
            animatedBaseColor = target;
            hasAppliedBaseColor = true;
        }
        else
        {
            animatedBaseColor = animatedBaseColor.lerp(target, (3f * deltaTimeSeconds).clampZeroOne());
        }

        if (gameObject is not { isDestroyed: false } marker) return;
        transform!.position = waypointPosition.location;

        float a = animateOutPercent;
        float firstHalf = (2f * a).clampZeroOne();
        float secondHalf = (2f * (a - 0.5f)).clampZeroOne();
        marker.SetActive(!SkyrendClientSettings.current.hideWaypoints);

        float shrink = ease(2f * MathF.Max(a - 0.5f, 0f));
        float turn = ease(firstHalf);
        foreach (var parent in parentTransforms)
        {
            parent.localScale = Vector3.One * (1f - 0.35f * shrink);
            parent.localRotation = Rotations.AngleAxis(turn * 90f, Vectors.forward);
        }

        foreach (var container in triangleContainerTransforms)
        {
            container.localPosition = Rotations.Rotate(container.localRotation, new Vector3(0f, 7.8f - 14.4f * turn, 0f));
        }

        float fade = getFadeFactor(waypoint.waypointType) * secondHalf + 1f;
        Color shown = animatedBaseColor + (target - animatedBaseColor) * firstHalf;
        Color main = shown.multiplyAlpha(fade);
        Color emission = shown.multiplyRgb((0.5f * firstHalf + 1.5f) * fade);
        foreach (var renderer in markerRenderers)
        {
            if (renderer.sharedMaterial is not { } material) continue;
            material.color = main;
            material.SetColor(EmissionColorId, emission);
        }

        updateControlArea(waypoint, frameData, waypointPosition, target);
    }

    static float ease(float t) => MathF.Min(MathExtensions.quadraticEaseInOut(t), 1f);

    /// <summary>A control point shows its owner's team colour (a grey when unowned); every other kind its type's colour.</summary>
    static Color resolveTargetColor(MissionWaypoint waypoint, int perspectiveTeamIndex)
    {
        if (waypoint.waypointType != WaypointType.ControlPoint) return getWaypointColorForType(waypoint.waypointType);
        if (waypoint.ownedTeamIndex is not { } owner) return unownedControlPointColor;
        return owner == perspectiveTeamIndex ? HudGlobals.friendlyColor : HudGlobals.enemyColor;
    }

    /// <summary>Five rings of the capture radius, 250 m apart from 500 m below to 500 m above the camera's height.</summary>
    void updateControlArea(MissionWaypoint waypoint, FrameData frameData, Position waypointPosition, Color target)
    {
        if (waypoint.controlRadius > 0.1f)
        {
            float width = 2f * waypoint.controlRadius / 100f;
            for (int k = 0; k < controlAreaRings.Count; k++)
            {
                var ring = controlAreaRings[k];
                ring.unhide();
                if (ring.transform is not { } ringTransform) continue;
                ringTransform.localScale = new Vector3(width, 4f, width);
                ringTransform.position = new Vector3(waypointPosition.location.X, frameData.cameraSimulationLocation.Y - 500f + 250f * k,
                    waypointPosition.location.Z);
            }

            ringMaterial?.SetColor(ColorId, target);
        }
        else
        {
            foreach (var ring in controlAreaRings) ring.hide();
        }
    }
}
