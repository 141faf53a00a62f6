using Platform;

namespace Skyrend;

/// <summary>
/// One sample of a player's input: the controls for the flown vehicle and when the player last gave real input.
/// A value: the input generator builds a new record, with new controls, for each sample.
/// </summary>
[UseStaticSerialization(version: 2, allowDiffSerialization: true)]
public class UserInput
{
    public VehicleControls vehicleControls = null!;

    /// <summary>The client's unscaled simulation time of the player's last input that was not idle.</summary>
    public float lastNonIdleInputTime;

    /// <summary>
    /// Why the server must not apply this sample, or null: missing controls, a time that is not a number, or
    /// controls that fail their own validation (which refuses NaN and infinity in every float).
    /// </summary>
    public string? getRefusalReasonOrNull()
    {
        if (vehicleControls == null)
        {
            return "User input failed validation: no vehicle controls";
        }
        // The directions are checked here, as the controls' own check only logs a direction that is not of unit length.
        string? reason = ClientRequestChecks.nonFinite(lastNonIdleInputTime, "lastNonIdleInputTime")
                         ?? ClientRequestChecks.unitDirection(vehicleControls.aircraftControls?.desiredDirection, "desiredDirection")
                         ?? ClientRequestChecks.unitDirection(vehicleControls.aircraftControls?.viewDirection, "viewDirection");
        if (reason != null)
        {
            return "User input failed validation: " + reason;
        }
        try
        {
            vehicleControls.validate();
            return null;
        }
        catch (Exception error)
        {
            return "User input failed validation: " + error.Message;
        }
    }
}
