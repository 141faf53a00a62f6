/*
 * Checks the bounded queue that passes received datagrams from a receiving thread to the code that
 * takes them in batches. Records are rented from a pool, offered with tryAdd and collected with
 * takeAll; a refused or closed-out record goes back to the pool, so the tests read pool.count to
 * see who owns what. The cases cover the two bounds, the reuse of the batch lists, closing, and a
 * receiver racing a taker.
 */
using System.Net;

namespace Platform.Tests.Net;

public sealed class ReceivedDatagramQueueTests
{
    private static readonly IPEndPoint sender = new(IPAddress.Loopback, 4000);
    private readonly ReceivedUdpDataPool pool = new();
    private readonly ReceivedDatagramQueue queue = new();

    /// <summary>
    /// The first byte tags the record, so a test can tell which datagrams came out and in what
    /// order.
    /// </summary>
    private ReceivedUdpData datagram(byte first) => pool.rent(sender, "127.0.0.1:4000", false, [first, 7]);

    [Theory]
    [InlineData(3, 1L << 30, 3)]
    // Bytes count whole receive buffers, not the datagram's length: a two-byte datagram holds a full buffer.
    [InlineData(1000, 2L * ReceivedUdpDataPool.bufferLength, 2)]
    [InlineData(1000, 2L * ReceivedUdpDataPool.bufferLength - 1, 1)]
    public void holds_at_most_its_bounds_and_hands_refused_datagrams_back_to_their_pool(int maxDatagrams, long maxBytes, int kept)
    {
        queue.limits.maxDatagrams = maxDatagrams;
        queue.limits.maxBytes = maxBytes;
        // All five are rented before the first is offered. Renting one by one could reuse a record
        // just refused, and the pool count below would no longer be 5 - kept.
        var records = Enumerable.Range(0, 5).Select(i => datagram((byte)i)).ToList();
        int added = 0;
        foreach (var record in records)
        {
            // hasRoomFor must foretell what tryAdd does next, up to the bound and past it.
            Assert.Equal(added < kept, queue.hasRoomFor(ReceivedUdpDataPool.bufferLength));
            if (queue.tryAdd(record)) added++;
        }

        Assert.Equal(kept, added);
        Assert.Equal((kept, (long)kept * ReceivedUdpDataPool.bufferLength), (queue.count, queue.bytes));
        Assert.Equal(5 - kept, pool.count);
        Assert.Equal(Enumerable.Range(0, kept).Select(i => (byte)i), queue.takeAll().Select(d => d.data[0]));
        // A take frees the bounds at once.
        Assert.True(queue.hasRoomFor(ReceivedUdpDataPool.bufferLength));
        Assert.Equal((0, 0L), (queue.count, queue.bytes));
    }

    [Fact]
    public void takes_alternate_between_two_lists_so_a_steady_stream_allocates_none()
    {
        queue.tryAdd(datagram(1));
        var first = queue.takeAll();
        queue.tryAdd(datagram(2));
        var second = queue.takeAll();
        Assert.NotSame(first, second);
        Assert.Equal([2], second.Select(d => d.data[0]));
        queue.tryAdd(datagram(3));
        // The two lists take turns: one is filled while the caller reads the other.
        Assert.Same(first, queue.takeAll());
        // The list from the first take now holds datagram 3 alone, so a caller must finish with a
        // taken list before it takes again.
        Assert.Equal([3], first.Select(d => d.data[0]));
    }

    [Fact]
    public void closing_hands_every_queued_datagram_back_and_refuses_later_ones()
    {
        // Rented before the close, so that it does not draw on the two records the close returns;
        // the count then goes from 2 to 3 when it is refused.
        var late = datagram(3);
        queue.tryAdd(datagram(1));
        queue.tryAdd(datagram(2));
        queue.close();
        Assert.Equal(2, pool.count);
        Assert.False(queue.tryAdd(late));
        Assert.Equal(3, pool.count);
        Assert.Empty(queue.takeAll());
    }

    [Fact]
    public void a_receiver_and_a_taker_on_two_threads_lose_and_repeat_nothing()
    {
        const int total = 200_000;
        // A low bound lets the receiver run into refusals while the taker is busy.
        queue.limits.maxDatagrams = 64;
        int refused = 0;
        var receiver = new Thread(() =>
        {
            for (int i = 0; i < total; i++)
            {
                var record = pool.rent(sender, "s", false, BitConverter.GetBytes(i));
                if (!queue.tryAdd(record)) refused++;
            }
        });
        receiver.Start();
        var seen = new List<int>();
        while (receiver.IsAlive || queue.count > 0)
        {
            foreach (var record in queue.takeAll())
            {
                seen.Add(BitConverter.ToInt32(record.data, 0));
                // Release comes after the number is read, because the receiver thread may rent the
                // record again and overwrite its data.
                record.release();
            }
        }
        // The join also makes the other thread's last write to refused visible here.
        receiver.Join();
        seen.AddRange(queue.takeAll().Select(record => BitConverter.ToInt32(record.data, 0)));

        Assert.Equal(total, seen.Count + refused);
        // In arrival order, each once.
        Assert.Equal(seen.Order(), seen);
        // Sorted order alone would let equal neighbours through, so duplicates are counted
        // separately.
        Assert.Equal(seen.Count, seen.Distinct().Count());
    }
}
