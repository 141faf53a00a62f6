/*
 * Draws the vectors in an AI pilot's debug data as coloured arrows, nearly all starting at the
 * vehicle's centre. The constructor creates one child arrow per vector, labelled with the
 * vehicle's debug string, and update feeds them from the VehicleAiDebugInfo it is handed. Five
 * arrows are displayed on each update; the other three depend on optional values and are hidden
 * while those are null.
 */
using System.Numerics;
using Engine;
using Platform;
using Skyrend.HUD;

namespace Skyrend;

/// <summary>The directions a computer-flown aircraft's AI pilot computed, as arrows at the aircraft, for developers.</summary>
public class AiInspectionArrowsElement : Element
{
    static readonly Color red = new(1f, 0f, 0f, 1f);
    static readonly Color yellow = new(1f, 235f / 255f, 4f / 255f, 1f);
    static readonly Color magenta = new(1f, 0f, 1f, 1f);
    static readonly Color blue = new(0f, 0f, 1f, 1f);
    static readonly Color green = new(0f, 1f, 0f, 1f);

    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly CombinedVehicleState combinedVehicleState;
    public readonly int vehicleId;
    public readonly VehicleControllerElement vehicleControllerElement;
    public readonly DebugArrowElement desiredDirectionArrow;
    public readonly DebugArrowElement rawDesiredDirectionArrow;
    public readonly DebugArrowElement vehicleDirectionArrow;
    public readonly DebugArrowElement extraDesiredDirectionArrow;
    public readonly DebugArrowElement playerTargetLocationArrowElement;
    public readonly DebugArrowElement interpolatedPlayerTargetDirectionArrow;
    public readonly DebugArrowElement cannonLeadDirectionArrow;
    public readonly DebugArrowElement closestPointOnLineArrowElement;

    public AiInspectionArrowsElement(Element parent, CombinedVehicleState combinedVehicleState, SkyrendNativeClientRealtimeSimulation clientSimulation,
        VehicleControllerElement vehicleControllerElement)
        : base(parent, null, "element")
    {
        this.combinedVehicleState = combinedVehicleState;
        this.clientSimulation = clientSimulation;
        this.vehicleControllerElement = vehicleControllerElement;
        // Read once here, like the debug string in the prefix below, so the id and the arrow
        // labels keep the values the vehicle had at construction.
        vehicleId = combinedVehicleState.id;
        string prefix = combinedVehicleState.vehicleInfo.debugString + ": ";
        desiredDirectionArrow = new DebugArrowElement(this, prefix + "aiDesiredDirectionArrow");
        rawDesiredDirectionArrow = new DebugArrowElement(this, prefix + "rawDesiredDirectionArrow");
        extraDesiredDirectionArrow = new DebugArrowElement(this, prefix + "extraDesiredDirectionArrow");
        playerTargetLocationArrowElement = new DebugArrowElement(this, prefix + "playerTargetLocationArrowElement");
        closestPointOnLineArrowElement = new DebugArrowElement(this, prefix + "closestPointOnLine");
        cannonLeadDirectionArrow = new DebugArrowElement(this, prefix + "cannonLeadDirectionArrow");
        vehicleDirectionArrow = new DebugArrowElement(this, prefix + "vehicleDirectionArrow");
        interpolatedPlayerTargetDirectionArrow = new DebugArrowElement(this, prefix + "interpolatedPlayerTargetDirectionArrow");
    }

    public void update(VehicleAiDebugInfo aiDebugInfo)
    {
        unhide();
        Vector3 origin = combinedVehicleState.resolveCenter();
        desiredDirectionArrow.display(origin, aiDebugInfo.desiredDirection, 500f, 5f, false, UnityExtensions.orangeColor, 1f);
        rawDesiredDirectionArrow.display(origin, aiDebugInfo.rawDesiredDirection, 1000f, 2.5f, false, red, 1f);
        extraDesiredDirectionArrow.display(origin, aiDebugInfo.extraDesiredDirection, 750f, 2.5f, false, yellow, 1f);
        cannonLeadDirectionArrow.display(origin, aiDebugInfo.cannonLeadDirection, 1000f, 5f, false, magenta, 1f);
        vehicleDirectionArrow.display(origin, aiDebugInfo.vehicleDirection, 1000f, 2.5f, true, Color.white, 1f);
        // A null offset means there is no target location to draw, so the three arrows that depend
        // on it are hidden together in the else branch.
        if (aiDebugInfo.playerRelativeDesiredOffset is { } offset)
        {
            // The offset is used as a point in the same space as the centre, so the centre is
            // subtracted to get the vector to it: centre (100, 0, 0) and offset (400, 0, 0) give
            // (300, 0, 0). The closest point below is passed unchanged, as a vector from the
            // centre.
            playerTargetLocationArrowElement.display(origin, offset - origin, 1f, 5f, false, blue, 1f);
            closestPointOnLineArrowElement.display(origin, aiDebugInfo.relativeClosestPointOnLine, 1f, 5f, false, green, 1f);
            if (aiDebugInfo.interpolatedPlayerDirection is { } direction)
            {
                // The start lies 5000 back from the offset along the direction, half of the 10000
                // passed with it, so the line runs through the offset instead of beginning there.
                interpolatedPlayerTargetDirectionArrow.display(offset - 5000f * direction, direction, 10000f, 5f, false, yellow, 1f);
            }
            else
            {
                interpolatedPlayerTargetDirectionArrow.hide();
            }
        }
        else
        {
            // Without these calls the arrows would stay where an earlier update displayed them.
            playerTargetLocationArrowElement.hide();
            closestPointOnLineArrowElement.hide();
            interpolatedPlayerTargetDirectionArrow.hide();
        }
    }
}
