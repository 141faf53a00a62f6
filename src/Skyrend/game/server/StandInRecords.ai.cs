namespace Skyrend;

// Stand-in until modules and launches are built: what firing a module gave.
public class ActivateModuleResult
{
    public ActivateModuleResultStatus status;
    public ServerLocalMissileState? missile;
    public ServerLocalVehicleState? vehicleAsInFlightMissile;
}

// Stand-in until rearming is built: a place where a team's aircraft rearm.
public class RearmLocation;
