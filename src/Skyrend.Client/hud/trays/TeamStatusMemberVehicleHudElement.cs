/*
 * Shows one aircraft icon whose picture is set once and whose tint is recomputed on every update.
 * The constructor takes the picture from the vehicle config and stores the relation flags. Each
 * update adds two facts from the passed state, perspective and death, and getColor turns the four
 * flags into a colour without touching any state.
 */
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>One member's aircraft icon in a team's row: white for the aircraft in perspective, else by relation, dimmed while dead.</summary>
public class TeamStatusMemberVehicleHudElement : Element
{
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly int teamIndex;
    public readonly bool isFriendlyTeam;
    public readonly bool isPartyMember;
    public readonly string accountId;
    public readonly RectElement panel;
    public readonly ImageElement vehicleIcon;

    public TeamStatusMemberVehicleHudElement(Element parent, SkyrendNativeClientRealtimeSimulation clientSimulation, VehicleConfig? vehicleConfig, int teamIndex,
        bool isFriendlyTeam, bool isPartyMember, string accountId)
        : base(parent, null, "element")
    {
        this.clientSimulation = clientSimulation;
        this.teamIndex = teamIndex;
        this.isFriendlyTeam = isFriendlyTeam;
        this.isPartyMember = isPartyMember;
        this.accountId = accountId;
        // A null config still builds the element, with "?" in its name and a null icon path.
        panel = new RectElement("TeamStatusVehicleHudElement:" + (vehicleConfig?.configId ?? "?"), this, layoutElement: new LayoutElementProperties { flexibleWidth = 1 });
        vehicleIcon = new ImageElement("vehicleIcon", panel, new ImageProperties { path = vehicleConfig?.hudConfig.getDefaultIconPath(), preserveAspect = true },
            new RectProperties { pivotX = 0.5f, pivotY = 1f, sizeDeltaY = -6f, positionY = -3f });
    }

    /// <summary>
    /// A null state counts as neither in perspective nor dead, so the icon keeps its undimmed
    /// relation colour.
    /// </summary>
    public void update(CombinedVehicleState? combinedVehicleState, float unscaledDeltaTimeSeconds) =>
        vehicleIcon.color = getColor(combinedVehicleState is { } vehicle && clientSimulation.perspectiveVehicleId == vehicle.id, isFriendlyTeam, isPartyMember,
            combinedVehicleState?.reliableState.isDead == true);

    public static Color getColor(bool isPerspectiveVehicle, bool isFriendlyTeam, bool isPartyMember, bool isDead)
    {
        // The order decides: perspective beats every relation, and the enemy test comes before the
        // party test, so isPartyMember matters only on a friendly team.
        Color color = isPerspectiveVehicle ? Color.white
            : !isFriendlyTeam ? HudGlobals.enemyColor
            : isPartyMember ? HudGlobals.partyColor
            : HudGlobals.friendlyColor;
        // Dead white becomes 0.666 grey at alpha 0.75.
        return isDead ? new Color(color.r * 0.666f, color.g * 0.666f, color.b * 0.666f, color.a * 0.75f) : color;
    }
}
