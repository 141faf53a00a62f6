/*
 * Tests two ways of spreading work over simulation frames. SequencedSpread hands out one turn per
 * frame: the run helper calls check for the participants in a fixed order, then reset to end the
 * frame. RandomSpread spaces activations by an interval times a random factor, so its tests set
 * that factor or reseed the generator to get known times.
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
                // check gets no identity, so a participant is known only by its place in the call
                // order, which must stay the same from frame to frame.
                if (spread.check(participants[p].always, participants[p].firstFrame == frame))
                {
                    ran += (char)('a' + p);
                }
            }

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
        var participants = Enumerable.Range(0, count + (alwaysIndex >= 0 ? 1 : 0))
            .Select(i => (always: i == alwaysIndex, firstFrame: -1)).ToArray();
        Assert.Equal(expected, run(frames, participants));
    }

    /// <summary>
    /// b runs beside a in frame 0 and still gets its regular turn in frame 1, so a first-frame run
    /// uses up no turn.
    /// </summary>
    [Fact]
    public void AParticipantsFirstFrameRunsOutOfTurn() =>
        Assert.Equal("ab b c a", run(4, (false, -1), (false, 0), (false, -1)));

    [Fact]
    public void TheTurnWrapsWhenParticipantsLeave()
    {
        // Five checks cover turns 0 to 4; after turn 4 no participant is left, so reset goes back
        // to 0.
        var spread = new SequencedSpread { resetCounter = 4 };
        for (int i = 0; i < 5; i++) spread.check(false, false);
        spread.reset();
        Assert.Equal((0, -1), (spread.resetCounter, spread.index));
    }
}

public sealed class RandomSpreadTests
{
    [Fact]
    public void ActivationsWaitTheStretchedInterval()
    {
        var spread = new RandomSpread(new Engine.RandomGenerator(1234)) { randomSpread = 1.1f };
        Assert.True(spread.consumeActivation(10.0, 1f));
        // The activation at 10.0 drew a new factor, so 1.1 is set again: the next one is due at 10
        // + 1 × 1.1 = 11.1, between the two times tried.
        spread.randomSpread = 1.1f;
        Assert.False(spread.consumeActivation(11.05, 1f));
        Assert.True(spread.consumeActivation(11.2, 1f));
        Assert.Equal(11.2, spread.previousActivationTime);

        spread.forceNextActivation();
        Assert.True(spread.consumeActivation(11.21, 1f));
    }

    [Fact]
    public void FactorsAreDrawnFromTheOwnersGeneratorWithinTheirBand()
    {
        var generator = new Engine.RandomGenerator(42);
        var first = Enumerable.Range(0, 50).Select(_ => RandomSpread.buildRandomSpread(generator)).ToArray();
        generator.InitState(42);
        var again = Enumerable.Range(0, 50).Select(_ => RandomSpread.buildRandomSpread(generator)).ToArray();
        Assert.Equal(first, again);
        Assert.All(first, factor => Assert.InRange(factor, 0.8f, 1.2f));
        Assert.True(first.Distinct().Count() > 40);

        // Each activation draws anew: the next factor is the generator's next one, whatever the engine's draws.
        generator.InitState(42);
        var spread = new RandomSpread(generator);
        Assert.Equal(first[0], spread.randomSpread);
        // A draw from the engine's shared generator must not shift the spread's own sequence.
        _ = Engine.Random.value;
        spread.consumeActivation(0.0, 1f);
        Assert.Equal(first[1], spread.randomSpread);
    }
}
