/*
 * Keeps a static copy of the client's Lua settings, so reading an option is a plain field access
 * with no call into Lua. The fields have no initialisers: until the first apply, flags are false,
 * numbers are 0 and texts are null. A value written here does not reach the Lua setting. Code that
 * derives something from a setting compares AppliedSettingsVersion.current with the version it
 * last used and rebuilds when they differ. The copy is shared by the whole process, unlike
 * GameColors, which each world holds for itself. No range is checked here, so limits are a matter
 * for the Lua side or the reader.
 */
namespace Skyrend;

/// <summary>
/// The player's options, copied from the setting objects of the singleton of the Lua class
/// "apps.skyrend.client.SkyrendClientSettings" by <see cref="SkyrendNativeApp.applyLuaClientSettings"/>. Every
/// field is the current value of the Lua setting of the same name.
/// </summary>
public static class SkyrendClientSettings
{
    /// <summary>
    /// Must equal the full name of the Lua class. As a const it is compiled into the assemblies
    /// that use it, so these need a rebuild when it changes.
    /// </summary>
    public const string luaClassName = "apps.skyrend.client.SkyrendClientSettings";

    /// <summary>
    /// The gyroscope_ prefix is part of the setting's name. The other gyroscope settings stand much
    /// further down, so look for related settings by prefix and not by position.
    /// </summary>
    public static bool gyroscope_useLegacyAccelerometerMode;
    public static bool showInputAxisFeedbackHudElement;
    public static bool combinedEditorServer_skipTeamIntro;
    public static bool showPingEmoteText_beacon;
    public static bool showPingEmoteText_feed;
    public static bool stanceButtonOnTurnInputSide;
    public static bool emotesAboveMinimap;
    /// <summary>
    /// Negative sense: false, also the start value, leaves the track on. The track's other options
    /// below are independent fields and keep their values whatever this one says.
    /// </summary>
    public static bool disableIncomingMissileTrack;
    public static bool offsetCameraForMissileImpulses;

    /// <summary>
    /// Goes with offsetCameraForMissileImpulses. As an upper limit, the start value 0 lets no
    /// offset through, even with that flag on.
    /// </summary>
    public static float cameraMissileImpulseMax;

    public static bool showLockWarningsOnIncomingMissileTrack;
    public static bool enableMultipleIncomingMissileOnTrack;
    public static bool useDistanceForIncomingMissileTrack;
    public static bool useLinearMovementOnIncomingMissileTrack;
    public static bool enableIncomingMissileArrowScaling;

    /// <summary>
    /// This and missileTrackWarningEvadeDistance are two thresholds on the same kind of distance.
    /// Nothing here keeps them in order, so a reader that compares against both should not rely on
    /// which is larger.
    /// </summary>
    public static float missileTrackWarningMaxDistance;
    public static float missileTrackWarningEvadeDistance;
    /// <summary>
    /// The minimum and maximum of the arrow's width, followed by those of its height. With equal
    /// bounds the range is 0, so a reader may interpolate between them but must not divide by their
    /// difference.
    /// </summary>
    public static float missileIncomingArrowsScalingMinWidth;
    public static float missileIncomingArrowsScalingMaxWidth;
    public static float missileIncomingArrowsScalingMinHeight;
    public static float missileIncomingArrowsScalingMaxHeight;

    public static bool animateIncomingDamageNumbers;

    public static float offscreenIndicatorRadius;

    public static bool autoWingSweep;
    public static bool showUnsmoothedRocketLeadReticle;
    public static bool smoothRocketLeadReticleMovement;
    public static bool showOwnEmoteOnHpBar;
    public static bool muteEmotesByDefault;
    public static bool hideEmotesOnHud;
    public static bool hideEmotesOnHudArrows;
    /// <summary>
    /// The suffix belongs to the setting's name, so it has to stay for as long as the Lua setting
    /// carries it.
    /// </summary>
    public static bool enableEmotes_new;
    public static bool targetInfoCombinedDistanceVehicleTypeLine;
    public static bool enableHints;
    public static bool enableAfterburnerSwipeToLock;
    public static bool showSwapWeaponButton;
    public static bool enableMinimapMissileIconPulse;
    public static bool enableMapGrid;
    public static bool enableMapGridInMissions;
    public static bool enableInteractiveMap;
    public static bool showDetailedSpeedInfo;
    public static bool showEventualSpeedArrow;
    public static bool hideWaypoints;
    /// <summary>
    /// Aim while firing, aim while idle and zoom are three independent flags; turning this one off
    /// does not clear the other two.
    /// </summary>
    public static bool enableCannonAutoAim;
    public static bool enableIdleAutoAim;
    public static bool enableCannonAutoZoom;
    public static bool showPadlockButtonRadialOptions;
    public static bool showPadlockButton;
    public static bool detailedTargetInfoColors;
    public static bool useActiveTargetColoring;

