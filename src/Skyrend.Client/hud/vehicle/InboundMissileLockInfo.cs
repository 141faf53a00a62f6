namespace Skyrend.HUD;

/// <summary>The strongest enemy lock on the perspective vehicle this frame.</summary>
public readonly record struct InboundMissileLockInfo(MissileLockState missileLockState, EquippedModuleInfo? equippedModuleInfo, VehicleControllerElement vehicleControllerElement);
