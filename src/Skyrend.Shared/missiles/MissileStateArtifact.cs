using System.Numerics;
using Platform;

namespace Skyrend;

/// <summary>What one missile step reports about its guidance beside the new state.</summary>
public class MissileStateArtifact : SimulationArtifact
{
    /// <summary>What a new holder starts with; never changed.</summary>
    public static readonly MissileStateArtifact defaultArtifact = new() { isDefault = true };

    /// <summary>Degrees between the guidance direction and the flight direction.</summary>
    public float interceptAlignmentAngleError;

    /// <summary>Degrees between the flight direction and the line of sight used.</summary>
    public float targetLineOfSightAngle;
    public bool targetLineOfSightOutsideFieldOfView;
    public bool isDefault;
}
