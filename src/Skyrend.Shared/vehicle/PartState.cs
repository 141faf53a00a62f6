using System.Numerics;
using Platform;

namespace Skyrend;

/// <summary>The damage of one vehicle part. A value: a change is made on a <see cref="copy"/>.</summary>
[UseStaticSerialization(version: 2, allowDiffSerialization: true)]
public class PartState
{
    /// <summary>Stands for every intact part without an entry; never changed.</summary>
    public static readonly PartState defaultValue = new();

    /// <summary>Damage taken, at most the part's hit points.</summary>
    public int damage;
    public bool hasFallenOff;

    /// <summary>The velocity the part came off with; none while attached.</summary>
    public Vector3? velocityWhenFallenOff;

    /// <summary>A part above it in the part tree is broken.</summary>
    public bool parentIsBroken;

    /// <summary>A part above it came off and took this one with it.</summary>
    public bool parentHasFallenOff;

    public PartState copy() => (PartState)MemberwiseClone();

    public bool isBroken(int partMaxHp) => damage >= partMaxHp;

    public bool isBrokenOrFallenOff(int partMaxHp) => isBroken(partMaxHp) || hasFallenOff || parentHasFallenOff;

    /// <summary>The damage fraction (0 for a part without hit points) has reached the part's damage-effect threshold.</summary>
    public bool isDamaged(int partMaxHp, float damageEffectMinDamagePercent) =>
        (partMaxHp == 0 ? 0f : (float)damage / partMaxHp) >= damageEffectMinDamagePercent;
}