    public static float musicVolume;
    public static float gameplayMusicVolume;
    /// <summary>
    /// Three scalars because each component is a Lua setting of its own. Read X, Y and Z together
    /// when building a vector, or it may mix components from before and after an apply.
    /// </summary>
    public static float bombCamOffsetX;
    public static float bombCamOffsetY;
    public static float bombCamOffsetZ;

    public static bool useAlternateBombCamAngle;
    public static bool showGroundImpactRadiusCenter;
    public static bool enableUserInputDeltaCompression;
    public static bool useGroundImpactBasedBombCamera;
    public static bool bombCameraCursorReturnWhileDragging;

    public static float spectateCameraSensitivity;

    public static bool aimAssistDebugMode;
    public static bool compareCannonLeadReticle;
    public static bool perfTest_minimumMipmapLevels;

    /// <summary>
    /// A plain int has no state for "no override", unlike the nullable teamIndex of
    /// VehiclePlacement. It reads 0 until settings are applied, and 0 can also be a team index.
    /// </summary>
    public static int perspectiveTeamIndexOverride;

    /// <summary>
    /// The perfTest_disable flags have a negative sense, so their start value false leaves the full
    /// game running and a test has to switch a part off explicitly.
    /// </summary>
    public static bool perfTest_disableWater;
    public static bool perfTest_disableVehicleColliders;
    public static bool perfTest_disableVehicleRigidbodies;
    public static bool perfTest_disableFallenOffPartRigidbodies;
    public static bool perfTest_disableDamageEffects;
    public static bool perfTest_disableAllVehicleObjects;
    public static bool perfTest_disableAllModuleObjects;
    public static bool perfTest_disableFlares;
    public static bool perfTest_disableBullets;
    public static bool perfTest_disableAfterburners;
    public static bool perfTest_disableMissileSmoke;
    public static bool disableSpeedStreaks;
    public static bool disableSpeedPuffs;
    public static bool fighterHud_useAltitudeBracket;
    public static bool fighterHud_useGroundImpactIndicator;

    /// <summary>
    /// A scale is neutral at 1 and not at 0, so controls laid out before the first apply would come
    /// out with no size.
    /// </summary>
    public static float hud_controlsScale;
    public static float hud_controlsOffset_left;
    public static float hud_controlsOffset_right;
    public static float hud_controlsOffset_bottomLeftVertical;

    public static bool hud_scaleCornerSpeedWidthByTurnRate;

    public static float controlLockDragDistance;

    public static bool showHiddenSettings;

    /// <summary>
    /// An index that starts at 0, the same value as a deliberate choice of the first part. The
    /// amount that goes with it is developerDamageAmount.
    /// </summary>
    public static int developerDamagePartIndex;

    public static bool debugNetworkReductionDistances;
    public static bool debugMissileShotQuality;
    public static bool manualCursorRoll;

    public static float bombCameraForwardAngle;
    public static float bombCameraCursorReturnRate;
    public static float flySoundMaxDistanceMultiplier;
    public static float magnification_overallFactor;

    public static bool magnification_debugMode;

    /// <summary>
    /// In kilometres, as its name says, while PhysicsGlobals works in metres. Convert before
    /// dividing one by the other: 2500 m against a reference of 1 km is a ratio of 2.5, not 2500.
    /// </summary>
    public static float magnification_extra_referenceDistanceKm;
    public static float magnification_extra_multiplier;
    public static float magnification_extra_exponent;
    public static float magnification_velmorant_multiplier;

    public static bool mutePerspectiveVehicle;

    public static float rollRateLimit;

