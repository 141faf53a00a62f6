using Engine;

namespace Skyrend.HUD;

/// <summary>Which detection sprite a beacon shows and in what colour: partial or whole, jammed, stealthed, outlined.</summary>
public readonly record struct DetectionSpriteLook(
    BeaconSpriteType beaconSpriteType,
    bool isPartial,
    Color beaconColor,
    bool beingJammed = false,
    bool stealthPreventingLock = false,
    bool withOutline = false);
