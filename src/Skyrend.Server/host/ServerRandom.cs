using Engine;

namespace Skyrend;

/// <summary>
/// The match server's own random generator: every draw of the server's step, its AI and its game modes comes from
/// here, reseeded where each shot and launch reseeds it, so that what the client of the same process draws for its
/// particles and effects never moves the server's sequence.
/// </summary>
public static class ServerRandom
{
    public static readonly RandomGenerator generator = new(Environment.TickCount);
}
