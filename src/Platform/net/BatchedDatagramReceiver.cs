using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Platform;

/// <summary>
/// Receives up to <see cref="batchLength"/> datagrams from a non-blocking socket in one system call (recvmmsg of
/// 64-bit Linux), so that a receive thread keeps up with a flood at a fraction of the cost of one call a datagram.
/// The buffers are the receiver's own and hold the datagrams until the next call. A datagram larger than a buffer
/// arrives cut to the buffer's length, which the framing socket counts as oversized.
/// </summary>
internal sealed unsafe partial class BatchedDatagramReceiver : IDisposable
{
    public const int batchLength = 64;

    /// <summary>Room for any socket address (struct sockaddr_storage).</summary>
    private const int addressCapacity = 128;

    private const int wouldBlockError = 11;
    private const int interruptedError = 4;
    private const int connectionRefusedError = 111;

    private readonly byte[][] buffers = new byte[batchLength][];
    private readonly MultipleMessageHeader* headers;
    private readonly IoVector* vectors;
    private readonly byte* addresses;
    private bool isDisposed;

    /// <summary>Whether this system can receive in batches; elsewhere a receive thread takes one datagram a call.</summary>
    public static bool isSupported => OperatingSystem.IsLinux() && Environment.Is64BitProcess;

    public BatchedDatagramReceiver()
    {
        headers = (MultipleMessageHeader*)NativeMemory.AllocZeroed((nuint)(batchLength * sizeof(MultipleMessageHeader)));
        vectors = (IoVector*)NativeMemory.AllocZeroed((nuint)(batchLength * sizeof(IoVector)));
        addresses = (byte*)NativeMemory.AllocZeroed((nuint)(batchLength * addressCapacity));
        for (int i = 0; i < batchLength; i++)
        {
            // On the pinned heap: the system writes into them while no managed code runs.
            buffers[i] = GC.AllocateArray<byte>(ReceivedUdpDataPool.bufferLength, pinned: true);
            vectors[i].baseAddress = Marshal.UnsafeAddrOfPinnedArrayElement(buffers[i], 0);
            vectors[i].length = (nuint)ReceivedUdpDataPool.bufferLength;
        }
    }

    /// <summary>
    /// Takes what is waiting, at most <see cref="batchLength"/> datagrams: their count, 0 when nothing was waiting
    /// (or the call was interrupted, or a reset from an earlier send came instead). Throws
    /// <see cref="ObjectDisposedException"/> once the socket closed and <see cref="SocketException"/> on other failures.
    /// </summary>
    public int receive(Socket socket)
    {
        var handle = socket.SafeHandle;
        bool added = false;
        int count;
        int error = 0;
        try
        {
            handle.DangerousAddRef(ref added);
            for (int i = 0; i < batchLength; i++)
            {
                headers[i].header.name = (IntPtr)(addresses + i * addressCapacity);
                headers[i].header.nameLength = addressCapacity;
                headers[i].header.vectors = (IntPtr)(vectors + i);
                headers[i].header.vectorCount = 1;
                headers[i].header.flags = 0;
            }
            count = recvmmsg((int)handle.DangerousGetHandle(), headers, batchLength, 0, IntPtr.Zero);
            if (count < 0) error = Marshal.GetLastPInvokeError();
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
        if (count >= 0) return count;
        if (error is wouldBlockError or interruptedError or connectionRefusedError) return 0;
        throw new SocketException(error);
    }

    /// <summary>The bytes of datagram <paramref name="index"/> of the last batch.</summary>
    public ReadOnlySpan<byte> datagram(int index) => buffers[index].AsSpan(0, (int)Math.Min(headers[index].length, (uint)ReceivedUdpDataPool.bufferLength));

    /// <summary>Writes the sender of datagram <paramref name="index"/> of the last batch into <paramref name="address"/>.</summary>
    public void copySender(int index, SocketAddress address)
    {
        int size = (int)Math.Min(headers[index].header.nameLength, (uint)Math.Min(addressCapacity, address.Buffer.Length));
        new ReadOnlySpan<byte>(addresses + index * addressCapacity, size).CopyTo(address.Buffer.Span);
        address.Size = size;
    }

    public void Dispose()
    {
        if (isDisposed) return;
        isDisposed = true;
        NativeMemory.Free(headers);
        NativeMemory.Free(vectors);
        NativeMemory.Free(addresses);
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int recvmmsg(int descriptor, MultipleMessageHeader* messages, uint count, int flags, IntPtr timeout);
}
