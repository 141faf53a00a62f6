namespace Skyrend;

/// <summary>The controls of an aircraft shown outside a match; the flight model reads them in place of a shared simulation.</summary>
public class IntergameVehicleControls
{
    public string? selectedStationId;
}
