using Platform;

namespace Skyrend;

public partial class VehicleState
{
    /// <summary>
    /// What a thread reuses from one step to the next so that a step allocates only the records it returns: the
    /// steering's inputs, a copy of the state blended from while its own object takes the blend, and the reader of
    /// recorded poses (a recording has hundreds of thousands of updates to read). Worlds stepped on different threads
    /// never share it; each use fills it anew.
    /// </summary>
    internal sealed class ThreadScratch
    {
        internal CommonAutoAxisInputs? autoAxisInputs;
        internal CommonAutoAxisControls? autoAxisControls;
        internal VehicleState? blendedFrom;
        internal AircraftState? blendedFromAircraft;
        internal ExtendedBinaryReader? poseReader;
    }

    [ThreadStatic]
    [Engine.ProcessWide("each thread's scratch, reused by every step on the thread and filled anew by each use")]
    static ThreadScratch? threadScratch;

    internal static ThreadScratch scratch => threadScratch ??= new ThreadScratch();
}
