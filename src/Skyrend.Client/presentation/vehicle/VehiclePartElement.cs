using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

/// <summary>
/// The scene element of one part of a shown vehicle: it keeps the part's effect elements, applies its level of detail and hands
/// each configuration and each every-frame pass to the part's kind, which moves the part back through this element.
/// </summary>
public partial class VehiclePartElement : Element
{
    public readonly VehiclePart part;

    /// <summary>What the part draws, shown and hidden by level of detail.</summary>
    public readonly VehiclePartVisuals visuals;

    /// <summary>The first configuration applies the level of detail whatever was applied before.</summary>
    public bool isFirstApply = true;
    public VehiclePartLevelOfDetail? lastAppliedLevelOfDetail;
    public bool lastAppliedXRayMode;
    public bool lastAppliedEnableTwoSidedShadows;

    public readonly List<AfterburnerElement> afterburnerElements = new();
    public readonly List<AfterburnerElement> specialAfterburnerElements = new();
    public readonly List<WingtipTrailElement> wingtipTrailElements = new();
    public readonly List<UpdateCondensationMaterial> condensationControllers = new();
    public readonly List<RocketBoosterElement> rocketBoosterElements = new();

    /// <summary>The shader property the engine kinds scale on the engine-cone material.</summary>
    public readonly string emissionPropertyId = VehiclePartVisuals.emissionPropertyName;

    public float interpolatedVectorizedThrustAnimationPercent;
    public Quaternion interpolatedVectorizedThrustRotation = Quaternion.Identity;

    public readonly VehicleElementDelegate? vehicleElementDelegate;
    public readonly Transform? vehicleContainerTransform;
    public readonly CombinedVehicleState? combinedVehicleState;
    public readonly VehicleLocators? vehicleLocators;
    public readonly VehicleElement? vehicleElement;

    /// <summary>A part element on its own, carrying no effects: what the rig's own checks drive.</summary>
    public VehiclePartElement(VehiclePart part, VehiclePartVisuals visuals)
        : base(null, null, "element")
    {
        this.part = part;
        this.visuals = visuals;
    }

    /// <summary>
    /// The part element of a shown vehicle, under the vehicle's container: the condensation sheets, afterburner flames (and the special
    /// afterburner's, where the vehicle has one), rocket-booster flames and wing-tip trails at the part's locators.
    /// </summary>
    public VehiclePartElement(Element parent, VehiclePart part, VehicleElementDelegate vehicleElementDelegate, Transform vehicleContainerTransform, CombinedVehicleState combinedVehicleState, VehicleLocators vehicleLocators, VehicleElement vehicleElement)
        : base(parent, null, "element")
    {
        this.part = part;
        visuals = vehicleLocators.visuals(part);
        this.vehicleElementDelegate = vehicleElementDelegate;
        this.vehicleContainerTransform = vehicleContainerTransform;
        this.combinedVehicleState = combinedVehicleState;
        this.vehicleLocators = vehicleLocators;
        this.vehicleElement = vehicleElement;

        foreach (var group in part.condensationLocatorGroups)
        {
            var sheet = new GameObjectElement(this, prefabPath: ClientGameplayAssetPaths.current.condensationPrefab, name: "condensation", placement: new GameObjectPlacement { parentTransformOverride = new ValueContainer<Transform?>(part.rootTransform) });
            if (sheet.gameObject!.GetComponentInChildren<UpdateCondensationMaterial>(true) is not { } controller) continue;
            (controller.startFront, controller.startBack, controller.endFront, controller.endBack) = (group.startFront, group.startBack, group.endFront, group.endBack);
            condensationControllers.Add(controller);
        }

        if (!SkyrendClientSettings.current.perfTest_disableAfterburners)
        {
            var info = vehicleElement.vehicleInfo;
            string? specialPath = combinedVehicleState.vehicleConfig.specialAfterburnerPrefabPath;
            foreach (var locator in part.afterburnerLocators)
            {
                afterburnerElements.Add(new AfterburnerElement(this, locator, info.afterburnerDimColor, info.afterburnerBrightColor, null));
                if (specialPath != null) specialAfterburnerElements.Add(new AfterburnerElement(this, locator, info.afterburnerDimColor, info.afterburnerBrightColor, specialPath));
            }
        }

        foreach (var locator in part.rocketBoosterLocators) rocketBoosterElements.Add(new RocketBoosterElement(this, locator));
        foreach (var locator in part.wingTipTrailLocators) wingtipTrailElements.Add(new WingtipTrailElement(this, locator));
    }

    public void applyMinMaxAnimation(float value) => part.applyMinMaxAnimation(value);

