using System.Diagnostics;
using static Platform.Tests.Net.FakeBackendUdpSocket;

namespace Platform.Tests.Net;

/// <summary>
/// Mutated, cut, extended and random datagrams fed to the reader. Nothing may escape the socket, and every
/// delivered message must be the one that was sent, unless the mutation left a part whose hash still matches
/// (which no reader of this format can tell from a real part).
/// </summary>
[Collection("Process-wide state")]
public sealed class UdpSocketFuzzTests : IDisposable
{
    private readonly NetLogCapture log = new();

    public void Dispose() => log.Dispose();

    private enum Mutation { none, flipBit, setByte, cut, extend, randomBytes, empty, swapWithOtherMessage }

    [Fact]
    public void mutated_datagrams_never_escape_the_socket_or_deliver_a_corrupt_message()
    {
        var random = new Random(20240613);
        var receiver = new FakeBackendUdpSocket("FUZZ");
        var sender = new FakeBackendUdpSocket("SENDER");
        var mutations = Enum.GetValues<Mutation>();
        var clock = Stopwatch.StartNew();
        var earlierMessages = new HashSet<string>();
        int unmutatedRounds = 0, deliveredIntact = 0, undetectable = 0;
        List<byte[]> previous = frame([]);

        for (int round = 0; round < 3000; round++)
        {
            var message = pattern(random.Next(0, 3100), seed: round);
            sender.sent.Clear();
            sender.send(message, message.Length, peerB, "fuzz");
            var datagrams = sender.sent.ConvertAll(entry => entry.datagram);
            int target = random.Next(datagrams.Count);
            var mutation = mutations[random.Next(mutations.Length)];
            var mutatedPart = mutate(datagrams[target], mutation, random, previous);
            datagrams[target] = mutatedPart;
            previous = sender.sent.ConvertAll(entry => entry.datagram);

            receiver.injectAll(datagrams.OrderBy(_ => random.Next()));
            if (random.Next(4) == 0) receiver.inject(randomBytes(random), peerB);
            var delivered = receiver.receive();

            if (mutation == Mutation.none)
            {
                unmutatedRounds++;
                Assert.Equal([message], delivered);
            }
            foreach (var data in delivered)
            {
                if (data.AsSpan().SequenceEqual(message))
                {
                    deliveredIntact++;
                }
                else if (!earlierMessages.Contains(Convert.ToHexString(data)))
                {
                    // A part of an earlier message put in place of one of this message's parts can bring that earlier
                    // message back whole; that is a replay, not a corrupt message. Anything else must have come
                    // from a mutated part that still passes its hash check, which no reader of this format can tell
                    // from a real part.
                    Assert.Equal(UdpDatagramFault.none, UdpDatagramFormat.tryRead(mutatedPart, out var header));
                    Assert.Equal(header.partHash, UdpSocket.getByteIntHash(mutatedPart.AsSpan(header.payloadOffset, header.payloadLength)));
                    undetectable++;
                }
            }
            Assert.True(delivered.Count <= 2, $"round {round}: {delivered.Count} messages from one");
            earlierMessages.Add(Convert.ToHexString(message));
            // Leftovers of this round expire before the next one.
            receiver.now += UdpSocket.messagePartsExpirationDuration + 1;
        }

        Assert.InRange(deliveredIntact, unmutatedRounds, 3000);
        Assert.InRange(undetectable, 0, 3);
        Assert.All(log.errors, line => Assert.True(line.StartsWith("Received byte hash does not match", StringComparison.Ordinal) || line.StartsWith("UTF8 [", StringComparison.Ordinal), line));
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), "the fuzz run took " + clock.Elapsed);
    }

    private static byte[] mutate(byte[] datagram, Mutation mutation, Random random, List<byte[]> previous)
    {
        var copy = (byte[])datagram.Clone();
        switch (mutation)
        {
            case Mutation.flipBit:
                copy[random.Next(copy.Length)] ^= (byte)(1 << random.Next(8));
                return copy;
            case Mutation.setByte:
                copy[random.Next(Math.Min(copy.Length, 14))] = (byte)random.Next(256);
                return copy;
            case Mutation.cut:
                return copy[..random.Next(copy.Length)];
            case Mutation.extend:
                return [.. copy, .. randomBytes(random, 1, 8)];
            case Mutation.randomBytes:
                return randomBytes(random);
            case Mutation.empty:
                return [];
            case Mutation.swapWithOtherMessage:
                return previous[random.Next(previous.Count)];
            default:
                return copy;
        }
    }

    private static byte[] randomBytes(Random random, int min = 0, int max = 1100)
    {
        var bytes = new byte[random.Next(min, max)];
        random.NextBytes(bytes);
        return bytes;
    }
}
