namespace Skyrend.Tests;

/// <summary>
/// The bays of a list taken again are written only where their list's own step moved them and no list anyone may hold
/// has them: a later list shares the bays before its first moved one with the list before it.
/// </summary>
public sealed class FlightStepCollectionsTests
{
    static ModuleBayState bay(float open) => new() { openPercent = open };

    static VehicleState withBays(List<ModuleBayState> bays) => new() { moduleBayStates = bays };

    static FlightStepCollections.HeldStates heldBy(VehicleState current) => new(current, current, null, null);

    static FlightStepCollections.HeldStates heldBy(VehicleState current, VehicleState? sent, VehicleState? spawned) => new(current, current, sent, spawned);

    // Two bays. The first list's step moved both; the second's only the second bay, sharing the first's first bay.
    // Each row is a holder of that shared bay once the first list is free again; it must not be handed out, and only the
    // first list's own second bay is. Fails with the held lists' bays not looked at (current), with every bay of a list
    // taken as its own (kept before shared), and with a kept list's bays not dropped from the lists that share them.
    [Theory]
    [InlineData("current list shares it")]
    [InlineData("last sent list shares it")]
    [InlineData("spawn's list shares it")]
    [InlineData("kept before a later list shared it")]
    [InlineData("kept in a later list")]
    public void ABayTheListAfterItSharesIsNeverHandedOutWhileSomeoneMayHoldIt(string holder)
    {
        var collections = new FlightStepCollections();
        var shared = bay(0.5f);
        var ownSecond = bay(0.5f);
        var first = new List<ModuleBayState> { shared, ownSecond };
        collections.madeBayList(first, 0);
        var second = new List<ModuleBayState> { shared, bay(0.6f) };
        var current = withBays(second);
        var now = withBays([bay(0.7f), bay(0.7f)]);
        VehicleState? sent = null, spawned = null;
        switch (holder)
        {
            case "current list shares it":
                collections.madeBayList(second, 1);
                now = current;
                break;
            case "last sent list shares it":
                collections.madeBayList(second, 1);
                sent = current;
                break;
            case "spawn's list shares it":
                collections.madeBayList(second, 1);
                spawned = current;
                break;
            case "kept before a later list shared it":
                // The first list's state is kept; the next step shares its first bay and moves only the second.
                collections.forget(withBays(first));
                collections.madeBayList(second, 1);
                collections.madeBayList(now.moduleBayStates, 0);
                collections.madeBayList(new List<ModuleBayState> { bay(0.8f), bay(0.8f) }, 0);
                break;
            case "kept in a later list":
                collections.madeBayList(second, 1);
                collections.forget(current);
                collections.madeBayList(now.moduleBayStates, 0);
                break;
        }

        var taken = collections.takeBayList(heldBy(now, sent, spawned));
        var handedOut = new List<ModuleBayState>();
        for (int i = 0; i < 3; i++) handedOut.Add(collections.takeBayEntry(bay(0.9f)));
        Assert.DoesNotContain(handedOut, b => ReferenceEquals(b, shared));
        Assert.Equal(0.5f, shared.openPercent);
        if (ReferenceEquals(taken, first)) Assert.Contains(handedOut, b => ReferenceEquals(b, ownSecond));
        Assert.All(handedOut, b => Assert.Equal(0.9f, b.openPercent));
    }

    // A list and bays taken and filled again from a list nobody holds make nothing once warm (new copies of the bays
    // before: 48 B a round).
    [Fact]
    public void AWarmRoundOfMovingBaysMakesNothing()
    {
        var collections = new FlightStepCollections();
        var lists = new[] { new List<ModuleBayState> { bay(0f), bay(0f) }, new List<ModuleBayState> { bay(0.1f), bay(0.1f) } };
        foreach (var list in lists) collections.madeBayList(list, 0);
        var current = withBays(lists[1]);
        long bytes = 0;
        for (int round = 0; round < 20; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var taken = collections.takeBayList(heldBy(current))!;
            foreach (var from in current.moduleBayStates) taken.Add(collections.takeBayEntry(from));
            collections.madeBayList(taken, 0);
            // The first round grows the account's own list of free bays.
            if (round > 0) bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.DoesNotContain(taken, b => current.moduleBayStates.Contains(b, ReferenceEqualityComparer.Instance));
            current = withBays(taken);
        }

        Assert.Equal(0, bytes);
    }

    [Fact]
    public void ABayWrittenFromAnotherTakesEveryFieldOfIt()
    {
        var from = new ModuleBayState();
        foreach (var field in typeof(ModuleBayState).GetFields())
            field.SetValue(from, field.FieldType == typeof(bool) ? true : field.FieldType == typeof(float) ? 0.25f : throw new InvalidOperationException(field.Name));
        var written = new ModuleBayState().copyFieldsFrom(from);
        foreach (var field in typeof(ModuleBayState).GetFields()) Assert.Equal(field.GetValue(from), field.GetValue(written));
    }
}
