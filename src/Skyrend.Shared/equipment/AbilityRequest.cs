using System.Numerics;
using Platform;

namespace Skyrend;

/// <summary>A pilot's request to use the active ability, carried inside the aircraft controls.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class AbilityRequest
{
    /// <summary>Tells one request from the next; computer pilots use the engine's frame count.</summary>
    public int requestIndex;

    /// <summary>The direction in which the ability is used.</summary>
    public Vector3 direction;
}
