namespace Skyrend.HUD;

/// <summary>How the perspective player sees one other vehicle this frame.</summary>
public readonly record struct TargetSighting(
    VehicleControllerElement targetVehicleControllerElement,
    CannonLeadDirectionResult? cannonLeadDirectionResult,
    bool isHighlightedByGameMode,
    bool hasAwarenessOfTarget,
    bool isBestCannonLeadTarget);
