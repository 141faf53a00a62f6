using System.Buffers;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Platform;

/// <summary>
/// The receive loop and the sends of an asynchronous back-end. Datagrams are received on pool threads into one
/// reused buffer, copied into a pooled record of the owning socket and queued in a bounded
/// <see cref="ReceivedDatagramQueue"/> the main thread takes whole, so a datagram costs no allocation once the pool
/// and the queue have grown.
/// Sends copy the datagram into a pooled array that goes back to the pool when the send completes.
/// </summary>
internal sealed class AsyncDatagramChannel
{
    private readonly UdpSocket owner;

    /// <summary>The lock a received datagram is admitted under, which the owning back-end also takes to close.</summary>
    public readonly object gate = new();
    private readonly Socket socket;
    private readonly string ownerName;
    private readonly string closedLine;
    // One byte more than the largest datagram, so that a larger one shows as oversized instead of as a
    // valid-looking truncated datagram.
    private readonly byte[] buffer = new byte[ReceivedUdpDataPool.bufferLength];
    private readonly RemoteEndpointCache endpoints;
    private readonly SocketAddress receiveAddress;
    private readonly ReceivedDatagramQueue pending = new();

    public PendingDatagramLimits pendingLimits => pending.limits;

    /// <summary>Called under the channel's lock with each datagram's length and sender, before it is queued.</summary>
    public Action<int, IPEndPoint>? onReceived;
    /// <summary>Called once per completed send with the bytes sent, on the thread that completed it.</summary>
    public Action<int>? onSendCompleted;
    /// <summary>The line logged at the first send, formatted with its length and endpoint.</summary>
    public string firstSendFormat = "{0}, {1}";
    /// <summary>The line logged when a send completes after the socket closed; none when null.</summary>
    public string? sendClosedLine;
    /// <summary>Where the first send went, once there was one.</summary>
    public IPEndPoint? firstSendEndpoint { get; private set; }

    /// <param name="ownerName">The back-end's name at the start of its error lines.</param>
    /// <param name="closedLine">The line logged when the receive loop ends because the socket closed.</param>
    public AsyncDatagramChannel(UdpSocket owner, Socket socket, string ownerName, string closedLine)
    {
        this.owner = owner;
        this.socket = socket;
        this.ownerName = ownerName;
        this.closedLine = closedLine;
        endpoints = new RemoteEndpointCache(socket.AddressFamily);
        receiveAddress = endpoints.newReceiveAddress();
    }

    public void startReceiving() => _ = receiveLoop();

    private async Task receiveLoop()
    {
        while (true)
        {
            int length;
            try
            {
                length = await socket.ReceiveFromAsync(buffer, SocketFlags.None, receiveAddress).ConfigureAwait(false);
            }
            catch (Exception e) when (owner.isClosed || e is ObjectDisposedException)
            {
                NetLog.info(closedLine);
                return;
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.MessageSize)
            {
                Interlocked.Increment(ref owner.receiveStats.oversizedDatagrams);
                continue;
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionReset)
            {
                // An earlier send reached a closed port; the socket itself is fine.
                continue;
            }
            catch (Exception e)
            {
                NetLog.error(ownerName + ": receiving stopped after an error: " + e.Message);
                return;
            }

            lock (gate)
            {
                if (owner.isClosed)
                {
                    NetLog.info(closedLine);
                    return;
                }
                if (!pending.hasRoomFor(buffer.Length))
                {
                    Interlocked.Increment(ref owner.receiveStats.droppedPendingDatagrams);
                    continue;
                }
                endpoints.resolveReceived(receiveAddress, out var sender, out var key);
                if (owner.sourceFilter is { } filter && !filter.admit(sender.Address, key)) continue;
                onReceived?.Invoke(length, sender);
                if (!pending.tryAdd(owner.datagramPool.rent(sender, key, false, buffer.AsSpan(0, length))))
                    Interlocked.Increment(ref owner.receiveStats.droppedPendingDatagrams);
            }
        }
    }

    /// <summary>Takes the queued datagrams; the list returned stays valid until the next call.</summary>
    public List<ReceivedUdpData> takePending() => pending.takeAll();

    /// <summary>Forgets the queued datagrams and refuses later ones; called when the owner closes.</summary>
    public void clearPending() => pending.close();

    public void send(byte[] data, int length, IPEndPoint remoteEndPoint)
    {
        if (firstSendEndpoint == null)
        {
            firstSendEndpoint = remoteEndPoint;
            NetLog.info(string.Format(CultureInfo.InvariantCulture, firstSendFormat, length, remoteEndPoint));
        }
        if (owner.isClosed) return;
        var address = endpoints.sendAddressFor(remoteEndPoint);
        var copy = ArrayPool<byte>.Shared.Rent(length);
        data.AsSpan(0, length).CopyTo(copy);
        _ = completeSend(socket.SendToAsync(copy.AsMemory(0, length), SocketFlags.None, address), copy);
    }

    private void logSendClosed()
    {
        if (sendClosedLine != null) NetLog.info(sendClosedLine);
    }

    private async ValueTask completeSend(ValueTask<int> sending, byte[] copy)
    {
        try
        {
            int sent = await sending.ConfigureAwait(false);
            if (owner.isClosed && sendClosedLine != null) NetLog.info(sendClosedLine);
            else onSendCompleted?.Invoke(sent);
        }
        catch (Exception e) when (!owner.isClosed && e is not ObjectDisposedException)
        {
            NetLog.error(ownerName + ": send failed: " + e.Message);
        }
        catch (Exception)
        {
            // The socket closed while the send was under way.
            logSendClosed();
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(copy);
        }
    }
}
