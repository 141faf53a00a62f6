namespace Skyrend;

/// <summary>
/// What an attacker's locks may do this step: the target it prefers, whether locking is off, how many targets it
/// may lock beyond that one, and whether its ammunition caps that number.
/// </summary>
public readonly record struct LockAllowance(int? preferredTargetId, bool isWeaponLockingDisabled, int additionalLocksAllowed, bool lockCountIsAmmoLimited);