    public void applyEngineAnimationPercent(VehiclePartLevelOfDetail? levelOfDetail, float percent) =>
        part.applyEngineAnimationPercent(percent, levelOfDetail?.animators);

    /// <summary>
    /// How long a part that came off stays in the scene, in seconds: 100 s for the perspective vehicle, else from 30 s near down to
    /// 5 s at 10 km and beyond (30 s while no distance is known yet).
    /// </summary>
    public static float removedPartDisplayLimitSeconds(bool isPerspectiveVehicle, float cameraDistance)
    {
        if (isPerspectiveVehicle) return 100f;
        if (cameraDistance < 0f) return 30f;
        return 30f - 25f * Math.Clamp(cameraDistance / 10000f, 0f, 1f);
    }

    /// <summary>
    /// One configuration pass. A part that came off keeps falling in the scene until its display limit or the height floor, and its
    /// kind no longer configures it; its flames and level of detail still follow the pass.
    /// </summary>
    public void configure(ConfigurePartTypeParams p, float previousCameraDistance)
    {
        // The x-ray materials and copies are made only once the part is first seen in x-ray.
        if (p.xRayMode) visuals.generateXRayDependenciesIfNeeded();
        if (part.hasBeenRemoved)
        {
            part.removedDuration += p.deltaTimeForConfigureParts;
            if (part.rootTransform.position.Y < -100f || part.removedDuration > removedPartDisplayLimitSeconds(p.isPerspectiveVehicle, previousCameraDistance))
            {
                part.rootSceneObject.SetActive(false);
            }
        }

        var state = p.partState ?? PartState.defaultValue;
        p.setPartElementFields(p.locators, state.isDamaged(part.maxHp, part.damageEffectMinDamagePercent),
            part.initialPositionRelativeToVehicle.X >= 0f ? 1f : -1f, part, p.damageModelEffects, this);
        if (!part.hasBeenRemoved) VehiclePartKindPresentation.configure(part.partType, p);
        configureWingtipTrails(p);
        configureRocketBoosterEffects(p);
        configureSpecialAfterburnerEffects(p);
        configureLevelOfDetail(p);
    }

    /// <summary>The trails stop on a part that fell off or hangs on one that did.</summary>
    public void configureWingtipTrails(ConfigurePartTypeParams p)
    {
        var state = p.partState ?? PartState.defaultValue;
        foreach (var trail in wingtipTrailElements)
        {
            trail.update(p.isInTeamIntro, p.signedPitchAngleOfAttack, p.combinedVehicleOnlyStats, p.speed, p.cameraDistance,
                state.hasFallenOff || state.parentHasFallenOff);
        }
    }

    public void configureRocketBoosterEffects(ConfigurePartTypeParams p)
    {
        foreach (var booster in rocketBoosterElements) booster.update(p.rocketBoosterActive);
    }

    /// <summary>The special afterburner's flames replace the ordinary ones while it burns.</summary>
    public void configureSpecialAfterburnerEffects(ConfigurePartTypeParams p)
    {
        foreach (var flame in specialAfterburnerElements) flame.hidden = !p.usingSpecialAfterburner;
        foreach (var flame in afterburnerElements) flame.hidden = p.usingSpecialAfterburner;
    }

    /// <summary>
    /// Shows the pass's level of detail and hides the others, only when the level, the x-ray view or the shadow setting changed. A
    /// level that already shows would keep its old shadows, so a changed shadow setting hides it before it is shown again.
    /// </summary>
    public void configureLevelOfDetail(ConfigurePartTypeParams p)
    {
        if (!isFirstApply && p.levelOfDetail == lastAppliedLevelOfDetail && p.xRayMode == lastAppliedXRayMode
            && p.enableTwoSidedShadows == lastAppliedEnableTwoSidedShadows)
        {
            return;
        }

        bool shadowsChanged = !isFirstApply && p.enableTwoSidedShadows != lastAppliedEnableTwoSidedShadows;
        lastAppliedLevelOfDetail = p.levelOfDetail;
        lastAppliedXRayMode = p.xRayMode;
        lastAppliedEnableTwoSidedShadows = p.enableTwoSidedShadows;
        isFirstApply = false;
        foreach (var level in visuals.levelsOfDetail)
        {
            if (level != p.levelOfDetail || shadowsChanged) level.hide();
        }

        p.levelOfDetail?.show(part, p.xRayMode, p.enableTwoSidedShadows);
    }

    /// <summary>The part kind's every-frame pass for this part.</summary>
    public void everyFrameUpdate(UpdatePartTypeParams p)
    {
        p.vehiclePartElement = this;
        VehiclePartKindPresentation.everyFrameUpdate(part.partType, p);
    }
}
