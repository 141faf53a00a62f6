using Engine;

namespace Skyrend.HUD;

/// <summary>The HUD's team colours (kept with the game's colours, which the rules and the server use too) and its shared material paths.</summary>
public static class HudGlobals
{
    public static Color friendlyColor => GameColors.friendlyColor;
    public static Color partyColor => GameColors.partyColor;
    public static Color enemyColor => GameColors.enemyColor;
    public static Color friendlyObjectiveColor => GameColors.friendlyObjectiveColor;
    public static Color enemyObjectiveColor => GameColors.enemyObjectiveColor;
    public static Color enemyAutoCannonTargetColor => GameColors.enemyAutoCannonTargetColor;

    /// <summary>Seconds a team ping's ring animates; the server lets pings expire after twice this.</summary>
    public static float pingAnimationDuration => SkyrendNativeGlobals.pingAnimationDuration;

    /// <summary>The colour of the hint that says why the active ability cannot be used.</summary>
    public static Color abilityUnavailableMessageColor = new(1f, 0.35f, 0.25f, 1f);

    /// <summary>What warns of danger, such as an ability that a low core or a missing lock holds back.</summary>
    public static Color dangerColor => GameColors.dangerColor;

    /// <summary>The drop-shadow material of rich-text labels; null for none.</summary>
    public static string? dropShadowMaterialPath
    {
        get => Platform.TMPLabelElement.defaultShadowMaterialPath;
        set => Platform.TMPLabelElement.defaultShadowMaterialPath = value;
    }
}
