/*
 * Holds the HUD's asset references as plain strings, for HUD code to read through the current
 * property. The assembly attribute registers the class as a member of the Lua singleton family,
 * and getLuaClassName names the Lua class its values belong to. Reading current looks up the world
 * anew each time, so a caller that stores the returned instance stays with that world's values
 * even when another world becomes current.
 */
[assembly: Platform.LuaSingletonFamilyMember(typeof(Skyrend.HudAssetPaths))]

namespace Skyrend;

/// <summary>Sprites, shaders and sounds of the HUD. Filled from the Lua singleton at start-up, one instance a world.</summary>
public sealed class HudAssetPaths : Platform.AssetPaths
{
    /// <summary>
    /// Public and constant so that another class can name the same Lua singleton without an
    /// instance, as ClientUiAssetPaths does with the constant of UiAssetPaths.
    /// </summary>
    public const string luaClassName = "apps.skyrend.shared.configschema.HudAssetPaths";

    /// <summary>The values of the world this thread runs in.</summary>
    public static HudAssetPaths current => Engine.GameWorld.current.part<HudAssetPaths>();

    /// <summary>
    /// The null! only quiets the compiler's nullable check: this field and those below hold null
    /// until they are filled, although their type says string. They are not readonly, so they can
    /// be set after construction.
    /// </summary>
    public string weaponButtonHighlight = null!;
    public string downloadIcon = null!;
    public string downloadIconFill = null!;
    public string emote_ui_capsule = null!;
    public string emote_ui_capsule_glow = null!;
    public string emote_ui_capsule_square = null!;
    public string emote_background_square = null!;
    public string emote_background_notched = null!;
    public string emote_ui_circle = null!;
    public string emote_ui_circle_glow = null!;
    public string emote_ui_button = null!;
    public string cannonStatusStraightOuter = null!;
    public string cannonStatusStraightInner = null!;
    /// <summary>
    /// Sounds stand among the sprites and have the same type, so the compiler cannot catch a sound
    /// used where a sprite is wanted; only the name tells them apart.
    /// </summary>
    public string maintainLockWarningSound = null!;
    public string friendlyTeamKillEarnedSound = null!;
    public string enemyTeamKillEarnedSound = null!;
    public string flameOutWarningSound = null!;
    public string gameModeWarningHudSound = null!;
    public string emoteBubble_right = null!;
    public string emoteBubble_mute = null!;
    public string cannonsLockedWarningSound = null!;
    public string cannonsFiringWarningSound = null!;
    public string warningGradient = null!;
    public string warningArrow = null!;
    public string buttonBackgroundStandard = null!;
    public string buttonBackgroundDirectional = null!;
    public string buttonBackgroundSwapWeapon = null!;
    /// <summary>
    /// This pair is named Icon and Inactive, unlike the Active and Inactive pairs further down, so
    /// a search for an Active stealth field finds nothing.
    /// </summary>
    public string statusStealthIcon = null!;
    public string statusStealthInactive = null!;
    public string statusIRStealthIcon = null!;
    public string statusJammingIcon = null!;
    public string statusAreaJammingIcon = null!;
    public string statusArmorIcon = null!;
    public string statusDeltaWingActive = null!;
    public string statusDeltaWingInactive = null!;
    public string statusCruisingAltitudeActive = null!;
    public string statusCruisingAltitudeInactive = null!;
    /// <summary>
    /// The unstable engine has three strings where the delta wing, cruising altitude and weapon bay
    /// have two, so a single bool cannot choose among them.
    /// </summary>
    public string statusUnstableEngineActive = null!;
    public string statusUnstableEngineInactive = null!;
    public string statusUnstableEngineDisabled = null!;
    public string statusStackIcon = null!;
    public string statusWeaponBayActive = null!;
    public string statusWeaponBayInactive = null!;
    /// <summary>
    /// Separate from missileLockProgressSound and missileLockedSound further down: changing one
    /// leaves the other two as they are.
    /// </summary>
    public string missileLockAcquiredSound = null!;
    public string menuMenuButtonClickSoundPath = null!;
    public string menuMenuButtonBackSoundPath = null!;
    public string deadVehicleX = null!;
    public string flareIcon = null!;
    public string radarJamIcon = null!;
    public string antiAliasLine_thin = null!;
    public string minimapBackgroundShader = null!;
    public string activeTargetBasedPadlockButtonIcon = null!;
    public string vectorizedThrustButtonIcon = null!;
    public string cannonLeadReticle = null!;
    public string rocketLeadReticle = null!;
    public string beamRiderReticle = null!;
    public string waypointCompleteSound = null!;
    public string cannonOverheatEndSound = null!;
    public string missileDodgedSound = null!;
    public string scoreKillSound = null!;
    public string gunsButton = null!;
    public string turnArrow = null!;
    public string turnArrowOutline = null!;
    public string boostButton = null!;
    public string brakeButton = null!;
    public string areaEffectMinimapImage = null!;
    public string abilityReadyDesktopHudPath = null!;
    public string abilityActiveHudOutlinePath = null!;
    public string abilityLockRingGradientPath = null!;
    public string abilityButtonAttractPath = null!;
    /// <summary>
    /// A value of its own beside rocketLeadReticle, so a new rocket reticle has to be set in both
    /// if the two should match.
    /// </summary>
    public string abilityRocketLeadReticlePath = null!;
    public string abilityGunHeatOverlayPath = null!;
    public string abilityFuelFillOverlayPath = null!;
    public string abilityGunHeatFillOverlayPath = null!;
    public string abilityHealthBarOverlayPath = null!;
    public string swapWeaponButtonIcon = null!;
    public string cursorNotch = null!;
    /// <summary>
    /// Spelled OutOfBound here but OutOfBounds in the plane's field below, so a search for the
    /// longer form misses this one.
    /// </summary>
    public string shipOutOfBoundArrow = null!;
    public string planeOutOfBoundsArrow = null!;
    public string waypointRadarIcon = null!;
    public string thumbImage = null!;
    public string virtualTrackpad = null!;
    public string ghostDirectionArrow = null!;
    public string desiredDirectionWhite = null!;
    public string bouncingArrow = null!;
    public string hudLagIndicator = null!;
    public string hudNetworkStabilityIndicator = null!;
    public string tutorialRecalibrateIcon = null!;
    /// <summary>
    /// Both variants are held on every platform; the class does not choose, so the code that reads
    /// them has to.
    /// </summary>
    public string idleWarningGraphicMobile = null!;
    public string idleWarningGraphicDesktop = null!;
    public string minimapBeaconWithoutIdentification = null!;
    public string minimapBeaconWithoutOrientation = null!;
    public string missileLockProgressSound = null!;
    public string missileLockedSound = null!;
    public string emptyModSlotIcon = null!;
    public string cannonCrosshairAssault = null!;
    public string cannonCrosshairPrecision = null!;
    public string cannonCrosshairCombo = null!;
    public string cannonComboButtonOutline = null!;
    public string currentSpeedTick = null!;
    public string speedPreviewTick = null!;
    public string aboveTopSpeedTick = null!;
    public string gameModePlayerHighlightDefault = null!;

    /// <summary>
    /// The base class can ask for the name only through an instance, hence this override beside the
    /// constant; both give the same string.
    /// </summary>
    public override string getLuaClassName() => luaClassName;
}