    public static bool idleRollOffsetCameraUp;
    public static bool cursorRollCameraUp;
    public static bool showOnlyLookedAtTargetBeacon;
    /// <summary>
    /// Setting this does not set the narrower flags such as hideVehicleHud, hideTargetingHud or
    /// hideHudLog. A reader has to test this flag as well as the one for its own element.
    /// </summary>
    public static bool hideHud;
    public static bool hideScoreTicker;
    public static bool showNameOnScoreTicker;
    public static bool showDisableLimitsButton;
    /// <summary>
    /// These flags name updating and not visibility: each concerns one part of the HUD, separately
    /// from the hide flags, so a part can be shown while its updates are off.
    /// </summary>
    public static bool hudDisableUpdating_weaponControls;
    public static bool hudDisableUpdating_vehicleInstruments;
    public static bool hudDisableUpdating_logMessages;
    public static bool hudDisableUpdating_logPopups;
    public static bool hudDisableUpdating_minimap;
    public static bool hudDisableUpdating_targeting;
    public static bool hideVehicleHud;
    public static bool hideSpectatingBanner;
    public static bool flipHudControls;
    public static bool fighterHud_enabled;
    public static bool fighterHud_useHudColor;

    public static float fighterHud_speedScale_fixedSpeed;
    public static float fighterHud_bracketHeight;
    public static float fighterHud_bracketWidth;
    public static float fighterHud_bracketThickness;
    public static float fighterHud_bracketCenterOffset;

    /// <summary>
    /// The three units are free text and are null until settings are applied. Comparison with == is
    /// case sensitive, and a switch over them needs a default branch for null and for unknown
    /// names.
    /// </summary>
    public static string? instrumentSpeedUnit;
    public static string? instrumentAltitudeUnit;
    public static string? targetDistanceUnit;

    public static bool showInstrument_clientPerformance;
    public static bool showInstrument_turnRate;
    public static bool showInstrument_maxTurnRate;
    public static bool showInstrument_altitude;
    public static bool showInstrument_acceleration;
    public static bool showDetailedDamageReport;

    /// <summary>
    /// Text and not an enum, so the compiler does not check the names it is compared with. A new
    /// control system needs the same spelling in Lua and in each comparison.
    /// </summary>
    public static string? controlSystem;
    public static string? mobileAxisInput;

    public static bool hideTargetingHud;
    public static bool hideHudLogPopups;
    public static bool hideHudLog;
    public static bool axisCursor_showGuide;

    public static float axisCursor_lookAhead_maxAngle;
    /// <summary>
    /// Keep the spelling as it stands: the field and the Lua setting are matched by name, and a
    /// change on one side alone parts them.
    /// </summary>
    public static float axisCursor_lookAhead_inteprolationSpeed;

    public static bool allowLaunchWithoutLock;
    public static bool reduceThrottleWhenBraking;
    public static bool autoResetCamera;
    public static bool padlockControlIsToggle;

    public static float padlockTransitionRate;

    public static bool disableFlyByWire;
    public static bool hideAimCursor;
    public static bool invertYAxis;
    public static bool swapRollYawAxes;

    public static float accelerationCameraOffsetInterpolationSpeed;
    /// <summary>
    /// X and Y have one multiplier each, while Z has a second one for the negative direction. A
    /// change meant for both directions along Z has to touch both Z fields.
    /// </summary>
    public static float accelerationCameraOffsetMultiplierX;
    public static float accelerationCameraOffsetMultiplierY;
    public static float accelerationCameraOffsetMultiplierZ;
    public static float accelerationCameraOffsetMultiplierZNegative;

    public static bool disableVehicleSkinMaterialInstantiation;

