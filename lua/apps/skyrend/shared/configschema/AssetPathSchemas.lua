-- The asset paths the presentation and the HUD load by name, one singleton per native asset-path class.
local ClassRuntime = require("platform.shared.runtime.ClassRuntime")

local AssetPathSchemas = {}

local FontMaterialAssetPaths = ClassRuntime.class("apps.skyrend.shared.configschema.FontMaterialAssetPaths")
ClassRuntime.singleton(FontMaterialAssetPaths, function()
  return ClassRuntime.new(FontMaterialAssetPaths, {
    dropShadowMaterialPath = "fonts/dropShadowMaterialPath.mat",
  })
end)
AssetPathSchemas.FontMaterialAssetPaths = FontMaterialAssetPaths

local UiAssetPaths = ClassRuntime.class("apps.skyrend.shared.configschema.UiAssetPaths")
ClassRuntime.singleton(UiAssetPaths, function()
  return ClassRuntime.new(UiAssetPaths, {
    commonLock = "ui/commonLock.png",
    commonChatIcon = "ui/commonChatIcon.png",
    commonMenuIcon = "ui/commonMenuIcon.png",
    commonBackButtonArrow = "ui/commonBackButtonArrow.png",
    commonCheckmark = "ui/commonCheckmark.png",
    ring8 = "ui/ring8.png",
    ring16 = "ui/ring16.png",
    glassMaterialPath = "ui/glassMaterialPath.mat",
    shieldGradientMaterialPath = "ui/shieldGradientMaterialPath.mat",
    lightFighterPlaneBackground = "ui/lightFighterPlaneBackground.png",
    mediumFighterPlaneBackground = "ui/mediumFighterPlaneBackground.png",
    heavyFighterPlaneBackground = "ui/heavyFighterPlaneBackground.png",
    interceptorPlaneBackground = "ui/interceptorPlaneBackground.png",
    attackPlaneBackground = "ui/attackPlaneBackground.png",
  })
end)
AssetPathSchemas.UiAssetPaths = UiAssetPaths

local TutorialAssetPaths = ClassRuntime.class("apps.skyrend.shared.configschema.TutorialAssetPaths")
ClassRuntime.singleton(TutorialAssetPaths, function()
  return ClassRuntime.new(TutorialAssetPaths, {
    focusRingShadow = "tutorial/focusRingShadow.png",
  })
end)
AssetPathSchemas.TutorialAssetPaths = TutorialAssetPaths

local DebugShapeAssetPaths = ClassRuntime.class("apps.skyrend.shared.configschema.DebugShapeAssetPaths")
ClassRuntime.singleton(DebugShapeAssetPaths, function()
  return ClassRuntime.new(DebugShapeAssetPaths, {
    debugSpherePrefab = "debug/debugSpherePrefab.prefab",
    debugArrowPrefab = "debug/debugArrowPrefab.prefab",
    debugCylinderPrefab = "debug/debugCylinderPrefab.prefab",
  })
end)
AssetPathSchemas.DebugShapeAssetPaths = DebugShapeAssetPaths

local GameplayAssetPaths = ClassRuntime.class("apps.skyrend.shared.configschema.GameplayAssetPaths")
ClassRuntime.singleton(GameplayAssetPaths, function()
  return ClassRuntime.new(GameplayAssetPaths, {
    ammoPickupMinimapIcon = "gameplay/ammoPickupMinimapIcon.png",
    repairPickupMinimapIcon = "gameplay/repairPickupMinimapIcon.png",
    ammoPickupSceneIcon = "gameplay/ammoPickupSceneIcon.png",
    repairPickupSceneIcon = "gameplay/repairPickupSceneIcon.png",
    waypointArrowIcon = "gameplay/waypointArrowIcon.png",
    controlAreaRing = "gameplay/controlAreaRing.prefab",
    flaresEffectPrefab = "gameplay/flaresEffectPrefab.prefab",
    defaultWaypointPrefab = "gameplay/defaultWaypointPrefab.prefab",
    controlPointWaypointPrefab_empty = "gameplay/controlPointWaypointPrefab_empty.prefab",
    controlPointIcon_a = "gameplay/controlPointIcon_a.png",
    controlPointIcon_b = "gameplay/controlPointIcon_b.png",
    controlPointIcon_c = "gameplay/controlPointIcon_c.png",
    incomingMissileConePrefab = "gameplay/incomingMissileConePrefab.prefab",
    arrowModelMaterial = "gameplay/arrowModelMaterial.mat",
    arrowModelZWriteMaterial = "gameplay/arrowModelZWriteMaterial.mat",
    hudEnemyMissile = "gameplay/hudEnemyMissile.png",
    pilotPrefab = "prefabs/pilot.prefab",
    arcVisualizationMaterial = "gameplay/arcVisualizationMaterial.mat",
    afterburnerVolumePrefabPath = "gameplay/afterburnerVolumePrefabPath.prefab",
    engineHeatDistortionPrefabPath = "gameplay/engineHeatDistortionPrefabPath.prefab",
    combinedEngineSmokePrefabPath = "gameplay/combinedEngineSmokePrefabPath.prefab",
    combinedEngineContrailPrefabPath = "gameplay/combinedEngineContrailPrefabPath.prefab",
    wingtipTrailEffect = "gameplay/wingtipTrailEffect.prefab",
    rocketBoosterEffect = "gameplay/rocketBoosterEffect.prefab",
    damageOverTimeEffect = "gameplay/damageOverTimeEffect.prefab",
    flameOutSmokeEffect = "gameplay/flameOutSmokeEffect.prefab",
    vaporConePrefab = "gameplay/vaporConePrefab.prefab",
    sonicBoomSound = "gameplay/sonicBoomSound.wav",
    condensationPrefab = "gameplay/condensationPrefab.prefab",
    engineGlobalSettingsPath = "gameplay/engineGlobalSettingsPath.asset",
    debugBulletPrefab = "gameplay/debugBulletPrefab.prefab",
    speedClouds = "gameplay/speedClouds.prefab",
    speedStreaks = "gameplay/speedStreaks.prefab",
    chaffCloud = "gameplay/chaffCloud.prefab",
    heatDamageAudioPrefabPath = "gameplay/heatDamageAudioPrefabPath.prefab",
    damageOverTimeAudioPrefabPath = "gameplay/damageOverTimeAudioPrefabPath.prefab",
    rocketBoosterAudioPrefabPath = "gameplay/rocketBoosterAudioPrefabPath.prefab",
  })
end)
AssetPathSchemas.GameplayAssetPaths = GameplayAssetPaths

