using System.Globalization;
using System.Net;

namespace Platform;

/// <summary>
/// The datagram socket under all realtime traffic. A message of up to 255 parts is cut into parts of at most
/// 1016 bytes, each framed with the message index, a hash of the part and the part count and index, and handed to
/// the back-end that owns the operating-system socket. Received datagrams are checked, reassembled per remote
/// endpoint and returned as whole messages. Loss and latency can be simulated in both directions.
/// Everything here runs on the main thread; back-ends hand over datagrams received elsewhere under their own lock.
/// </summary>
public abstract partial class UdpSocket : IDisposable
{
    public const int maxPacketLength = 1024;
    public const int maxPacketSplitOverhead = 8;
    public const double messagePartsExpirationDuration = 30.0;

    /// <summary>Incomplete messages one remote endpoint may have at a time; the oldest gives way to a new one.</summary>
    public const int maxIncompleteMessagesPerConnection = 64;
    /// <summary>Bytes the incomplete messages of one remote endpoint may hold; four times the largest message.</summary>
    public const int maxIncompleteBytesPerConnection = 4 * UdpMessageParts.largestStoredBytes;
    /// <summary>Incomplete messages all remote endpoints together may have; the oldest of all gives way to a new one.</summary>
    public const int maxIncompleteMessages = 4096;
    /// <summary>Bytes the incomplete messages of all endpoints may hold together; the oldest of all give way.</summary>
    public const long maxIncompleteBytes = 32L << 20;
    /// <summary>
    /// Remote endpoints tracked at once. Past it a whole message from a new endpoint is still delivered, but the
    /// parts of a split one are dropped until an endpoint times out.
    /// </summary>
    public const int maxConnections = 16384;

    [Engine.ProcessWide("a count the process as a whole keeps, for its diagnostics")]
    private static int _intHashMismatchCount;

    public static int intHashMismatchCount => Volatile.Read(ref _intHashMismatchCount);

    private volatile bool _isClosed;

    /// <summary>Set by the back-end's <see cref="close"/>; a closed socket sends nothing.</summary>
    public bool isClosed
    {
        get => _isClosed;
        protected set => _isClosed = value;
    }

    public readonly string debugName;
    internal readonly Dictionary<string, UdpConnection> connectionsByRemoteKey = new();
    /// <summary>The simulated conditions; the owner may replace them before binding.</summary>
    public FakeNetworkConditions fakeNetworkConditions = new();
    public long receivedBytesCount { get; private set; }
    public long sentBytesCount { get; private set; }
    public int nextSendMessageIndex { get; private set; } = 1;
    public NetworkMetrics networkMetrics { get; } = new();
    public UdpReceiveStats receiveStats { get; } = new();

    /// <summary>
    /// The host's filter of senders, which the back-end asks before it copies a datagram (<see cref="DatagramSourceFilter"/>);
    /// none by default.
    /// </summary>
    public volatile DatagramSourceFilter? sourceFilter;
    public float connectionTimeoutDuration = 120f;
    private List<ReceivedUdpData> pendingConsumedMessages = new();
    private readonly List<DelayedSend> delayedSends = new();
    private readonly List<DelayedReceive> delayedReceives = new();
    private readonly byte[] sendStaticBuffer = new byte[32768];
    private readonly List<ArraySegment<byte>> sendParts = new();

    /// <summary>The process time in seconds; tests put a clock of their own here.</summary>
    internal Func<double> clock = static () => ProcessTime.seconds;

    /// <summary>The uniform random source of the simulated conditions.</summary>
    internal Random fakeNetworkRandom = new(Environment.TickCount);

    protected UdpSocket(string debugName)
    {
        this.debugName = debugName;
    }

    public abstract void close();

    /// <summary>Closes the back-end's system socket, as <see cref="close"/> does.</summary>
    public void Dispose() => close();

    /// <summary>Binds to <paramref name="ipAddress"/> (any local address when absent) and the port; true when bound.</summary>
    public abstract bool bind(IPAddress? ipAddress, int port);

    /// <summary>
    /// The raw datagrams received since the last call, each with sender, data and remote key, in arrival order.
    /// The list belongs to the back-end and may be reused at its next call. The records are taken over by the framing
    /// socket, which hands those rented from <see cref="datagramPool"/> back when it is done with them.
    /// </summary>
    protected abstract List<ReceivedUdpData> consumePendingMessagesImplementation();

