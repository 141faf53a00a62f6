namespace Skyrend;

// Stand-in until modules and launches are built: what firing a module gave.
public class ActivateModuleResult
{
    public ActivateModuleResultStatus status;
    public ServerLocalMissileState? missile;
    public ServerLocalVehicleState? vehicleAsInFlightMissile;
}
