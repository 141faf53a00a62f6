using System.Net;
using System.Net.Sockets;
using static Platform.MalformedDatagramSocketFilter;
using static Platform.Tests.Net.Loopback;

namespace Platform.Tests.Net;

public sealed class MalformedDatagramSocketFilterTests : IDisposable
{
    private readonly NetLogCapture log = new();

    public void Dispose() => log.Dispose();

    /// <summary>The program run as the system runs a classic socket filter, on the datagram behind a UDP header.</summary>
    private static bool admits(ReadOnlySpan<byte> datagram)
    {
        var packet = new byte[udpHeaderLength + datagram.Length];
        datagram.CopyTo(packet.AsSpan(udpHeaderLength));
        uint accumulator = 0, index = 0, memory = 0;
        var code = program;
        for (int pc = 0; pc < code.Length; pc++)
        {
            var instruction = code[pc];
            uint k = instruction.operand;
            bool? jump = null;
            switch (instruction.code)
            {
                case loadLength: accumulator = (uint)packet.Length; break;
                case loadLengthIntoIndex: index = (uint)packet.Length; break;
                case loadByte:
                    // A load past the end ends the program with 0: dropped.
                    if (k >= packet.Length) return false;
                    accumulator = packet[k];
                    break;
                case loadIndexFromMemory: index = memory; break;
                case storeToMemory: memory = accumulator; break;
                case jumpIfEqual: jump = accumulator == k; break;
                case jumpIfGreater: jump = accumulator > k; break;
                case jumpIfAtLeast: jump = accumulator >= k; break;
                case jumpIfEqualToIndex: jump = accumulator == index; break;
                case add: accumulator += k; break;
                case and: accumulator &= k; break;
                case shiftLeft: accumulator <<= (int)k; break;
                case orIndex: accumulator |= index; break;
                case returnValue: return k != 0;
                default: throw new InvalidOperationException("unknown instruction " + instruction.code);
            }
            if (jump is bool taken) pc += taken ? instruction.jumpIfTrue : instruction.jumpIfFalse;
        }
        throw new InvalidOperationException("the program ran off its end");
    }

    private static byte[] hex(string text) => Convert.FromHexString(text.Replace(" ", "", StringComparison.Ordinal));

    // Index and hash (8 bytes), the count, the index past one part, the varint length, the payload.
    [Theory]
    [InlineData("", false)]
    [InlineData("01 00 00 00 00 00 00 00 01", false)]
    [InlineData("01 00 00 00 00 00 00 00 01 00", true)]
    [InlineData("01 00 00 00 21 4E 00 00 01 02 01 02", true)]
    [InlineData("01 00 00 00 21 4E 00 00 01 03 01 02", false)]
    [InlineData("01 00 00 00 21 4E 00 00 01 01 01 02", false)]
    [InlineData("01 00 00 00 21 4E 00 00 00 02 01 02", false)]
    [InlineData("01 00 00 00 21 4E 00 00 02 01 02 01 02", true)]
    [InlineData("01 00 00 00 21 4E 00 00 02 81 02 01 02", false)]
    // 200 parts (C3 88), with the index 5 and with the index 130 (C2 82); a continuation byte out of range; 0xC4
    // starts no count of 255 or fewer.
    [InlineData("01 00 00 00 21 4E 00 00 C3 88 05 02 01 02", true)]
    [InlineData("01 00 00 00 21 4E 00 00 C3 88 C2 82 02 01 02", true)]
    [InlineData("01 00 00 00 21 4E 00 00 C3 88 C2 82 03 01 02", false)]
    [InlineData("01 00 00 00 21 4E 00 00 C3 C8 05 02 01 02", false)]
    [InlineData("01 00 00 00 21 4E 00 00 C4 88 05 02 01 02", false)]
    [InlineData("01 00 00 00 21 4E 00 00 80 02 01 02", false)]
    // A 2-byte length (0x81 0x01 = 129) that does not close the datagram, and a third length byte.
    [InlineData("01 00 00 00 21 4E 00 00 01 81 01 01 02", false)]
    [InlineData("01 00 00 00 21 4E 00 00 01 81 81 01 01 02", false)]
    public void the_program_refuses_what_cannot_be_a_framed_part(string datagram, bool expected)
    {
        Assert.Equal(expected, admits(hex(datagram)));
    }

    [Fact]
    public void every_part_the_socket_frames_passes_and_random_bytes_seldom_do()
    {
        // Every payload length of a part, framed as the socket frames them: alone, as part 1 of 3, and as parts of
        // a message of 255 parts, below and above index 128.
        var datagram = new byte[UdpDatagramFormat.maxDatagramLength];
        for (int length = 0; length <= UdpDatagramFormat.maxPartLength; length++)
        {
            var payload = new byte[length];
            foreach (var (count, index) in new[] { (1, 0), (3, 1), (255, 5), (255, 200) })
                Assert.True(admits(datagram.AsSpan(0, UdpDatagramFormat.write(datagram, 7, 99, count, index, payload))), $"part {index} of {count}, {length} B");
        }

        // The flood's own mix: empty datagrams and 1 to 48 random bytes. Whatever the framing reads must pass.
        var random = new Random(5);
        int admitted = 0;
        for (int i = 0; i < 100_000; i++)
        {
            var bytes = new byte[i % 2 == 0 ? 0 : 1 + random.Next(48)];
            random.NextBytes(bytes);
            bool passes = admits(bytes);
            if (UdpDatagramFormat.tryRead(bytes, out _) == UdpDatagramFault.none) Assert.True(passes, Convert.ToHexString(bytes));
            if (passes) admitted++;
        }
        Assert.InRange(admitted, 0, 200);
    }

    // On an IPv4 socket, and on a dual-stack one that IPv4 peers reach.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void attached_to_a_socket_the_system_drops_empty_and_random_datagrams_before_they_are_read(bool dualStack)
    {
        if (!OperatingSystem.IsLinux()) return;
        var receiver = new NativeUdpSocket("RECEIVER", dualStack);
        try
        {
            Assert.True(receiver.bind(dualStack ? null : IPAddress.Loopback, 0));
            Assert.True(receiver.refuseMalformedDatagramsInTheSystem());
            receiver.startReceiveThread();
            using var raw = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            var random = new Random(3);
            for (int i = 0; i < 200; i++)
            {
                var junk = new byte[i % 2 == 0 ? 0 : 1 + random.Next(48)];
                random.NextBytes(junk);
                // Those the program refuses: none of them may reach the framing.
                if (admits(junk)) continue;
                raw.SendTo(junk, endpointOf(receiver));
            }
            var sender = bound(Backend.native, "SENDER");
            try
            {
                sender.send(numbered(1, 5), 5, endpointOf(receiver), "framed");
                sender.send(numbered(2, 3000), 3000, endpointOf(receiver), "framed in three parts");
                var arrived = receive(receiver, 2);
                Assert.Equal([numbered(1, 5), numbered(2, 3000)], arrived.Select(message => message.data));
                Thread.Sleep(50);
                Assert.Empty(receiver.consumePendingMessages());
                Assert.Equal(0, receiver.receiveStats.totalDroppedDatagrams);
            }
            finally
            {
                sender.close();
            }
        }
        finally
        {
            receiver.close();
        }
    }
}
