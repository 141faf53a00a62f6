using System.Globalization;
using System.Numerics;

namespace Skyrend;

/// <summary>A vehicle's replicated motion and controls: what the part presentation reads of it so far.</summary>
public class VehicleState
{
    /// <summary>The aircraft motion record, or null for a vehicle that does not fly.</summary>
    public AircraftState? aircraftState;

    public List<ModuleBayState> moduleBayStates = new();

    /// <summary>The stick values (x yaw, y pitch, z roll); zero without an aircraft state.</summary>
    public Vector3 axis => aircraftState?.axis ?? Vector3.Zero;

    public ModuleBayState getModuleBayState(int index)
    {
        if (index < 0 || index >= moduleBayStates.Count)
        {
            throw new InvalidOperationException("moduleBayState is null for index: " + index.ToString(CultureInfo.InvariantCulture)
                + ", count = " + moduleBayStates.Count.ToString(CultureInfo.InvariantCulture));
        }

        return moduleBayStates[index];
    }
}
