namespace Skyrend.Tests;

/// <summary>The summary of a map's target ids that lets a walk pass over a target without its look-up.</summary>
public sealed class TargetIdBitsTests
{
    // The lock walk and awareness look a target up in a map of locks or entries only where the bits of the map's ids
    // (each id modulo 64) may hold it. Whatever the ids, ids alike modulo 64, negative ones and the extremes among
    // them, every held id reads as possibly held, and a map of one entry passes over all but the ids of its own bit.
    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 2 })]
    [InlineData(new[] { 0, 64, -64 })]
    [InlineData(new[] { -1, 63, int.MaxValue, int.MinValue })]
    [InlineData(new[] { 5, 70, 133, -59, 31 })]
    public void ATargetPassedOverWithoutItsLockLookedUpHoldsNone(int[] held)
    {
        var locks = held.ToDictionary(id => id, _ => new MissileLockState());
        ulong bits = TargetIdBits.of(locks);
        int[] ids = [.. Enumerable.Range(-300, 600), int.MinValue, int.MinValue + 1, int.MaxValue, int.MaxValue - 1, .. held];
        foreach (int id in ids)
        {
            if (locks.ContainsKey(id)) Assert.True(TargetIdBits.mayHold(bits, id), "held " + id + " passed over");
        }

        int mayHold = ids.Count(id => TargetIdBits.mayHold(bits, id));
        Assert.True(held.Length switch { 0 => mayHold == 0, 1 => mayHold <= ids.Length / 64 + 2, _ => true }, mayHold + " of " + ids.Length + " may hold");
    }
}