    /// <summary>Sends the first <paramref name="length"/> bytes as one datagram; <paramref name="data"/> may be the shared send buffer.</summary>
    protected abstract void sendImplementation(byte[] data, long length, IPEndPoint remoteEndPoint);

    /// <summary>The local endpoint the socket is bound to, or null before binding and after closing.</summary>
    public abstract IPEndPoint? localEndPoint { get; }

    /// <summary>
    /// Sends the first <paramref name="dataLength"/> bytes of <paramref name="data"/> as one message. Returns the
    /// framed bytes produced, parts dropped by the simulated conditions included; 0 when the socket is closed.
    /// </summary>
    public SendResult send(byte[] data, int dataLength, IPEndPoint remoteEndPoint, string debugInfo)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(remoteEndPoint);
        if ((uint)dataLength > (uint)data.Length)
            throw new ArgumentOutOfRangeException(nameof(dataLength), dataLength.ToString(CultureInfo.InvariantCulture), "UdpSocket.send: length outside the data (" + debugInfo + ")");
        if (isClosed) return new SendResult(0);

        int messageIndex = nextSendMessageIndex++;
        var parts = sendParts;
        splitByLength(data, dataLength, UdpDatagramFormat.maxPartLength, parts);
        int partsCount = parts.Count;
        if (partsCount > UdpDatagramFormat.maxPartsCount)
        {
            parts.Clear();
            throw new ArgumentException("UDP message was too large to fit under max number of parts, parts required: " + partsCount.ToString(CultureInfo.InvariantCulture));
        }

        if (partsCount == 1) networkMetrics.updateUnpartitionedPacketMetrics(parts[0].Count);
        else networkMetrics.updatePacketPartitionMetrics(partsCount, parts[partsCount - 1].Count, UdpDatagramFormat.maxPartLength);

