using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Platform;

/// <summary>
/// A classic socket filter that the system runs on every datagram before it queues it for the socket: it refuses
/// what can never read as one framed part (<see cref="UdpDatagramFormat.tryRead"/>): too short for a header, a
/// parts count of 0 or of a byte no count character starts with, or a payload length that is not the rest of the
/// datagram. A flood of empty or random datagrams then neither fills the socket's buffer over a player's datagrams
/// nor costs a read; datagrams that are framed still pass, for the source filter and the framing to judge (the
/// filter does not compare a part index with its count). Linux only.
/// </summary>
public static class MalformedDatagramSocketFilter
{
    private const int socketLevel = 1;
    private const int attachFilterOption = 26;

    /// <summary>The system's filter sees each datagram from its UDP header on: the datagram's own bytes start here.</summary>
    internal const int udpHeaderLength = 8;

    /// <summary>One instruction of a classic filter program (struct sock_filter).</summary>
    [StructLayout(LayoutKind.Sequential)]
    internal readonly struct Instruction(ushort code, byte jumpIfTrue, byte jumpIfFalse, uint operand)
    {
        public readonly ushort code = code;
        public readonly byte jumpIfTrue = jumpIfTrue;
        public readonly byte jumpIfFalse = jumpIfFalse;
        public readonly uint operand = operand;
    }

    /// <summary>The program (struct sock_fprog).</summary>
    [StructLayout(LayoutKind.Sequential)]
    private unsafe struct Program
    {
        public ushort length;
        public Instruction* instructions;
    }

    // The instruction codes of the classic filter machine that the program uses.
    internal const ushort loadLength = 0x80, loadLengthIntoIndex = 0x81, loadByte = 0x30, loadIndexFromMemory = 0x61, storeToMemory = 0x02;
    internal const ushort jumpIfEqual = 0x15, jumpIfGreater = 0x25, jumpIfAtLeast = 0x35, jumpIfEqualToIndex = 0x1d;
    internal const ushort add = 0x04, and = 0x54, shiftLeft = 0x64, orIndex = 0x4c, returnValue = 0x06;

    private static readonly Instruction[] instructions = build();

    /// <summary>Attaches the filter to the socket; false where the system has none (not Linux) or refused it.</summary>
    public static unsafe bool attach(Socket socket)
    {
        ArgumentNullException.ThrowIfNull(socket);
        if (!OperatingSystem.IsLinux()) return false;
        fixed (Instruction* code = instructions)
        {
            var fprog = new Program { length = (ushort)instructions.Length, instructions = code };
            try
            {
                socket.SetRawSocketOption(socketLevel, attachFilterOption, new ReadOnlySpan<byte>(&fprog, sizeof(Program)));
                return true;
            }
            catch (SocketException)
            {
                return false;
            }
        }
    }

    /// <summary>The program, for tests that run it as the system does.</summary>
    internal static ReadOnlySpan<Instruction> program => instructions;

