using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using Platform;

namespace NetBench;

/// <summary>
/// A flood of empty and random datagrams from one host at a set rate: several threads, each with a socket of its
/// own (so, a source port of its own), each sending batches with one sendmmsg call on Linux (a plain send a
/// datagram elsewhere). Half the datagrams are empty, half 1 to 48 random bytes; or, framed, every one a framed
/// part of 1 to 30 random bytes, which only the part's hash and what follows refuse.
/// </summary>
public sealed partial class DatagramFlood : IDisposable
{
    /// <summary>Datagrams one system call sends.</summary>
    public const int batchLength = 256;

    private const int maxNoiseLength = 48;

    private readonly Thread[] threads;
    private readonly CancellationTokenSource stop = new();
    private long sent;
    private long failed;

    /// <summary>Datagrams sent so far (the system may still drop them at the receiver).</summary>
    public long sentCount => Interlocked.Read(ref sent);

    /// <summary>Batches the system refused (a full send buffer, say).</summary>
    public long failedBatches => Interlocked.Read(ref failed);

    /// <summary>Starts <paramref name="threadCount"/> senders at <paramref name="datagramsPerSecond"/> in all toward <paramref name="target"/>.</summary>
    public DatagramFlood(IPEndPoint target, double datagramsPerSecond, int threadCount, bool framed = false)
    {
        if (threadCount < 1) throw new ArgumentOutOfRangeException(nameof(threadCount));
        double perThread = datagramsPerSecond / threadCount;
        threads = new Thread[threadCount];
        for (int i = 0; i < threadCount; i++)
        {
            int seed = i;
            threads[i] = new Thread(() => run(target, perThread, seed, framed)) { IsBackground = true, Name = "flood " + i };
            threads[i].Start();
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        foreach (var thread in threads) thread.Join();
        stop.Dispose();
    }

    /// <summary>One batch's datagrams: every other one empty and the rest random bytes, or all of them framed parts.</summary>
    private static byte[][] buildDatagrams(Random random, bool framed)
    {
        var datagrams = new byte[batchLength][];
        var buffer = new byte[maxNoiseLength];
        for (int i = 0; i < batchLength; i++)
        {
            if (framed)
            {
                var payload = new byte[1 + random.Next(30)];
                random.NextBytes(payload);
                datagrams[i] = buffer[..UdpDatagramFormat.write(buffer, random.Next(), random.Next(), 1, 0, payload)];
                continue;
            }
            datagrams[i] = new byte[i % 2 == 0 ? 0 : 1 + random.Next(maxNoiseLength)];
            random.NextBytes(datagrams[i]);
        }
        return datagrams;
    }

    private void run(IPEndPoint target, double rate, int seed, bool framed)
    {
        using var socket = new Socket(target.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
        socket.SendBufferSize = 4 << 20;
        socket.Connect(target);
        byte[][] datagrams = buildDatagrams(new Random(seed), framed);
        using var batch = OperatingSystem.IsLinux() ? new MessageBatch(datagrams, maxNoiseLength) : null;
        var clock = Stopwatch.StartNew();
        long mine = 0;
        while (!stop.IsCancellationRequested)
        {
            // Ahead of the rate: wait for it.
            double due = clock.Elapsed.TotalSeconds * rate;
            if (mine >= due)
            {
                double wait = (mine - due) / rate;
                if (wait > 0.002) Thread.Sleep(TimeSpan.FromSeconds(wait));
                else Thread.SpinWait(100);
                continue;
            }
            int count;
            if (batch != null)
            {
                count = batch.send((int)socket.Handle);
                if (count < 0)
                {
                    Interlocked.Increment(ref failed);
                    Thread.Yield();
                    continue;
                }
            }
            else
            {
                for (count = 0; count < batchLength; count++)
                {
                    try
                    {
                        socket.Send(datagrams[count]);
                    }
                    catch (SocketException)
                    {
                        Interlocked.Increment(ref failed);
                        break;
                    }
                }
            }
            mine += count;
            Interlocked.Add(ref sent, count);
        }
    }

    /// <summary>The messages of one sendmmsg call, in memory of their own.</summary>
    private sealed unsafe class MessageBatch : IDisposable
    {
        private readonly int count;
        private readonly MultipleMessageHeader* headers;
        private readonly IntPtr vectors;
        private readonly IntPtr payload;

        public MessageBatch(byte[][] datagrams, int maxPayload)
        {
            int length = datagrams.Length;
            count = length;
            headers = (MultipleMessageHeader*)NativeMemory.AllocZeroed((nuint)(length * sizeof(MultipleMessageHeader)));
            int vectorSize = Marshal.SizeOf<IoVector>();
            vectors = Marshal.AllocHGlobal(vectorSize * length);
            payload = Marshal.AllocHGlobal(maxPayload * length);
            for (int i = 0; i < length; i++)
            {
                Marshal.Copy(datagrams[i], 0, payload + i * maxPayload, datagrams[i].Length);
                var vector = new IoVector { baseAddress = payload + i * maxPayload, length = (nuint)datagrams[i].Length };
                Marshal.StructureToPtr(vector, vectors + i * vectorSize, false);
                headers[i].header.vectors = vectors + i * vectorSize;
                headers[i].header.vectorCount = 1;
            }
        }

        /// <summary>The datagrams sent, or -1 when the call failed; the socket is connected, so no message names an address.</summary>
        public int send(int descriptor) => sendmmsg(descriptor, headers, (uint)count, 0);

        public void Dispose()
        {
            NativeMemory.Free(headers);
            Marshal.FreeHGlobal(vectors);
            Marshal.FreeHGlobal(payload);
        }
    }

    [LibraryImport("libc", SetLastError = true)]
    private static unsafe partial int sendmmsg(int descriptor, MultipleMessageHeader* messages, uint count, int flags);
}
