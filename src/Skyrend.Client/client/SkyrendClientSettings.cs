/*
 * Keeps one world's copy of the player's options as typed public fields, so that game code can
 * read them without calling Lua. A reader takes current, which finds the instance of the calling
 * thread's world, and then the field. No field has an initializer, so before the copy from Lua the
 * options are false, zero or null. The fields do no checking or conversion, and writing one does
 * not change the Lua setting behind it. Unlike SkyrendGraphicsSettings, the class has no resolve
 * methods, so options that depend on each other are combined by whoever reads them.
 */
namespace Skyrend;

/// <summary>
/// The player's options, copied from the setting objects of the singleton of the Lua class
/// "apps.skyrend.client.SkyrendClientSettings" by <see cref="SkyrendNativeApp.applyLuaClientSettings"/>. Every
/// field is the current value of the Lua setting of the same name. The few the match server obeys it reads into
/// its own settings from the same table.
/// Each world holds its own instance; filling from Lua writes the current world's.
/// </summary>
public sealed class SkyrendClientSettings
{
    /// <summary>
    /// A dotted class name, where SkyrendGraphicsSettings and SkyrendKeyBindings name a Lua global
    /// starting with "global_". The string has to match the Lua side exactly, as the compiler
    /// cannot check it.
    /// </summary>
    public const string luaClassName = "apps.skyrend.client.SkyrendClientSettings";

    /// <summary>The values of the world this thread runs in.</summary>
    public static SkyrendClientSettings current => Engine.GameWorld.current.part<SkyrendClientSettings>();

    public bool gyroscope_useLegacyAccelerometerMode;
    public bool showInputAxisFeedbackHudElement;
    public bool showPingEmoteText_beacon;
    public bool showPingEmoteText_feed;
    public bool stanceButtonOnTurnInputSide;
    public bool emotesAboveMinimap;
    public bool disableIncomingMissileTrack;
    public bool offsetCameraForMissileImpulses;

    public float cameraMissileImpulseMax;

    public bool showLockWarningsOnIncomingMissileTrack;
    public bool enableMultipleIncomingMissileOnTrack;
    public bool useDistanceForIncomingMissileTrack;
    public bool useLinearMovementOnIncomingMissileTrack;
    public bool enableIncomingMissileArrowScaling;

    public float missileTrackWarningMaxDistance;
    public float missileTrackWarningEvadeDistance;
    /// <summary>
    /// The arrow limits are four separate floats, a minimum and a maximum for width and for height.
    /// Nothing here keeps a minimum below its maximum, and Math.Clamp throws when the minimum is
    /// the greater one.
    /// </summary>
    public float missileIncomingArrowsScalingMinWidth;
    public float missileIncomingArrowsScalingMaxWidth;
    public float missileIncomingArrowsScalingMinHeight;
    public float missileIncomingArrowsScalingMaxHeight;

    public bool animateIncomingDamageNumbers;

    public float offscreenIndicatorRadius;

    public bool autoWingSweep;
    public bool showUnsmoothedRocketLeadReticle;
    public bool smoothRocketLeadReticleMovement;
    public bool showOwnEmoteOnHpBar;
    public bool muteEmotesByDefault;
    public bool hideEmotesOnHud;
    public bool hideEmotesOnHudArrows;
    public bool enableEmotes_new;
    public bool targetInfoCombinedDistanceVehicleTypeLine;
    public bool enableHints;
    public bool enableAfterburnerSwipeToLock;
    public bool showSwapWeaponButton;
    public bool enableMinimapMissileIconPulse;
    public bool enableMapGrid;
    public bool enableMapGridInMissions;
    public bool enableInteractiveMap;
    public bool showDetailedSpeedInfo;
    public bool showEventualSpeedArrow;
    public bool hideWaypoints;
    public bool enableCannonAutoAim;
    public bool enableIdleAutoAim;
    public bool enableCannonAutoZoom;
    public bool showPadlockButtonRadialOptions;
    public bool showPadlockButton;
    public bool detailedTargetInfoColors;
    public bool useActiveTargetColoring;

    /// <summary>
    /// Both music volumes are zero, hence silent, until the settings are copied. They are separate
    /// values; neither is multiplied into the other here.
    /// </summary>
    public float musicVolume;
    public float gameplayMusicVolume;
    /// <summary>
    /// The offset is three floats because each component is a Lua setting of its own. A reader has
    /// to build the vector itself, unlike localArcCameraDirectionOffset in SkyrendClientGlobals,
    /// which is a Vector3.
    /// </summary>
    public float bombCamOffsetX;
    public float bombCamOffsetY;
    public float bombCamOffsetZ;

