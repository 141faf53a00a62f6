using System.Numerics;

namespace Skyrend;

/// <summary>
/// What one stage of the pilot wants: a nose aim, a direction or a place to fly to, with a speed. Each stage that
/// wants something makes one, and the last one made wins. A value, so that the many stages of every bot's update
/// make nothing for the collector.
/// </summary>
internal struct AiDesiredMovement
{
    public AiDesiredMovement()
    {
    }

    public float directionDestinationDistance = 2000f;
    public Vector3? aimDirection;
    public Vector3? desiredDirection;
    public Vector3? moveToLocation;
    public float? desiredSpeed;
    public float extraDesiredAimMultiplier = 1f;
    public bool allowBreakAway = true;
    public string debugName = "?";
    public float extraBreakAwayDistance = 300f;
}
