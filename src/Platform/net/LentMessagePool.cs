namespace Platform;

/// <summary>
/// Spare instances of one message class into which a messenger reads received messages whose handler only borrows
/// them. An instance goes back once the messenger is done with it: after its handler returned, or after its channel
/// moved past it when it was held back. The spares are capped, so a flood of one class leaves at most
/// <see cref="maxSpareInstances"/> of them behind; what a channel holds back is bounded by the messenger.
/// </summary>
internal sealed class LentMessagePool
{
    public const int maxSpareInstances = 32;

    private readonly Func<UdpMessage> create;
    private readonly Stack<UdpMessage> spares = new(maxSpareInstances);

    public LentMessagePool(Func<UdpMessage> create) => this.create = create;

    public int spareCount => spares.Count;

    public UdpMessage rent() => spares.TryPop(out var message) ? message : create();

    public void giveBack(UdpMessage message)
    {
        if (spares.Count < maxSpareInstances) spares.Push(message);
    }
}