    /// <summary>
    /// The axis settings come in sets of three, one per axis, so that pitch, yaw and roll can be
    /// tuned apart. Sensitivity, boost, dead zone and exponent are separate sets, and a new axis
    /// option should follow the same _x, _y, _z pattern.
    /// </summary>
    public static float axisSensitivity_x;
    public static float axisSensitivity_y;
    public static float axisSensitivity_z;
    public static float axisBoostSensitivity_x;
    public static float axisBoostSensitivity_y;
    public static float axisBoostSensitivity_z;
    public static float axisBoostTime_x;
    public static float axisBoostTime_y;
    public static float axisBoostTime_z;
    /// <summary>
    /// One threshold shared by the three axes, unlike the boost sensitivities and times above, so
    /// raising it for one axis raises it for the others too.
    /// </summary>
    public static float axisBoostThreshold;
    public static float axisSmoothing;
    public static float axisDeadZone_x;
    public static float axisDeadZone_y;
    public static float axisDeadZone_z;
    /// <summary>
    /// As a power, 1 keeps the input linear and 2 turns 0.5 into 0.25, which softens small
    /// movements. Exponent 0 gives 1 for any input, so the start value must not reach such a
    /// formula.
    /// </summary>
    public static float axisExponent_x;
    public static float axisExponent_y;
    public static float axisExponent_z;
    public static float cursorSensitivity;
    public static float freeLook_sensitivity;
    /// <summary>
    /// The maximum stands before the minimum here, the reverse of the arrow sizes above; take care
    /// when passing the two by position.
    /// </summary>
    public static float touchPressureMaxSensitivity;
    public static float touchPressureMinSensitivity;
    public static float touchPressureExponent;
    public static float touchPressureZoomMaxValue;

    public static bool closeWeaponSwitchingOnSwipeReleaseReload;

    public static float cursorFullTurnDeltaAngle;
    public static float autoFlapsPercent;

    public static bool alwaysShowTurretTargetBoxes;
    public static bool showMissileInterceptDirectionReticle;
    public static bool disableHudSounds;
    public static bool disableMissileLockSounds;
    public static bool disableMissileShootCueSounds;
    public static bool snapCursorForManualControls;
    /// <summary>Cursor control system: while the stick or keys hold the cursor at the nose, their axis flies the aircraft directly.</summary>
    public static bool manualFlightWhileCursorSnaps;

    public static float cursorCameraForwardInterpolationSpeed;
    public static float cursorCameraUpInterpolationSpeed;
    public static float gyroscope_horizontalSensitivity;
    public static float gyroscope_verticalSensitivity;

    public static bool gyroscope_calibrateOnRespawn;

    public static float yawSliderScale;
    public static float virtualJoystick_size;
    public static float virtualJoystick_opacity;

    public static bool virtualJoystick_relative;
    public static bool virtualJoystick_enableSliding;

    public static float virtualJoystick_horizontalOffset;
    public static float virtualJoystick_verticalOffset;
    public static float axisCursorCameraUpInterpolationSpeed;
    public static float axisCursorCameraUpInterpolationSpeedAtFullInput;
    public static float cursorMaxAngle;
    /// <summary>
    /// A factor, so 0 means no Doppler effect and 1 the normal strength. Before settings are
    /// applied it therefore reads as off.
    /// </summary>
    public static float dopplerLevel;
    public static float ejectionWarningScore;
    public static float vehicleCameraDistanceMultiplier;
    public static float vehicleCameraRotationInterpolationRate;
    public static float zoomInterpolationSpeed;
    /// <summary>
    /// The unzoomed end of the zoom; fullyZoomedFieldOfView, further down, is the other end.
    /// Neither can serve a perspective projection while it is 0, since the projection divides by
    /// the tangent of half the angle.
    /// </summary>
    public static float baseFieldOfView;
    public static float cursorAngleFieldOfViewMultiplier_maxAngle;
    public static float cursorAngleFieldOfViewMultiplier_multiplier;
    public static float nonAfterburnerIdleThrottle;

    public static bool developerUnlimitedSpectating;
    public static bool disableControlSurfaceInterpolation;

    public static float hudCanvasScaleFactor;
    public static float hudReticleScaleFactor;
    public static float hudBeaconTextScale;
    public static float hudBeaconNameTextScale;
    public static float hudBeaconTextZoomScale;
    public static float hudBeaconTextFarDistanceScale;
    /// <summary>
    /// Goes with hudBeaconTextFarDistanceScale, as hudBeaconBoxFarDistance goes with
    /// hudBeaconBoxFarDistanceScale. Text and box are tuned apart, so a change meant for the whole
    /// beacon touches both pairs.
    /// </summary>
    public static float hudBeaconTextFarDistance;
    public static float hudBeaconBoxScale;
    public static float hudBeaconBoxZoomScale;
    public static float hudBeaconBoxFarDistanceScale;
    public static float hudBeaconBoxFarDistance;

