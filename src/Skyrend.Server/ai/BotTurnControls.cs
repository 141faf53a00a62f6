using System.Numerics;

namespace Skyrend;

/// <summary>The controls a bot's turn, or the fallback of a silent player's aircraft, hands its vehicle.</summary>
static class BotTurnControls
{
    /// <summary>What new controls hold: a turn's controls start from these, never written.</summary>
    static readonly VehicleControls blankControls = new();

    static readonly AircraftControls blankAircraftControls = new();

    /// <summary>
    /// The turn's controls, written into <paramref name="spare"/> (an earlier turn's controls with aircraft controls of
    /// their own, that nobody can hold any more) when given, else new: every field is a new pair's but those set here.
    /// </summary>
    public static VehicleControls write(VehicleControls? spare, Vector3 desiredDirection, bool wantsAfterburner, float brakes, int? targetId,
        bool firesGuns)
    {
        var controls = spare ?? new VehicleControls { aircraftControls = new AircraftControls() };
        var aircraft = (controls.aircraftControls ?? throw new ArgumentException("spare controls without aircraft controls", nameof(spare)))
            .copyFieldsFrom(blankAircraftControls);
        aircraft.axis = Vector3.Zero;
        aircraft.desiredDirection = desiredDirection;
        aircraft.wantsAfterburner = wantsAfterburner;
        aircraft.desiredBrakesPercent = brakes;
        aircraft.cursorFullTurnDeltaAngle = 8f;
        aircraft.cannonAutoAimSetting = 1f;
        aircraft.autoAimTargetVehicleId = firesGuns ? targetId : null;
        controls.copyFieldsFrom(blankControls);
        controls.aircraftControls = aircraft;
        controls.launchTargetId = targetId;
        controls.wantsCannonsFiring = firesGuns;
        return controls;
    }

    /// <summary>
    /// The fallback controls of a player's aircraft whose input stopped (along <paramref name="desiredDirection"/>,
    /// without brakes or afterburner), written into <paramref name="spare"/> as <see cref="write"/> writes a turn's:
    /// every other field is a new pair's.
    /// </summary>
    public static VehicleControls writeFallback(VehicleControls? spare, Vector3 desiredDirection)
    {
        var controls = spare ?? new VehicleControls { aircraftControls = new AircraftControls() };
        var aircraft = (controls.aircraftControls ?? throw new ArgumentException("spare controls without aircraft controls", nameof(spare)))
            .copyFieldsFrom(blankAircraftControls);
        aircraft.desiredBrakesPercent = 0f;
        aircraft.wantsAfterburner = false;
        aircraft.afterburnerIsLocked = false;
        aircraft.desiredDirection = desiredDirection;
        controls.copyFieldsFrom(blankControls);
        controls.aircraftControls = aircraft;
        return controls;
    }
}