    public bool useAlternateBombCamAngle;
    public bool showGroundImpactRadiusCenter;
    public bool enableUserInputDeltaCompression;
    public bool useGroundImpactBasedBombCamera;
    public bool bombCameraCursorReturnWhileDragging;

    public float spectateCameraSensitivity;

    public bool aimAssistDebugMode;
    public bool compareCannonLeadReticle;
    public bool perfTest_minimumMipmapLevels;

    /// <summary>
    /// Zero is what an unfilled instance holds and is also a possible index, so the value alone
    /// does not tell whether the settings have been copied.
    /// </summary>
    public int perspectiveTeamIndexOverride;

    /// <summary>
    /// The perfTest switches from here to the missile smoke one are worded as "disable", so their
    /// default of false switches nothing off. A new switch of this kind should keep that sense, or
    /// an unfilled instance would change what runs.
    /// </summary>
    public bool perfTest_disableWater;
    public bool perfTest_disableVehicleColliders;
    public bool perfTest_disableVehicleRigidbodies;
    public bool perfTest_disableFallenOffPartRigidbodies;
    public bool perfTest_disableDamageEffects;
    public bool perfTest_disableAllVehicleObjects;
    public bool perfTest_disableAllModuleObjects;
    public bool perfTest_disableFlares;
    public bool perfTest_disableBullets;
    public bool perfTest_disableAfterburners;
    public bool perfTest_disableMissileSmoke;
    public bool disableSpeedStreaks;
    public bool disableSpeedPuffs;
    public bool fighterHud_useAltitudeBracket;
    public bool fighterHud_useGroundImpactIndicator;

    public float hud_controlsScale;
    public float hud_controlsOffset_left;
    public float hud_controlsOffset_right;
    public float hud_controlsOffset_bottomLeftVertical;

    public bool hud_scaleCornerSpeedWidthByTurnRate;

    public float controlLockDragDistance;

    public bool showHiddenSettings;

    public int developerDamagePartIndex;

    public bool debugNetworkReductionDistances;
    public bool debugMissileShotQuality;
    public bool manualCursorRoll;

    public float bombCameraForwardAngle;
    public float bombCameraCursorReturnRate;
    public float flySoundMaxDistanceMultiplier;
    public float magnification_overallFactor;

    public bool magnification_debugMode;

    /// <summary>
    /// The name gives the unit as kilometres: 5 km is stored as 5, not 5000. A distance in metres
    /// has to be divided by 1000 before it is compared with this.
    /// </summary>
    public float magnification_extra_referenceDistanceKm;
    public float magnification_extra_multiplier;
    public float magnification_extra_exponent;
    public float magnification_velmorant_multiplier;

    public bool mutePerspectiveVehicle;

    public float rollRateLimit;

    public bool idleRollOffsetCameraUp;
    public bool cursorRollCameraUp;
    public bool showOnlyLookedAtTargetBeacon;
    /// <summary>
    /// Separate from the narrower hide switches such as hideVehicleHud and hideTargetingHud:
    /// setting this one leaves their fields unchanged, so a reader that should obey both has to
    /// test both.
    /// </summary>
    public bool hideHud;
    public bool hideScoreTicker;
    public bool showNameOnScoreTicker;
    public bool showDisableLimitsButton;
    public bool hudDisableUpdating_weaponControls;
    public bool hudDisableUpdating_vehicleInstruments;
    public bool hudDisableUpdating_logMessages;
    public bool hudDisableUpdating_logPopups;
    public bool hudDisableUpdating_minimap;
    public bool hudDisableUpdating_targeting;
    public bool hideVehicleHud;
    public bool hideSpectatingBanner;
    public bool flipHudControls;
    public bool fighterHud_enabled;
    public bool fighterHud_useHudColor;

    public float fighterHud_speedScale_fixedSpeed;
    public float fighterHud_bracketHeight;
    public float fighterHud_bracketWidth;
    public float fighterHud_bracketThickness;
    public float fighterHud_bracketCenterOffset;

    /// <summary>
    /// Options held as text are nullable, unlike the numbers and switches, which start at zero or
    /// false. Code reading a unit needs an answer for null and for a text it does not know.
    /// </summary>
    public string? instrumentSpeedUnit;
    public string? instrumentAltitudeUnit;
    public string? targetDistanceUnit;

    /// <summary>
    /// These switches are worded as "show", so the instruments count as off until the settings are
    /// copied, the opposite of the hide and disable switches.
    /// </summary>
    public bool showInstrument_clientPerformance;
    public bool showInstrument_turnRate;
    public bool showInstrument_maxTurnRate;
    public bool showInstrument_altitude;
    public bool showInstrument_acceleration;
    public bool showDetailedDamageReport;

    /// <summary>
    /// A string and not an enum, so a new choice in Lua arrives without a change here, but the
    /// compiler will not point out the comparisons that need a new case.
    /// </summary>
    public string? controlSystem;
    public string? mobileAxisInput;

