/*
 * Checks the shelf that keeps particle arrays for reuse: give hands an array in, take hands one
 * out or returns null. The arrays given are filled by dirty, so a test can tell whether a store
 * comes out as blank as a new one. The tests cover which length is picked, that one array is not
 * handed out twice, and that the shelf stops keeping arrays at its particle limit.
 */
namespace Engine.Tests.Effects;

public class ParticleStoreShelfTests
{
    /// <summary>A store of <paramref name="length"/> particles with every field of every particle set.</summary>
    static Particle[] dirty(int length)
    {
        var store = new Particle[length];
        for (int i = 0; i < length; i++)
        {
            // Even particle 0 differs from default in this way, so a store that comes back without
            // being wiped fails the check for default particles in the take test.
            store[i] = new Particle
            {
                position = new Vector3(i, 1f, 2f), velocity = Vector3.One, animatedVelocity = Vector3.UnitY,
                remainingLifetime = 3f, startLifetime = 4f, startSize = 5f, startColor = new Color(1f, 0.5f, 0.25f, 1f),
                randomValue = 0.75f,
            };
        }

        return store;
    }

    /// <summary>
    /// In the third row 800 is the shortest that holds 700. In the row asking for 100 with a most
    /// of 600, the 64 is too short and the 800 too long, which leaves 150. A most of 0 allows
    /// nothing from the classes above.
    /// </summary>
    public static TheoryData<string, int[], int, int, int?> takes => new()
    {
        // what, the lengths given, the length asked, the most the asker holds, the length of the store taken (null: none)
        { "the same length", [32], 32, 32, 32 },
        { "a longer one of its class: a trail's left for a condensation cloud", [800], 600, 600, 800 },
        { "the shortest long enough of the class", [1000, 800, 1024], 700, 1000, 800 },
        { "one of the class too short", [600], 800, 800, null },
        { "a length that is not a power of two, from its own class first", [16, 32, 64], 24, 100, 32 },
        { "nothing asked", [16], 0, 100, null },
        { "its class empty: the first class up that has one", [256, 64], 16, 300, 64 },
        { "its class empty: a longer one up to the asker's most only", [64, 150, 800], 100, 600, 150 },
        { "its class empty: none past the asker's most", [64], 16, 40, null },
        { "its class empty: none above when no most is given", [64], 32, 0, null },
    };

    [Theory]
    [MemberData(nameof(takes))]
    public void A_store_is_taken_from_its_size_class_or_the_first_above_within_the_most_and_as_a_new_one(
        string what, int[] given, int asked, int most, int? taken)
    {
        var shelf = new ParticleStoreShelf();
        foreach (int length in given) shelf.give(dirty(length));
        Particle[]? store = shelf.take(asked, most);
        // Comparing two nullable ints covers both outcomes: a null store gives a null length,
        // which equals a null expectation.
        Assert.True(taken == store?.Length, what);
        if (store == null) return;
        Assert.All(store, p => Assert.Equal(default, p));
        // The count drops by the whole length of the store taken and not by the length asked: 800
        // given and 600 asked leaves 0, not 200.
        Assert.Equal(given.Sum() - store.Length, shelf.keptParticleCount);
    }

    [Fact]
    public void A_store_given_twice_is_handed_out_once_and_one_taken_is_never_handed_out_again()
    {
        var shelf = new ParticleStoreShelf();
        Particle[] store = dirty(64);
        shelf.give(store);
        // The same array goes in a second time. If it were kept twice, two systems could later
        // write their particles into one array, so the second take below must find nothing.
        shelf.give(store);
        Assert.Same(store, shelf.take(64));
        Assert.Null(shelf.take(64));

        // Taken again after it came back, and not before.
        Particle[] other = dirty(64);
        shelf.give(other);
        Assert.Same(other, shelf.take(64));
        Assert.Null(shelf.take(64));
    }

    [Fact]
    public void A_full_shelf_keeps_no_more()
    {
        var shelf = new ParticleStoreShelf();
        // Stores of 1024 fill the shelf exactly to its limit, which holds while mostParticles is a
        // multiple of 1024. The 16 given next is then over the limit and is not kept, so asking
        // for 16 finds none.
        for (int i = 0; i < ParticleStoreShelf.mostParticles / 1024; i++) shelf.give(dirty(1024));
        shelf.give(dirty(16));
        Assert.Equal(ParticleStoreShelf.mostParticles, shelf.keptParticleCount);
        Assert.Null(shelf.take(16));
    }
}
