namespace Skyrend;

public partial class ServerLocalMissileState
{
    // Stand-in to be replaced by the dodge grading: no missile has graded its target's dodge yet.
    public float? averageTargetDodgeG;
}