        double now = clock();
        int total = 0;
        for (int partIndex = 0; partIndex < partsCount; partIndex++)
        {
            var part = parts[partIndex];
            int length = UdpDatagramFormat.write(sendStaticBuffer, messageIndex, getByteIntHash(part), partsCount, partIndex, part);
            sentBytesCount += length;
            total += length;
            sendWithConditions(length, remoteEndPoint, now);
        }
        parts.Clear();
        networkMetrics.updateBytesSent(total);
        return new SendResult(total);
    }

    private void sendWithConditions(int length, IPEndPoint remoteEndPoint, double now)
    {
        var conditions = fakeNetworkConditions;
        float dropChance = conditions.send_randomPacketDropChance();
        if (dropChance >= 0.00001f && nextRandom() <= dropChance) return;
        float maxDelay = conditions.send_maxRandomDelaySeconds();
        if (maxDelay < 0.00001f)
        {
            sendImplementation(sendStaticBuffer, length, remoteEndPoint);
            return;
        }
        float minDelay = conditions.send_minRandomDelaySeconds();
        double delay = minDelay + (maxDelay - minDelay) * Math.Clamp(nextRandom(), 0.0, 1.0);
        delayedSends.Add(new DelayedSend(sendStaticBuffer.AsSpan(0, length).ToArray(), remoteEndPoint, now + delay));
    }

    /// <summary>A uniform draw from 0 to 1, both ends included.</summary>
    private double nextRandom() => fakeNetworkRandom.Next(int.MaxValue) / (double)(int.MaxValue - 1);

    /// <summary>Cuts the first <paramref name="dataLength"/> bytes into slices of at most <paramref name="maxPartSize"/>, without copying.</summary>
    public static List<ArraySegment<byte>> splitByLength(byte[] data, int dataLength, int maxPartSize)
    {
        var parts = new List<ArraySegment<byte>>();
        splitByLength(data, dataLength, maxPartSize, parts);
        return parts;
    }

    private static void splitByLength(byte[] data, int dataLength, int maxPartSize, List<ArraySegment<byte>> parts)
    {
        if (maxPartSize < 1) throw new ArgumentOutOfRangeException(nameof(maxPartSize), maxPartSize.ToString(CultureInfo.InvariantCulture), "splitByLength needs a part size of at least 1");
        if (dataLength <= maxPartSize)
        {
            parts.Add(new ArraySegment<byte>(data, 0, dataLength));
            return;
        }
        for (int position = 0; position < dataLength; position += maxPartSize)
            parts.Add(new ArraySegment<byte>(data, position, Math.Min(dataLength - position, maxPartSize)));
    }

    /// <summary>
    /// The part hash: for each byte b at position j, add (b × 10000) ÷ (j + 1), truncated, then -b for odd b or +b
    /// for even b, wrapping at 32 bits.
    /// </summary>
    public static int getByteIntHash(ReadOnlySpan<byte> slice)
    {
        int hash = 0;
        var reciprocals = hashReciprocals;
        int fast = Math.Min(slice.Length, reciprocals.Length);
        for (int j = 0; j < fast; j++)
        {
            int b = slice[j];
            int quotient = (int)((ulong)(b * 10000) * reciprocals[j] >> 32);
            hash = unchecked(hash + quotient + signedByParity(b));
        }
        for (int j = fast; j < slice.Length; j++)
        {
            int b = slice[j];
            hash = unchecked(hash + b * 10000 / (j + 1) + signedByParity(b));
        }
        return hash;
    }

    /// <summary>-b for odd b, +b for even b, without a branch (random bytes would defeat the predictor).</summary>
    private static int signedByParity(int b)
    {
        int sign = -(b & 1);
        return (b ^ sign) - sign;
    }

    /// <summary>
    /// ceil(2^32 / (j + 1)) for every position of a full part. For a numerator below 2^22 (b × 10000 is at most
    /// 2550000) and a divisor below 2^10, (n × reciprocal) >> 32 is exactly n ÷ (j + 1), and a multiplication is
    /// several times cheaper than a division.
    /// </summary>
    private static readonly ulong[] hashReciprocals = createHashReciprocals(UdpDatagramFormat.maxPartLength);

    private static ulong[] createHashReciprocals(int count)
    {
        var reciprocals = new ulong[count];
        for (int j = 0; j < count; j++) reciprocals[j] = ((1UL << 32) + (ulong)j) / (ulong)(j + 1);
        return reciprocals;
    }

    /// <summary>True when the part's hash equals the received one; otherwise counts and logs the mismatch.</summary>
    public static bool checkByteHashes(int receivedByteIntHash, int partIndex, ArraySegment<byte> part, int totalPartsCount, int messageIndex, string debugName)
    {
        int calculatedByteIntHash = getByteIntHash(part);
        if (calculatedByteIntHash == receivedByteIntHash) return true;
        Interlocked.Increment(ref _intHashMismatchCount);
        logHashMismatch(receivedByteIntHash, calculatedByteIntHash, partIndex, part, totalPartsCount, messageIndex, debugName);
        return false;
    }

    /// <summary>The bytes of a part whose hash does not match that its log line shows.</summary>
    public const int loggedPartBytes = 24;

    private static void logHashMismatch(int receivedByteIntHash, int calculatedByteIntHash, int partIndex, ArraySegment<byte> part, int totalPartsCount, int messageIndex, string debugName)
    {
        var invariant = CultureInfo.InvariantCulture;
        NetLog.error(string.Format(invariant,
            "Received byte hash does not match calculated byte hash [{0}/{1}]: receivedByteIntHash = {2}, calculatedByteIntHash = {3}, received length = {4}, position = {5}, totalPartsCount = {6}, {7}",
            messageIndex, partIndex, receivedByteIntHash, calculatedByteIntHash, part.Count, part.Offset, totalPartsCount, debugName));
        // The start of the part, never all of it: a peer's bytes cost the log a few dozen characters at most.
        string shown = Convert.ToBase64String(part.AsSpan(0, Math.Min(part.Count, loggedPartBytes)));
        if (part.Count > loggedPartBytes) shown += "... (" + part.Count.ToString(invariant) + " bytes)";
        NetLog.error(string.Format(invariant, "UTF8 [{0}/{1}]: {2}, {3}", messageIndex, partIndex, shown, debugName));
    }

    /// <summary>The arrays joined in order into one new array.</summary>
    public static byte[] combineArrays(byte[][] arrays)
    {
        int total = 0;
        foreach (var array in arrays) total += array.Length;
        var result = new byte[total];
        int position = 0;
        foreach (var array in arrays)
        {
            array.CopyTo(result, position);
            position += array.Length;
        }
        return result;
    }

    public static void debugLog(string text) => NetLog.info(text);
}
