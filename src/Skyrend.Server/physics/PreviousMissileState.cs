using System.Numerics;

namespace Skyrend;

/// <summary>Where a missile was at the end of the last gameplay step, for swept proximity checks.</summary>
public class PreviousMissileState
{
    public Vector3 location;

    public PreviousMissileState(Vector3 location)
    {
        this.location = location;
    }
}
