namespace Skyrend;

/// <summary>
/// Where a missile's own steps find an earlier state of theirs that nobody holds any more, to write the next state
/// into instead of making a new one. Only the missile's record knows who keeps its states, so it answers.
/// </summary>
public interface MissileStepStateSpares
{
    /// <summary>An earlier state to write the step from <paramref name="current"/> into, or null to make a new one.</summary>
    MissileState? takeSpare(MissileState current);

    /// <summary>The step from <paramref name="previous"/> handed the record <paramref name="next"/>.</summary>
    void stepped(MissileState previous, MissileState next);
}
