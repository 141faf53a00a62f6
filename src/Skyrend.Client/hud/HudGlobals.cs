/*
 * Turns game state and raw numbers into the colours, texts and sounds the HUD presents. The class
 * is static and keeps no changing state of its own: plain colours are fixed when the type
 * initialises, while team colours, settings and client globals are looked up on each call, so a
 * changed setting shows the next time a caller asks. Colour rules either pick by precedence or
 * blend through one shared factor. Both distance writers use the same conversion and both name
 * cutters the same truncation, so a change in such a helper reaches all its callers. Distances
 * come in metres and speeds in metres per second.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// The HUD's palette and toolbox: named colours and text effects, font paths, beacon sprites, the colour rules of
/// targets, warnings and control contents, the texts of numbers, distances, speeds and durations, name truncation
/// and the HUD's 2D sounds. The team colours live with the game's colours (the rules and the server hand them out
/// too); they start at the values below and the app rewrites them at each settings application.
/// </summary>
public static class HudGlobals
{
    /// <summary>
    /// Passed wherever this class formats a number itself, so separators stay the same whatever the
    /// player's system language: 1234.5 gets a comma for thousands and a point for decimals.
    /// </summary>
    static readonly CultureInfo invariant = CultureInfo.InvariantCulture;

    public static float pingAnimationDuration => SkyrendNativeGlobals.pingAnimationDuration;
    public static readonly float reticleDistance = 1500f;
    public static readonly Color overfuelColor = rgb(255, 235, 4);
    public static readonly Color abilityUnavailableMessageColor = rgb(255, 235, 4);
    public static readonly float fadedHudAlhpa = 1f;
    public static readonly Color cursorColor = rgb(255, 166, 0);
    public static readonly Color cursorHighlight = rgb(255, 196, 80);
    public static readonly Color defaultColor = "#A8E09D".colorFromHex(1f);
    public static readonly Color selfShieldColor = "#9AFFE7".colorFromHex(1f);
    public static readonly Color targetShieldColor = "#FFEDE9".colorFromHex(1f);
    public static readonly Color dangerColor = rgb(226, 81, 66);
    public static readonly Color cautionColor = rgb(255, 144, 20);
    public static readonly Color warningColor = rgb(252, 194, 31);
    public static readonly Color damageChunkColor = "#F29A90".colorFromHex(1f);
    public static readonly Color controlBackgroundColor = rgb(20, 20, 20, 0.8f);
    public static readonly Color activeControlBackgroundColor = rgb(35, 35, 35, 0.9f);
    public static readonly Color ghostElementColor = rgb(255, 245, 30, 0.9f);
    public static readonly Color ghostThumbColor = Color.white;
    public static readonly Color controlContentColor = Color.white;
    public static readonly Color selfColor = Color.white;
    public static readonly Color miniMapSelfColor = Color.white;
    public static readonly Color controlFadedContentColor = new(1f, 1f, 1f, 0.6f);
    public static readonly Color activeControlColor = "FFC945".colorFromHex(1f);
    // Colours that repeat one above.
    public static readonly Color missileLockedColor = dangerColor;
    /// <summary>
    /// Copies the value while the type initialises. Static initialisers run from top to bottom, so
    /// dangerColor has to stay declared above its copies, or they would take its unset default.
    /// </summary>
    public static readonly Color missileBeaconColor = dangerColor;
    /// <summary>
    /// Needs controlBackgroundColor declared above it, for the same reason of initialiser order.
    /// </summary>
    public static readonly Color panelBackgroundColor = controlBackgroundColor;
    public static readonly Color darkPanelBackgroundColor = controlBackgroundColor;
    public static readonly Color floatingPanelColor = new(0f, 0f, 0f, 0.8f);
    public static readonly float damageChunkFadeSpeed = 100f;
    public static readonly Color HUDDamageOverTimeColor = "FFA959".colorFromHex(1f);
    public static readonly OutlineProperties floatingOutline = new() { effectColor = new Color(0f, 0f, 0f, 0.5f), effectDistance = new Vector2(1f, 1f) };
    public static readonly ShadowProperties floatingDropShadow = new() { effectColor = new Color(0f, 0f, 0f, 0.6f), effectDistance = new Vector2(-1f, -2f) };
    public static readonly Color shadowColor = new(0f, 0f, 0f, 122f / 255f);
    public const string spartanBoldPath = "fonts/AlignedSpartan-Bold-SDF.asset";
    public const string spartanMediumPath = "fonts/AlignedSpartan-Medium-SDF.asset";
    /// <summary>
    /// 3600 seconds in an hour over 1000 metres in a kilometre; 100 m/s is 360 kph.
    /// </summary>
    public const float metersPerSecondToKph = 3.6f;

    /// <summary>
    /// The team colours are properties that pass straight through to GameColors.current. A write
    /// here is seen by whatever else reads that object, so don't turn them into fields, which would
    /// hold a stale copy.
    /// </summary>
    public static Color friendlyColor { get => GameColors.current.friendlyColor; set => GameColors.current.friendlyColor = value; }
    public static Color partyColor { get => GameColors.current.partyColor; set => GameColors.current.partyColor = value; }
    public static Color enemyColor { get => GameColors.current.enemyColor; set => GameColors.current.enemyColor = value; }
    public static Color friendlyObjectiveColor { get => GameColors.current.friendlyObjectiveColor; set => GameColors.current.friendlyObjectiveColor = value; }
    public static Color enemyObjectiveColor { get => GameColors.current.enemyObjectiveColor; set => GameColors.current.enemyObjectiveColor = value; }
    public static Color enemyAutoCannonTargetColor { get => GameColors.current.enemyAutoCannonTargetColor; set => GameColors.current.enemyAutoCannonTargetColor = value; }

    /// <summary>The drop-shadow material of rich-text labels; null for none.</summary>
    public static string? dropShadowMaterialPath
    {
        get => TMPLabelElement.defaultShadowMaterialPath;
        set => TMPLabelElement.defaultShadowMaterialPath = value;
    }

    /// <summary>
    /// Channels are given as 0 to 255 and alpha already as 0 to 1. The float divisor matters: with
    /// an integer one, every channel below 255 would become 0.
    /// </summary>
    static Color rgb(int r, int g, int b, float alpha = 1f) => new(r / 255f, g / 255f, b / 255f, alpha);

    // ----- colour rules -----

    public static Color bracketColor => SkyrendClientSettings.current.fighterHud_useHudColor
        ? defaultColor.withAlpha(0.75f)
        : controlContentColor.withAlpha(0.85f);

    /// <summary>
    /// The first matching rule wins. For a friend the objective colour beats the party colour, and
    /// isCannonAutoTarget is ignored; for an enemy the auto cannon colour beats the objective
    /// colour, and isInParty is ignored.
    /// </summary>
    public static Color getTargetInfoColor(bool isFriendly, bool isSelf, bool isInParty, bool isHighlightedByGameMode, bool isCannonAutoTarget)
    {
        if (isSelf) return miniMapSelfColor;
        if (isFriendly) return isHighlightedByGameMode ? friendlyObjectiveColor : isInParty ? partyColor : friendlyColor;
        return isCannonAutoTarget ? enemyAutoCannonTargetColor : isHighlightedByGameMode ? enemyObjectiveColor : enemyColor;
    }

    /// <summary>The colour of a threat; the lock, warning and radar-warning flags are taken for the callers' sake and change nothing.</summary>
    public static Color getTargetWarningColor(bool isMissile, bool isProvidingGuidanceToInFlightMissile, bool isCueingWeapon, bool isLocked, bool anyWarning,
        bool forRwr, bool allowRwrColoring, bool isFromAwacs)
    {
        // The checks run from most to least urgent, so a missile stays in the danger colour
        // whatever the other flags say.
        if (isMissile) return dangerColor;
        if (isProvidingGuidanceToInFlightMissile) return cautionColor;
        // Gives the same colour as the plain case below, but has to come first: it keeps a cueing
        // threat at full alpha even when isFromAwacs is set.
        if (isCueingWeapon) return warningColor;
        return isFromAwacs ? warningColor.withAlpha(0.5f) : warningColor;
    }

    /// <summary>
    /// Best in the middle: danger at low, plain content at ideal, caution at high. With 0, 50 and
    /// 100, a value of 25 is halfway from danger to content and 75 halfway from content to caution.
    /// Values outside the range keep the end colours.
    /// </summary>
    public static Color getControlContentColorForRange(float value, float low, float ideal, float high) =>
        value <= ideal
            ? dangerColor.lerp(controlContentColor, factor(value, low, ideal))
            : controlContentColor.lerp(cautionColor, factor(value, ideal, high));

    /// <summary>
    /// Worse as the value rises: plain content at low, caution at limit, danger at high. Both
    /// branches give caution exactly at the limit, so the colour doesn't jump there.
    /// </summary>
    public static Color getControlContentColorForLimit(float value, float low, float limit, float high) =>
        value <= limit
            ? controlContentColor.lerp(cautionColor, factor(value, low, limit))
            : cautionColor.lerp(dangerColor, factor(value, limit, high));

    /// <summary>
    /// Low is bad: min gives the target colour, max the plain content colour. The inverse method
    /// below swaps the two ends.
    /// </summary>
    public static Color getControlContentColorForPercent(float value, float min, float max, Color? targetColor = null) =>
        (targetColor ?? dangerColor).lerp(controlContentColor, factor(value, min, max));

    public static Color getControlContentColorForInversePercent(float value, float min, float max, Color? targetColor = null) =>
        controlContentColor.lerp(targetColor ?? dangerColor, factor(value, min, max));

    // The colour lerp clamps; only a zero span needs guarding (low = ideal is a real configuration).
    static float factor(float value, float start, float end)
    {
        // With start and end both 10, a value of 10 gives 0 instead of 0/0, which is NaN, and 10.5
        // gives a huge number that the lerp clamps to 1. A negative span works unguarded: from 100
        // to 0, a value of 25 gives 0.75.
        float span = end - start;
        return (value - start) / (span == 0f ? 0.00001f : span);
    }

    // ----- images -----

    public static ImageProperties buildBoxImageProperties(Color color, float width) => new()
    {
        path = ImagePaths.getCommonImagePath("box"),
        color = color,
        fillCenter = false,
        imageType = Image.Type.Sliced,
        spriteProperties = new SpriteProperties { border = new Vector4(width, width, width, width) },
    };

    /// <summary>
    /// The type goes into the file name unchanged, so it must match an existing asset's spelling:
    /// "abc" gives ui/hud/ui-hud-beacon-abc.png.
    /// </summary>
    public static string getBeaconImagePath(string beaconType) => "ui/hud/ui-hud-beacon-" + beaconType + ".png";

    public static Sprite loadBeaconSprite(string beaconType) => UnityIntegration.assetLoader.loadTextureAsSprite(getBeaconImagePath(beaconType));

    // ----- texts -----

    public static string localizeNumber(int number) => number.ToString("N0", invariant);

    /// <summary>
    /// "N" without a digit count gives two decimals under the invariant culture, so 1234.5 reads
    /// 1,234.50, while the int overload gives 1,234. A float argument lands here too.
    /// </summary>
    public static string localizeNumber(double number) => number.ToString("N", invariant);

    /// <summary>
    /// Takes a fraction, so 0.5 reads 50%. Scaling comes before rounding so that the precision
    /// applies to the percentage shown.
    /// </summary>
    public static string localizePercent(float percent, int precision) => (percent * 100f).roundToPrecision(precision).ToString(invariant) + "%";

    public static string localizeDuration(float timeRemainingValue, bool condensed) => Utils.localizeDuration(timeRemainingValue, condensed);

    public static LocalizedUnit localizeDistance(float? distance, bool useMeters)
    {
        // An unknown distance shows as a question mark with no unit.
        if (distance is not float meters) return new LocalizedUnit("?", "");
        string? unit = SkyrendClientSettings.current.targetDistanceUnit;
        // useMeters only matters when the setting is Kilometers: 850 then reads 850 m instead of
        // 0.85 km. With the other units it is ignored.
        if (useMeters && unit == "Kilometers") return new LocalizedUnit(meters.ToString("F0", invariant), " m");
        // For a unit distanceParts doesn't know, the setting's own text is shown with a question
        // mark, which makes a bad setting visible on screen.
        if (distanceParts(meters, unit) is not var (value, format, unitText)) return new LocalizedUnit(unit + "?", "");
        return new LocalizedUnit(value.ToString(format, invariant), unitText);
    }

    /// <summary>
    /// Writes the text <see cref="localizeDistance"/> gives (without metres) into <paramref name="into"/>, so that a
    /// label shown every frame can compare it with what it shows before making a string; false for an unknown unit
    /// or a buffer too short.
    /// </summary>
    public static bool tryFormatDistance(float meters, Span<char> into, out int written)
    {
        // Set first so that both failing returns report nothing written, even if digits have
        // already gone into the buffer.
        written = 0;
        if (distanceParts(meters, SkyrendClientSettings.current.targetDistanceUnit) is not var (value, format, unitText)) return false;
        // TryFormat only checks room for the digits. The second test covers the unit's text, since
        // CopyTo would throw on a span too short for it.
        if (!value.TryFormat(into, out int digits, format, invariant) || digits + unitText.Length > into.Length) return false;
        unitText.CopyTo(into[digits..]);
        written = digits + unitText.Length;
        return true;
    }

    /// <summary>The number, its format and the unit's text a distance is shown with in the given unit; null for an unknown unit.</summary>
    static (float value, string format, string unit)? distanceParts(float meters, string? unit)
    {
        switch (unit)
        {
            case "Kilometers":
                float kilometers = meters / 1000f;
                // The format is chosen before rounding: 850 m reads 0.85 km and 12340 m reads 12.3
                // km, but 999.9 m is still below 1 and reads 1.00 km.
                return (kilometers, kilometers < 1f ? "F2" : "F1", " km");
            case "Miles":
            case "NauticalMiles":
                float feet = meters * 3.28084f;
                // Both mile units show feet up to 1000 ft, about 305 m. Beyond that, 500 m reads
                // 0.31 mi or 0.27 NM.
                if (feet <= 1000f) return (feet, "F0", " ft");
                bool miles = unit == "Miles";
                float far = miles ? meters / 1609.34f : meters / 1852f;
                return (far, far < 1f ? "F2" : "F1", miles ? " mi" : " NM");
            default:
                return null;
        }
    }

    public static LocalizedUnit localizeSpeedUnit(float speed) =>
        new((speed * metersPerSecondToKph).roundToInt().ToString(invariant), " kph");

    public static string localizeSpeed(float speed, float? includeMachAtAltitude = null)
    {
        string text = localizeSpeedUnit(speed).fullString;
        // Only null leaves the Mach number out; an altitude of 0 is a real value and still shows
        // it.
        if (includeMachAtAltitude is not float altitude) return text;
        return text + " (M " + PhysicsGlobals.getMachNumber(speed, altitude).ToString("F2", invariant) + ")";
    }

    public static string localizeSpeedMach(float speed, float altitude) => "MACH " + PhysicsGlobals.getMachNumber(speed, altitude).ToString("F2", invariant);

    public static string? truncatePlayerNameForEmoteFeed(string? playerName, int maxLength) => truncate(playerName, maxLength);

    public static string? truncatePlayerNameForBeacon(string? playerName) => truncate(playerName, SkyrendClientGlobals.current.truncatePlayerNameLength_beacon);

    // Names are chosen by other players: a cut that would split a surrogate pair ends one unit earlier, so the
    // label never carries half a character.
    static string? truncate(string? name, int maxLength)
    {
        // Lengths count UTF-16 units, not visible characters. Null and names that fit come back
        // unchanged.
        if (name == null || name.Length <= maxLength) return name;
        // A negative limit gives an empty name instead of an exception from the slice.
        int length = Math.Max(maxLength, 0);
        // Two letters followed by an emoji, cut at 3, would end on the emoji's first half, so the
        // cut moves back to 2. The length test keeps the index from going below zero.
        if (length > 0 && char.IsHighSurrogate(name[length - 1])) length--;
        return name[..length];
    }

    // ----- sounds -----

    public static AudioSource create2dAudioSource(string? clipPath, Element? parentElement, bool loop, float volume, float pitch) =>
        Audio.create2dAudioSource(clipPath, parentElement, loop, volume * SkyrendClientSettings.current.hudBeepVolume, pitch);

    public static void play2dHudSound(string? clipPath, float volume = 1f, float pitch = 1f)
    {
        // Checked before the setting, so a missing clip path throws even for players who have HUD
        // sounds turned off.
        ArgumentNullException.ThrowIfNull(clipPath);
        if (SkyrendClientSettings.current.disableHudSounds) return;
        Audio.play2dSound(clipPath, volume, pitch);
    }
}