    public bool hideTargetingHud;
    public bool hideHudLogPopups;
    public bool hideHudLog;
    public bool axisCursor_showGuide;

    public float axisCursor_lookAhead_maxAngle;
    /// <summary>
    /// The spelling is part of the key shared with Lua. Changing it in this field alone would break
    /// the match with the setting.
    /// </summary>
    public float axisCursor_lookAhead_inteprolationSpeed;

    public bool allowLaunchWithoutLock;
    public bool reduceThrottleWhenBraking;
    public bool autoResetCamera;
    public bool padlockControlIsToggle;

    public float padlockTransitionRate;

    public bool disableFlyByWire;
    public bool hideAimCursor;
    public bool invertYAxis;
    public bool swapRollYawAxes;

    public float accelerationCameraOffsetInterpolationSpeed;
    public float accelerationCameraOffsetMultiplierX;
    public float accelerationCameraOffsetMultiplierY;
    public float accelerationCameraOffsetMultiplierZ;
    /// <summary>
    /// Z has a second multiplier for the negative direction, while X and Y have one each, so tuning
    /// Z evenly means changing two fields.
    /// </summary>
    public float accelerationCameraOffsetMultiplierZNegative;

    public bool disableVehicleSkinMaterialInstantiation;

    public float axisSensitivity_x;
    public float axisSensitivity_y;
    public float axisSensitivity_z;
    public float axisBoostSensitivity_x;
    public float axisBoostSensitivity_y;
    public float axisBoostSensitivity_z;
    public float axisBoostTime_x;
    public float axisBoostTime_y;
    public float axisBoostTime_z;
    /// <summary>
    /// One threshold serves the three axes, as does axisSmoothing, whereas sensitivity, boost time,
    /// dead zone and exponent are set per axis.
    /// </summary>
    public float axisBoostThreshold;
    public float axisSmoothing;
    public float axisDeadZone_x;
    public float axisDeadZone_y;
    public float axisDeadZone_z;
    /// <summary>
    /// An exponent of 1 keeps the input linear, 2 turns 0.5 into 0.25, and 0 turns even a centred
    /// input into 1, since Math.Pow(0, 0) is 1. The copy from Lua therefore has to come before
    /// input is shaped with these.
    /// </summary>
    public float axisExponent_x;
    public float axisExponent_y;
    public float axisExponent_z;
    public float cursorSensitivity;
    public float freeLook_sensitivity;
    public float touchPressureMaxSensitivity;
    public float touchPressureMinSensitivity;
    public float touchPressureExponent;
    public float touchPressureZoomMaxValue;

    public bool closeWeaponSwitchingOnSwipeReleaseReload;

    public float cursorFullTurnDeltaAngle;
    public float autoFlapsPercent;

    public bool alwaysShowTurretTargetBoxes;
    public bool showMissileInterceptDirectionReticle;
    public bool disableHudSounds;
    public bool disableMissileLockSounds;
    public bool disableMissileShootCueSounds;
    public bool snapCursorForManualControls;
    /// <summary>Cursor control system: while the stick or keys hold the cursor at the nose, their axis flies the aircraft directly.</summary>
    public bool manualFlightWhileCursorSnaps;

    public float cursorCameraForwardInterpolationSpeed;
    public float cursorCameraUpInterpolationSpeed;
    public float gyroscope_horizontalSensitivity;
    public float gyroscope_verticalSensitivity;

    public bool gyroscope_calibrateOnRespawn;

    public float yawSliderScale;
    public float virtualJoystick_size;
    public float virtualJoystick_opacity;

    public bool virtualJoystick_relative;
    public bool virtualJoystick_enableSliding;

    public float virtualJoystick_horizontalOffset;
    public float virtualJoystick_verticalOffset;
    public float axisCursorCameraUpInterpolationSpeed;
    public float axisCursorCameraUpInterpolationSpeedAtFullInput;
    public float cursorMaxAngle;
    public float dopplerLevel;
    public float ejectionWarningScore;
    public float vehicleCameraDistanceMultiplier;
    public float vehicleCameraRotationInterpolationRate;
    public float zoomInterpolationSpeed;
    /// <summary>
    /// In degrees or radians, a perspective projection needs an angle above zero, so the unfilled
    /// value cannot be used for a camera. The same holds for fullyZoomedFieldOfView.
    /// </summary>
    public float baseFieldOfView;
    public float cursorAngleFieldOfViewMultiplier_maxAngle;
    public float cursorAngleFieldOfViewMultiplier_multiplier;
    public float nonAfterburnerIdleThrottle;

    public bool developerUnlimitedSpectating;
    public bool disableControlSurfaceInterpolation;

