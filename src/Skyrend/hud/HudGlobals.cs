using Engine;

namespace Skyrend.HUD;

/// <summary>The HUD's team colours, set from the client settings at every apply, and its shared material paths.</summary>
public static class HudGlobals
{
    public static Color friendlyColor;
    public static Color partyColor;
    public static Color enemyColor;
    public static Color friendlyObjectiveColor;
    public static Color enemyObjectiveColor;
    public static Color enemyAutoCannonTargetColor;

    /// <summary>Seconds a team ping's ring animates; the server lets pings expire after twice this.</summary>
    public static readonly float pingAnimationDuration = 4.8f;

    /// <summary>What warns of danger, such as an ability that a low core or a missing lock holds back.</summary>
    public static readonly Color dangerColor = new(226f / 255f, 81f / 255f, 66f / 255f);

    /// <summary>The drop-shadow material of rich-text labels; null for none.</summary>
    public static string? dropShadowMaterialPath
    {
        get => Platform.TMPLabelElement.defaultShadowMaterialPath;
        set => Platform.TMPLabelElement.defaultShadowMaterialPath = value;
    }
}
