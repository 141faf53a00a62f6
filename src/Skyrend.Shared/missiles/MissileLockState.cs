using Platform;

namespace Skyrend;

/// <summary>A weapon's lock progress on one target. Never changed once in a map: the server changes a <see cref="copy"/>.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class MissileLockState
{
    /// <summary>Stands for a target without a lock; never changed.</summary>
    public static readonly MissileLockState defaultLockState = new();

    /// <summary>From 0 to 1; locked from 0.999 on.</summary>
    public float lockProgress;

    /// <summary>Progress per second of the last update; negative while the lock decays.</summary>
    public float changeRate;
    public float lastUpdateSimulationTime;

    /// <summary>Widens the field of view for keeping the lock; follows the progress down but not up.</summary>
    public float continuedLockProgressForFieldOfView;

    public bool isLocked => lockProgress >= 0.999f;

    public MissileLockState copy() => (MissileLockState)MemberwiseClone();

    /// <summary>Every field of <paramref name="other"/>, as <see cref="copy"/> would take them.</summary>
    public MissileLockState copyFieldsFrom(MissileLockState other)
    {
        lockProgress = other.lockProgress;
        changeRate = other.changeRate;
        lastUpdateSimulationTime = other.lastUpdateSimulationTime;
        continuedLockProgressForFieldOfView = other.continuedLockProgressForFieldOfView;
        return this;
    }
}