    /// <summary>
    /// A scale of zero shrinks whatever it multiplies to nothing; 1 is the neutral value. This
    /// applies to the scale fields that follow as well.
    /// </summary>
    public float hudCanvasScaleFactor;
    public float hudReticleScaleFactor;
    public float hudBeaconTextScale;
    public float hudBeaconNameTextScale;
    public float hudBeaconTextZoomScale;
    public float hudBeaconTextFarDistanceScale;
    /// <summary>
    /// A distance among scales: it belongs with hudBeaconTextFarDistanceScale above. The beacon box
    /// has its own pair, so text and box can change size at different ranges.
    /// </summary>
    public float hudBeaconTextFarDistance;
    public float hudBeaconBoxScale;
    public float hudBeaconBoxZoomScale;
    public float hudBeaconBoxFarDistanceScale;
    public float hudBeaconBoxFarDistance;

    /// <summary>
    /// The HUD colours are text here, so a reader has to turn them into a colour before drawing and
    /// decide what null means.
    /// </summary>
    public string? hudFriendlyColor;
    public string? hudPartyColor;
    public string? hudEnemyColor;
    public string? hudFriendlyObjectiveColor;
    public string? hudEnemyObjectiveColor;
    public string? hudEnemyAutoCannonTargetColor;

    public float minimapSize;
    public float raycastViewTime;

    public bool showDebugRaycasts;
    public bool showIdentifiersLabelsOnMinimap;
    public bool showActiveTargetLinesOnMinimap;
    public bool showPingLinesOnMinimap;
    public bool showFriendlyActiveTargetArrows;
    public bool simpleArrows_enabled;

    public float simpleArrows_size;
    public float simpleArrows_maxDistance;

    public bool enableWireframeMissileArrows;
    public bool showArcsOnMiniMap;
    public bool showArcsForKnownTargets;
    public bool hideGroundTargetArrows;
    public bool cameraRelativeArrows;

    public float hudBeepVolume;
    public float hudToneVolume;

    public bool showVehicleInspectionPanel;
    public bool showVehicleInspectionArrows;
    public bool showAiInspectionArrows;
    public bool showMissileInspectionArrows;
    public bool hideMissilePhysicsInspectionArrows;

    public float developerDamageAmount;

    /// <summary>
    /// The touch actions are nullable text too; null or an unknown name has to be handled where the
    /// action is chosen.
    /// </summary>
    public string? touchPressureAction;
    public string? freeLookTouchPressureAction;
    public string? touchTapAction;

    public float touchTapMaxTravel;
    /// <summary>
    /// A tap has two separate limits, travel and hold time. With both at zero, a touch that moves
    /// or lasts at all is over them.
    /// </summary>
    public float touchTapMaxHoldTime;
    public float fullyZoomedFieldOfView;
    public float networkReductionDistance_turrets_update;
    public float networkReductionDistance_turrets_interpolate;
    public float networkReductionDistance_aircraft_predictionMode_simulate;
    public float networkReductionDistance_aircraft_update_interpolate;
    public float networkReductionDistance_aircraft_update_extrapolate;

    public bool showHorizonLineReticle;
    public bool showVelocityDirectionReticle;
    public bool showSpottingReticle;
    public bool hideMissileExplosions;
    public bool hideCannonExplosions;
    public bool disableExplosionAudio;

    /// <summary>
    /// Stored as Lua gives it, without scaling between 0 to 1 and 0 to 100, and without a check
    /// that the two regions fit on the screen together.
    /// </summary>
    public float splitScreenTouchFreeLookRegionPercent;
    public float splitScreenTouchSwipeRegionPercent;

    public bool useBulletVelocityAdjustedLeadDirection;

    public float hudShaderShadowIntensity;
    public float hudShaderInterpolateAmount;
    public float hudShaderAddAmount;
    public float gunLeadReticle_size;
    public float gunLeadReticle_assumedTargetRadius;
    public float hudControlsAlpha;

    public bool usePlayerCameraInSpectate;
    public bool showControlsWhenSpectating;

    public float cameraFarClipPlane;
    public float atmosphereMaxBlendDistanceMultiplier;
    /// <summary>
    /// A perspective projection needs a near plane above zero and a far plane beyond it. Both
    /// fields are zero before the copy, so a camera set up earlier would get an invalid range; when
    /// changing one, check it against cameraFarClipPlane.
    /// </summary>
    public float cameraNearClipPlane;

    public bool request32BitDepthBuffer;
    public bool showZoomButton;
    public bool continuousCollisionDetection;
    public bool cannonDpsInfoOnHud;
    public bool dodgeSoundUsesDodgeChain;
    public bool showShieldAsHealthBarSegments;
    public bool showAdditionalPerfData;
}
