/*
 * Checks two ways of spreading work over time. SequencedSpread lets participants take turns by
 * frame: each calls check once per frame, in a fixed order, and reset closes the frame.
 * RandomSpread stretches an interval by a random factor and draws a new factor at each activation,
 * so its tests seed the engine's shared generator and put its state back afterwards.
 */
namespace Skyrend.Tests;

public sealed class SequencedSpreadTests
{
    // Runs the frames; each participant is (always, first-frame index or −1); returns per frame which participants ran.
    static string run(int frames, params (bool always, int firstFrame)[] participants)
    {
        var spread = new SequencedSpread();
        var result = new List<string>();
        for (int frame = 0; frame < frames; frame++)
        {
            var ran = "";
            for (int p = 0; p < participants.Length; p++)
            {
                // Frames count from 0, so a firstFrame of -1 never matches and that participant
                // relies on its turn alone.
                if (spread.check(participants[p].always, participants[p].firstFrame == frame))
                {
                    ran += (char)('a' + p);
                }
            }

            // Must follow the last participant's check, since it ends the frame and moves the turn
            // on.
            spread.reset();
            result.Add(ran);
        }

        return string.Join(" ", result);
    }

    [Theory]
    [InlineData("a b c a b c", 6, 3, -1)]
    [InlineData("a a a", 3, 1, -1)]
    // The local player's own vehicle runs every frame and leaves the others' turns alone.
    [InlineData("ab ac ab ac", 4, 2, 0)]
    public void ParticipantsTakeTurns(string expected, int frames, int count, int alwaysIndex)
    {
        // count covers only those taking turns; an always-running participant is added on top, so
        // (2, 0) makes three: a every frame, b and c alternating.
        var participants = Enumerable.Range(0, count + (alwaysIndex >= 0 ? 1 : 0))
            .Select(i => (always: i == alwaysIndex, firstFrame: -1)).ToArray();
        Assert.Equal(expected, run(frames, participants));
    }

    /// <summary>
    /// In frame 0 a has the turn and b runs because it is new. That does not use up b's turn, which
    /// still comes in frame 1.
    /// </summary>
    [Fact]
    public void AParticipantsFirstFrameRunsOutOfTurn() =>
        Assert.Equal("ab b c a", run(4, (false, -1), (false, 0), (false, -1)));

    [Fact]
    public void TheTurnWrapsWhenParticipantsLeave()
    {
        // With the turn at 4 and five checks, participant 4 is the last, so reset takes the turn
        // back to 0 and index back to -1.
        var spread = new SequencedSpread { resetCounter = 4 };
        for (int i = 0; i < 5; i++) spread.check(false, false);
        spread.reset();
        Assert.Equal((0, -1), (spread.resetCounter, spread.index));
    }
}

[Collection("Statics")]
public sealed class RandomSpreadTests : IDisposable
{
    /// <summary>
    /// xUnit creates an instance per test, so this captures the state before each test reseeds the
    /// generator.
    /// </summary>
    readonly Engine.Random.State savedRandom = Engine.Random.state;

    public void Dispose() => Engine.Random.state = savedRandom;

    [Fact]
    public void ActivationsWaitTheStretchedInterval()
    {
        Engine.Random.InitState(1234);
        var spread = new RandomSpread { randomSpread = 1.1f };
        Assert.True(spread.consumeActivation(10.0, 1f));
        // The activation above drew a new factor, so it is pinned again. With 1.1 and a 1 s
        // interval the wait is 1.1 s: 1.05 s is refused and 1.2 s accepted.
        spread.randomSpread = 1.1f;
        Assert.False(spread.consumeActivation(11.05, 1f));
        Assert.True(spread.consumeActivation(11.2, 1f));
        Assert.Equal(11.2, spread.previousActivationTime);

        spread.forceNextActivation();
        Assert.True(spread.consumeActivation(11.21, 1f));
    }

    [Fact]
    public void FactorsAreDrawnFromTheSeededGeneratorWithinTheirBand()
    {
        Engine.Random.InitState(42);
        var first = Enumerable.Range(0, 50).Select(_ => RandomSpread.buildRandomSpread()).ToArray();
        Engine.Random.InitState(42);
        var again = Enumerable.Range(0, 50).Select(_ => RandomSpread.buildRandomSpread()).ToArray();
        Assert.Equal(first, again);
        Assert.All(first, factor => Assert.InRange(factor, 0.8f, 1.2f));
        // Guards against a constant factor, which would pass both the repeat and the range checks.
        Assert.True(first.Distinct().Count() > 40);

        // Each activation draws anew: the next factor is the generator's next one.
        Engine.Random.InitState(42);
        // Construction takes the first draw and the activation the second, matching the first two
        // values of the sequence recorded from the same seed.
        var spread = new RandomSpread();
        Assert.Equal(first[0], spread.randomSpread);
        spread.consumeActivation(0.0, 1f);
        Assert.Equal(first[1], spread.randomSpread);
    }
}
