namespace Skyrend;

/// <summary>
/// Tracks whether a vehicle's engine has flamed out. Stand-in until the physics step is built: it never reports a
/// change, so the engine never flames out.
/// </summary>
public class LocalFlameOutState
{
    public bool isFlamedOut;

    /// <summary>Advances the tracking; true when the flame-out flag changed.</summary>
    public bool update(float deltaTimeSeconds, float fuelPercent, float afterburnerPercent) => false;
}
