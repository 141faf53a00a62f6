namespace Skyrend;

/// <summary>
/// Seconds of one server step spent in the parts the performance metrics leave out, taken with the process clock
/// around each part like the metrics' own figures, so that a benchmark can name where the rest of the step goes.
/// Kept on the server only: it never goes to clients. Each field covers whole sub-steps; the metrics' figures that
/// fall inside one (physics in the vehicle states' update, AI, awareness and locks in the vehicle loop) are part of it.
/// </summary>
public sealed class ServerStepTimings
{
    /// <summary>Match and round flow, idle tracking and the emote drain.</summary>
    public double matchFlow;

    /// <summary>Each vehicle record's own upkeep before its transform is written: mods, abilities, flame-out, damage over time.</summary>
    public double vehicleUpkeep;

    /// <summary>Writing every vehicle's transform (and its swept wings) from its state.</summary>
    public double transformWrites;

    /// <summary>Putting each flight model's result into its physics body.</summary>
    public double bodyPlacement;

    /// <summary>Taking the physics world's results back into the states: contacts, collision damage, water.</summary>
    public double bodyReadBack;

    /// <summary>Team plans and area effects.</summary>
    public double plansAndAreaEffects;

    /// <summary>The whole per-vehicle loop, the metrics' AI, awareness and lock figures and <see cref="potentialLocks"/> included.</summary>
    public double vehicleLoop;

    /// <summary>Building every vehicle's potential locks, inside the vehicle loop.</summary>
    public double potentialLocks;

    /// <summary>Bullets, countermeasures and missiles in flight.</summary>
    public double weaponsInFlight;

    /// <summary>Map bounds, the mission state, turbulence, previous states for the collision checks and vehicle cleanup.</summary>
    public double missionAndRules;

    /// <summary>Respawns while the round runs.</summary>
    public double respawns;

    /// <summary>The halted time scale, member performance and the metrics' averaging and sending.</summary>
    public double closingUpkeep;

    /// <summary>Back to zero, for the next step.</summary>
    public void reset()
    {
        matchFlow = vehicleUpkeep = transformWrites = bodyPlacement = bodyReadBack = plansAndAreaEffects = 0;
        vehicleLoop = potentialLocks = weaponsInFlight = missionAndRules = respawns = closingUpkeep = 0;
    }
}
