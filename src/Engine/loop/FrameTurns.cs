namespace Engine;

/// <summary>
/// The turns the thread that runs a world's frames (the window's main thread, or a test's) gives the worlds that step
/// on threads of their own but share its state: a local match's server runs its logic in the window's Lua app and
/// moves the player's client's bodies with its physics. The frame thread holds the turn all the time except while it
/// presents (swapping buffers and waiting for the frame rate), so everything it does between two presents, in its
/// frames or outside them, sees such a world between two of that world's frames. A worker whose frame is due when
/// the frame thread presents, or that asks while it presents, gets its turn before the frame thread goes on.
/// </summary>
public sealed class FrameTurns
{
    readonly object sync = new();
    bool isOpen;
    bool isTaken;
    int waiting;

    /// <summary>The turns of the frames of <paramref name="frameWorld"/> (the outermost world of the code that runs them).</summary>
    public static FrameTurns of(GameWorld frameWorld) => frameWorld.part<FrameTurns>();

    /// <summary>The frame thread starts presenting: waiting workers take their turns.</summary>
    public void open()
    {
        lock (sync)
        {
            isOpen = true;
            if (waiting > 0) Monitor.PulseAll(sync);
        }
    }

    /// <summary>The frame thread is done presenting: it waits for the worker in its turn and those still waiting for one, then holds the turn.</summary>
    public void close()
    {
        lock (sync)
        {
            while (isTaken || waiting > 0) Monitor.Wait(sync);
            isOpen = false;
        }
    }

    /// <summary>
    /// A worker waits for its turn: true once it has it (give it back with <see cref="end"/>), false when
    /// <paramref name="stopping"/> says the worker stops (checked whenever it wakes; <see cref="wake"/> wakes it).
    /// </summary>
    public bool take(Func<bool> stopping)
    {
        lock (sync)
        {
            waiting++;
            try
            {
                while (!isOpen || isTaken)
                {
                    if (stopping()) return false;
                    Monitor.Wait(sync);
                }

                if (stopping()) return false;
                isTaken = true;
                return true;
            }
            finally
            {
                waiting--;
                Monitor.PulseAll(sync);
            }
        }
    }

    /// <summary>A worker gives its turn back.</summary>
    public void end()
    {
        lock (sync)
        {
            isTaken = false;
            Monitor.PulseAll(sync);
        }
    }

    /// <summary>Wakes the waiting workers, so that one that stops sees it.</summary>
    public void wake()
    {
        lock (sync) Monitor.PulseAll(sync);
    }
}
