namespace Platform;

/// <summary>
/// Simulated packet loss and latency for a socket, consulted on every send and receive. Drop chances are
/// probabilities from 0 to 1, delays are seconds. This base class simulates nothing.
/// </summary>
public class FakeNetworkConditions
{
    public virtual float send_randomPacketDropChance() => 0f;

    public virtual float send_maxRandomDelaySeconds() => 0f;

    public virtual float send_minRandomDelaySeconds() => 0f;

    public virtual float receive_randomPacketDropChance() => 0f;

    public virtual float receive_maxRandomDelaySeconds() => 0f;

    public virtual float receive_minRandomDelaySeconds() => 0f;
}