local HudAssetPaths = ClassRuntime.class("apps.skyrend.shared.configschema.HudAssetPaths")
ClassRuntime.singleton(HudAssetPaths, function()
  return ClassRuntime.new(HudAssetPaths, {
    weaponButtonHighlight = "hud/weaponButtonHighlight.png",
    downloadIcon = "hud/downloadIcon.png",
    downloadIconFill = "hud/downloadIconFill.png",
    emote_ui_capsule = "hud/emote_ui_capsule.png",
    emote_ui_capsule_glow = "hud/emote_ui_capsule_glow.png",
    emote_ui_capsule_square = "hud/emote_ui_capsule_square.png",
    emote_background_square = "hud/emote_background_square.png",
    emote_background_notched = "hud/emote_background_notched.png",
    emote_ui_circle = "hud/emote_ui_circle.png",
    emote_ui_circle_glow = "hud/emote_ui_circle_glow.png",
    emote_ui_button = "hud/emote_ui_button.png",
    cannonStatusStraightOuter = "hud/cannonStatusStraightOuter.png",
    cannonStatusStraightInner = "hud/cannonStatusStraightInner.png",
    maintainLockWarningSound = "hud/maintainLockWarningSound.wav",
    friendlyTeamKillEarnedSound = "hud/friendlyTeamKillEarnedSound.wav",
    enemyTeamKillEarnedSound = "hud/enemyTeamKillEarnedSound.wav",
    flameOutWarningSound = "hud/flameOutWarningSound.wav",
    gameModeWarningHudSound = "hud/gameModeWarningHudSound.wav",
    emoteBubble_right = "hud/emoteBubble_right.png",
    emoteBubble_mute = "hud/emoteBubble_mute.png",
    cannonsLockedWarningSound = "hud/cannonsLockedWarningSound.wav",
    cannonsFiringWarningSound = "hud/cannonsFiringWarningSound.wav",
    warningGradient = "hud/warningGradient.png",
    warningArrow = "hud/warningArrow.png",
    buttonBackgroundStandard = "hud/buttonBackgroundStandard.png",
    buttonBackgroundDirectional = "hud/buttonBackgroundDirectional.png",
    buttonBackgroundSwapWeapon = "hud/buttonBackgroundSwapWeapon.png",
    statusStealthIcon = "hud/statusStealthIcon.png",
    statusStealthInactive = "hud/statusStealthInactive.png",
    statusIRStealthIcon = "hud/statusIRStealthIcon.png",
    statusJammingIcon = "hud/statusJammingIcon.png",
    statusAreaJammingIcon = "hud/statusAreaJammingIcon.png",
    statusArmorIcon = "hud/statusArmorIcon.png",
    statusDeltaWingActive = "hud/statusDeltaWingActive.png",
    statusDeltaWingInactive = "hud/statusDeltaWingInactive.png",
    statusCruisingAltitudeActive = "hud/statusCruisingAltitudeActive.png",
    statusCruisingAltitudeInactive = "hud/statusCruisingAltitudeInactive.png",
    statusUnstableEngineActive = "hud/statusUnstableEngineActive.png",
    statusUnstableEngineInactive = "hud/statusUnstableEngineInactive.png",
    statusUnstableEngineDisabled = "hud/statusUnstableEngineDisabled.png",
    statusStackIcon = "hud/statusStackIcon.png",
    statusWeaponBayActive = "hud/statusWeaponBayActive.png",
    statusWeaponBayInactive = "hud/statusWeaponBayInactive.png",
    missileLockAcquiredSound = "hud/missileLockAcquiredSound.wav",
    menuMenuButtonClickSoundPath = "hud/menuButtonClick.wav",
    menuMenuButtonBackSoundPath = "hud/menuButtonBack.wav",
    deadVehicleX = "hud/deadVehicleX.png",
    flareIcon = "hud/flareIcon.png",
    radarJamIcon = "hud/radarJamIcon.png",
    antiAliasLine_thin = "hud/antiAliasLine_thin.png",
    minimapBackgroundShader = "hud/minimapBackgroundShader.shader",
    activeTargetBasedPadlockButtonIcon = "hud/activeTargetBasedPadlockButtonIcon.png",
    vectorizedThrustButtonIcon = "hud/vectorizedThrustButtonIcon.png",
    cannonLeadReticle = "hud/cannonLeadReticle.png",
    rocketLeadReticle = "hud/rocketLeadReticle.png",
    beamRiderReticle = "hud/beamRiderReticle.png",
    waypointCompleteSound = "hud/waypointCompleteSound.wav",
    cannonOverheatEndSound = "hud/cannonOverheatEndSound.wav",
    missileDodgedSound = "hud/missileDodgedSound.wav",
    scoreKillSound = "hud/scoreKillSound.wav",
    gunsButton = "hud/gunsButton.png",
    turnArrow = "hud/turnArrow.png",
    turnArrowOutline = "hud/turnArrowOutline.png",
    boostButton = "hud/boostButton.png",
    brakeButton = "hud/brakeButton.png",
    areaEffectMinimapImage = "hud/areaEffectMinimapImage.png",
    abilityReadyDesktopHudPath = "hud/abilityReadyDesktopHudPath.png",
    abilityActiveHudOutlinePath = "hud/abilityActiveHudOutlinePath.png",
    abilityLockRingGradientPath = "hud/abilityLockRingGradientPath.png",
    abilityButtonAttractPath = "hud/abilityButtonAttractPath.png",
    abilityRocketLeadReticlePath = "hud/abilityRocketLeadReticlePath.png",
    abilityGunHeatOverlayPath = "hud/abilityGunHeatOverlayPath.png",
    abilityFuelFillOverlayPath = "hud/abilityFuelFillOverlayPath.png",
    abilityGunHeatFillOverlayPath = "hud/abilityGunHeatFillOverlayPath.png",
    abilityHealthBarOverlayPath = "hud/abilityHealthBarOverlayPath.png",
    swapWeaponButtonIcon = "hud/swapWeaponButtonIcon.png",
    cursorNotch = "hud/cursorNotch.png",
    shipOutOfBoundArrow = "hud/shipOutOfBoundArrow.png",
    planeOutOfBoundsArrow = "hud/planeOutOfBoundsArrow.png",
    waypointRadarIcon = "hud/waypointRadarIcon.png",
    thumbImage = "hud/thumbImage.png",
    virtualTrackpad = "hud/virtualTrackpad.png",
    ghostDirectionArrow = "hud/ghostDirectionArrow.png",
    desiredDirectionWhite = "hud/desiredDirectionWhite.png",
    bouncingArrow = "hud/bouncingArrow.png",
    hudLagIndicator = "hud/hudLagIndicator.png",
    hudNetworkStabilityIndicator = "hud/hudNetworkStabilityIndicator.png",
    tutorialRecalibrateIcon = "hud/tutorialRecalibrateIcon.png",
    idleWarningGraphicMobile = "hud/idleWarningGraphicMobile.png",
    idleWarningGraphicDesktop = "hud/idleWarningGraphicDesktop.png",
    minimapBeaconWithoutIdentification = "hud/minimapBeaconWithoutIdentification.png",
    minimapBeaconWithoutOrientation = "hud/minimapBeaconWithoutOrientation.png",
    missileLockProgressSound = "hud/missileLockProgressSound.wav",
    missileLockedSound = "hud/missileLockedSound.wav",
    emptyModSlotIcon = "hud/emptyModSlotIcon.png",
    cannonCrosshairAssault = "hud/cannonCrosshairAssault.png",
    cannonCrosshairPrecision = "hud/cannonCrosshairPrecision.png",
    cannonCrosshairCombo = "hud/cannonCrosshairCombo.png",
    cannonComboButtonOutline = "hud/cannonComboButtonOutline.png",
    currentSpeedTick = "hud/currentSpeedTick.png",
    speedPreviewTick = "hud/speedPreviewTick.png",
    aboveTopSpeedTick = "hud/aboveTopSpeedTick.png",
    gameModePlayerHighlightDefault = "hud/gameModePlayerHighlightDefault.png",
  })
end)
AssetPathSchemas.HudAssetPaths = HudAssetPaths

return AssetPathSchemas
