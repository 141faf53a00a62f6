using System.Numerics;
using Platform;

namespace Skyrend;

/// <summary>A pilot's request to trigger the active ability, numbered by the client, with the manoeuvre direction.</summary>
[UseStaticSerialization]
public class AbilityRequest
{
    public int requestIndex;
    public Vector3 direction;
}