    /// <summary>
    /// The six hud colours are kept as text. What the HUD draws with are the Color fields of
    /// GameColors, set from the client settings at an apply, so writing a new text here alone
    /// changes nothing on screen.
    /// </summary>
    public static string? hudFriendlyColor;
    public static string? hudPartyColor;
    public static string? hudEnemyColor;
    public static string? hudFriendlyObjectiveColor;
    public static string? hudEnemyObjectiveColor;
    public static string? hudEnemyAutoCannonTargetColor;

    public static float minimapSize;
    public static float raycastViewTime;

    public static bool showDebugRaycasts;
    public static bool showIdentifiersLabelsOnMinimap;
    public static bool showActiveTargetLinesOnMinimap;
    public static bool showPingLinesOnMinimap;
    public static bool showFriendlyActiveTargetArrows;
    public static bool simpleArrows_enabled;

    public static float simpleArrows_size;
    public static float simpleArrows_maxDistance;

    public static bool enableWireframeMissileArrows;
    public static bool showArcsOnMiniMap;
    public static bool showArcsForKnownTargets;
    public static bool hideGroundTargetArrows;
    public static bool cameraRelativeArrows;

    public static float hudBeepVolume;
    public static float hudToneVolume;

    public static bool showVehicleInspectionPanel;
    public static bool showVehicleInspectionArrows;
    public static bool showAiInspectionArrows;
    public static bool showMissileInspectionArrows;
    public static bool hideMissilePhysicsInspectionArrows;

    public static float developerDamageAmount;

    /// <summary>
    /// The touch actions are names in text form, null until applied. Treat null like an unknown
    /// action instead of calling a method on it.
    /// </summary>
    public static string? touchPressureAction;
    public static string? freeLookTouchPressureAction;
    public static string? touchTapAction;

    public static float touchTapMaxTravel;
    public static float touchTapMaxHoldTime;
    public static float fullyZoomedFieldOfView;
    /// <summary>
    /// These distances are set apart for turrets and aircraft and for each kind of work, so one
    /// object can be past one limit and within another. At the start value 0, a test for "farther
    /// than" holds for almost any object.
    /// </summary>
    public static float networkReductionDistance_turrets_update;
    public static float networkReductionDistance_turrets_interpolate;
    public static float networkReductionDistance_aircraft_predictionMode_simulate;
    public static float networkReductionDistance_aircraft_update_interpolate;
    public static float networkReductionDistance_aircraft_update_extrapolate;

    public static bool showHorizonLineReticle;
    public static bool showVelocityDirectionReticle;
    public static bool showSpottingReticle;
    public static bool hideMissileExplosions;
    public static bool hideCannonExplosions;
    public static bool disableExplosionAudio;

    public static float splitScreenTouchFreeLookRegionPercent;
    public static float splitScreenTouchSwipeRegionPercent;

    public static bool useBulletVelocityAdjustedLeadDirection;

    public static float hudShaderShadowIntensity;
    public static float hudShaderInterpolateAmount;
    public static float hudShaderAddAmount;
    public static float gunLeadReticle_size;
    public static float gunLeadReticle_assumedTargetRadius;
    public static float hudControlsAlpha;

    public static bool usePlayerCameraInSpectate;
    public static bool showControlsWhenSpectating;

    /// <summary>
    /// A perspective projection needs 0 &lt; near &lt; far. Both planes are 0 until settings are
    /// applied, and cameraNearClipPlane is a separate field, so check the pair when changing
    /// either.
    /// </summary>
    public static float cameraFarClipPlane;
    public static float atmosphereMaxBlendDistanceMultiplier;
    public static float cameraNearClipPlane;

    public static bool request32BitDepthBuffer;
    public static bool showZoomButton;
    public static bool continuousCollisionDetection;
    public static bool editorShowDebugExplosionsShapes;
    public static bool cannonDpsInfoOnHud;
    public static bool dodgeSoundUsesDodgeChain;
    public static bool showShieldAsHealthBarSegments;
    /// <summary>
    /// Separate from showInstrument_clientPerformance, so either display can be on without the
    /// other.
    /// </summary>
    public static bool showAdditionalPerfData;
}
