using System.Numerics;
using Platform;

namespace Skyrend;

/// <summary>A bullet traced for developers: where it is and how fast it goes. Sent continuously, whole or as a diff.</summary>
public class DebugBulletState : SimulationState
{
    public Vector3 location;
    public Vector3 velocity;

    public DebugBulletState copy() => (DebugBulletState)MemberwiseClone();
}