    /// <summary>
    /// The checks, by offset from the UDP header: the datagram's byte 8 starts the parts count's character; a count
    /// of one puts the payload length's varint at byte 9, a count of 2 to 127 a one-byte part index there and the
    /// varint at byte 10, a count of 128 to 255 (two bytes) an index of one or two bytes from byte 10 and the varint
    /// after it. The varint's value plus everything before the payload must be the datagram's length.
    /// </summary>
    private static Instruction[] build()
    {
        var code = new ProgramBuilder();
        const int count = udpHeaderLength + 8;
        code.op(loadLength);
        code.jump(jumpIfAtLeast, udpHeaderLength + 10, "count", "drop");
        code.label("count");
        code.op(loadByte, count);
        code.jump(jumpIfEqual, 0, "drop", "count known");
        code.label("count known");
        code.jump(jumpIfAtLeast, 0x80, "two-byte count", "one-byte count");
        code.label("two-byte count");
        code.leadOfCharacterFrom128To255("count continuation");
        code.label("count continuation");
        code.op(loadByte, count + 1);
        code.jump(jumpIfAtLeast, 0xC0, "drop", "count continuation high");
        code.label("count continuation high");
        code.jump(jumpIfAtLeast, 0x80, "long index", "drop");
        code.label("long index");
        code.op(loadByte, count + 2);
        code.jump(jumpIfAtLeast, 0x80, "two-byte index", "length after short index");
        code.label("two-byte index");
        code.leadOfCharacterFrom128To255("length after long index");
        code.label("one-byte count");
        code.jump(jumpIfEqual, 1, "length after count", "part index");
        code.label("part index");
        code.op(loadByte, count + 1);
        // A count below 128 has its index below 128 too: one byte.
        code.jump(jumpIfAtLeast, 0x80, "drop", "length after index");
        code.label("length after count");
        code.payloadLengthAt(count + 1);
        code.label("length after index");
        code.payloadLengthAt(count + 2);
        code.label("length after short index");
        code.payloadLengthAt(count + 3);
        code.label("length after long index");
        code.payloadLengthAt(count + 4);
        code.label("accept");
        code.op(returnValue, uint.MaxValue);
        code.label("drop");
        code.op(returnValue, 0);
        return code.resolve();
    }

    /// <summary>Instructions with jumps to named places, resolved into the forward offsets the system takes.</summary>
    private sealed class ProgramBuilder
    {
        private readonly List<(ushort code, string? whenTrue, string? whenFalse, uint operand)> entries = new();
        private readonly Dictionary<string, int> places = new(StringComparer.Ordinal);

        public void op(ushort code, uint operand = 0) => entries.Add((code, null, null, operand));

        public void jump(ushort code, uint operand, string whenTrue, string whenFalse) => entries.Add((code, whenTrue, whenFalse, operand));

        public void label(string name) => places.Add(name, entries.Count);

        /// <summary>
        /// Goes on at <paramref name="next"/> when the byte loaded is 0xC2 or 0xC3, which start the characters 128 to
        /// 255 (with a continuation byte), else drops: the framing writes no larger character.
        /// </summary>
        public void leadOfCharacterFrom128To255(string next)
        {
            string lead = "lead before " + next;
            jump(jumpIfAtLeast, 0xC2, lead, "drop");
            label(lead);
            jump(jumpIfGreater, 0xC3, "drop", next);
        }

        /// <summary>Accepts when the varint at <paramref name="offset"/> (one or two bytes) closes the datagram exactly, else drops.</summary>
        public void payloadLengthAt(int offset)
        {
            string two = "two-byte length at " + offset, twoSecond = "second length byte at " + offset, one = "one-byte length at " + offset;
            op(loadByte, (uint)offset);
            jump(jumpIfAtLeast, 0x80, two, one);
            label(one);
            op(add, (uint)offset + 1);
            op(loadLengthIntoIndex);
            jump(jumpIfEqualToIndex, 0, "accept", "drop");
            label(two);
            op(and, 0x7F);
            op(storeToMemory);
            op(loadByte, (uint)offset + 1);
            // A third byte would make a length beyond any part.
            jump(jumpIfAtLeast, 0x80, "drop", twoSecond);
            label(twoSecond);
            op(shiftLeft, 7);
            op(loadIndexFromMemory);
            op(orIndex);
            op(add, (uint)offset + 2);
            op(loadLengthIntoIndex);
            jump(jumpIfEqualToIndex, 0, "accept", "drop");
        }

        public Instruction[] resolve()
        {
            var result = new Instruction[entries.Count];
            for (int i = 0; i < entries.Count; i++)
            {
                var (code, whenTrue, whenFalse, operand) = entries[i];
                result[i] = new Instruction(code, offsetTo(whenTrue, i), offsetTo(whenFalse, i), operand);
            }
            return result;
        }

        private byte offsetTo(string? place, int from) => place == null ? (byte)0 : checked((byte)(places[place] - from - 1));
    }
}
