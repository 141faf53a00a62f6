namespace Skyrend;

/// <summary>The HUD elements that missions can hide, highlight or point at; missions name them by member name.</summary>
public enum UiElementId
{
    Reload = 0,
    Chat = 1,
    Zoom = 2,
    Eject = 3,
    Cursor = 4,
    Header = 5,
    CursorMovement = 6,
    CatapultLaunch = 7,
    Canopy = 8,
    Flaps = 9,
    SwitchWeapons = 10,
    ChaffFlare = 11,
    ActiveAbility = 12,
    FollowMissile = 13,
    FlightPathIndicator = 14,
    LaunchActiveWeapon = 15,
    DisableLimits = 16,
    FireGuns = 17,
    Afterburner = 18,
    Afterburner_Locking = 19,
    Brakes = 20,
    Brakes_Locking = 21,
    Instruments = 22,
    Minimap = 23,
    FighterJetHud_SpeedBracket = 24,
    FighterJetHud_SpeedBracket_CornerSpeedTick = 25,
    FighterJetHud_SpeedBracket_CurrentSpeedArrow = 26,
    FighterJetHud_MissileRangeBracket = 27,
    FighterJetHud_Instruments = 28,
    Fuel = 29,
    AoA = 30,
    GLabel = 31,
    SpeedLabel = 32,
    TurnRadarOff = 33,
    TurnRadarOn = 34,
    CannonLeadReticle = 35,
    Crosshair = 36,
    InputFeedbackArrows = 37,
    ShootCue = 38,
    WeaponLocking = 39,
    Hints = 40,
    Padlock = 41,
    MissileIncomingAlert = 42,
    MissileIncomingArrow = 43,
    HudLogMessage = 44,
    VirtualTrackpad = 45,
    MenuButton = 46,
    TargetBeacons = 47,
    BoresightReticle = 48,
    SensorRings = 49,
    ProvidedDetectionRings = 50,
    GhostThumb = 51,
    TutorialGyroCalibrate = 52,
    MissileLockProgressRing = 53,
    MissileLockProgressRing_SceneObject = 54,
    HealthBar = 55,
    ScoreTicker = 56,
    CannonWarning = 57,
    VirtualJoystick = 58,
    MaintainLockWarning = 59,
    OffScreenTargetPointers = 60,
}

/// <summary>
/// Reads the names missions give HUD elements: each member's own name, and "MissileLockProgressRing_GameObject", which
/// mission data also uses for the lock ring's scene object. Numbers and any other text name nothing.
/// </summary>
public static class UiElementIdNames
{
    public const string missileLockProgressRingGameObjectName = "MissileLockProgressRing_GameObject";

    static readonly Dictionary<string, UiElementId> idsByName = byName();

    static Dictionary<string, UiElementId> byName()
    {
        var names = new Dictionary<string, UiElementId>(StringComparer.Ordinal);
        foreach (UiElementId id in Enum.GetValues<UiElementId>()) names[id.ToString()] = id;
        names[missileLockProgressRingGameObjectName] = UiElementId.MissileLockProgressRing_SceneObject;
        return names;
    }

    public static bool tryParse(string? name, out UiElementId id)
    {
        id = default;
        return name != null && idsByName.TryGetValue(name, out id);
    }
}
