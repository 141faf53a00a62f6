using Engine;

namespace Platform;

/// <summary>What the game's globals tell the messengers of one world: a server's match and a client each have theirs.</summary>
public sealed class MessengerSettings
{
    /// <summary>The settings of the world this thread runs in.</summary>
    public static MessengerSettings current => GameWorld.current.part<MessengerSettings>();

    /// <summary>Log the duplicate statistics at every update.</summary>
    public bool shouldRecordResentMessages;

    /// <summary>A container filled to less than this share of its maximum size counts as a large gap.</summary>
    public float packetSizeGapRatio;
}
