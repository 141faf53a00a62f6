/*
 * Shows one vehicle's arrow as an image that switches between two sprites loaded in the
 * constructor. The constructor also fixes the colour by friend or foe; update then picks the
 * sprite each time it runs and, once the match has ended, fades the colour out. Position and
 * rotation are not set here.
 */
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>The arrow on a ring about the screen centre that points at an off-screen vehicle; hollow for an enemy that resists the player's targeting.</summary>
public class HudTargetArrowElement : ImageElement
{
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly CombinedVehicleState targetCombinedVehicleState;
    public readonly bool isOtherVehicleFriendlyToSessionPlayer;
    public readonly VehicleConfig vehicleConfig;
    public readonly CanvasGroup canvasGroup;
    /// <summary>
    /// Both sprites are null until their load calls back, and stay null without a loader or an icon
    /// path.
    /// </summary>
    public Sprite? normalSprite;
    public Sprite? targetingEffectedSprite;

    public HudTargetArrowElement(Element parent, SkyrendNativeClientRealtimeSimulation clientSimulation, VehicleConfig vehicleConfig,
        bool isOtherVehicleFriendlyToSessionPlayer, CombinedVehicleState combinedVehicleState)
        : base("HudTargetArrowElement:" + combinedVehicleState.vehicleInfo.debugString, parent,
            new ImageProperties { color = isOtherVehicleFriendlyToSessionPlayer ? HudGlobals.friendlyColor : HudGlobals.enemyColor, preserveAspect = true },
            new RectProperties { pivotX = 0.5f, pivotY = 0f, anchorMaxX = 0, anchorMaxY = 0 })
    {
        this.clientSimulation = clientSimulation;
        this.vehicleConfig = vehicleConfig;
        this.isOtherVehicleFriendlyToSessionPlayer = isOtherVehicleFriendlyToSessionPlayer;
        targetCombinedVehicleState = combinedVehicleState;
        canvasGroup = this.apply(new CanvasGroupProperties());
        if (UnityIntegration.assetLoaderIfAvailable is not { } loader) return;
        if (vehicleConfig.hudConfig.hollowArrowIconPath is { } hollow) loader.loadTextureAsSpriteAsync(hollow, sprite => targetingEffectedSprite = sprite);
        if (vehicleConfig.hudConfig.filledArrowIconPath is { } filled) loader.loadTextureAsSpriteAsync(filled, sprite => normalSprite = sprite);
    }

    public void update(float unscaledDeltaTimeSeconds, PerspectiveVehicleFrameData? perspectiveVehicleFrameDataOrNull)
    {
        // A friendly vehicle skips the resistance check; without a perspective vehicle the check
        // receives null.
        bool effected = !isOtherVehicleFriendlyToSessionPlayer
                        && targetCombinedVehicleState.hasTargetingResistanceAgainst(perspectiveVehicleFrameDataOrNull?.combinedVehicleState);
        // Assigned on each update, so a sprite that arrives late is picked up without its callback
        // touching the image.
        image.sprite = effected ? targetingEffectedSprite : normalSprite;
        if (clientSimulation.hasMatchEnded)
        {
            Color color = image.color;
            // Alpha follows the rest of the transition by at most 10 a second: at 30% the goal is
            // 0.7, and a 0.016 s frame moves it by up to 0.16.
            image.color = color.withAlpha(color.a.moveTowards(1f - clientSimulation.matchEndedTransitionPercent, 10f * unscaledDeltaTimeSeconds));
        }
    }
}
