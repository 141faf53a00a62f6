namespace TestSupport;

/// <summary>
/// Every test case runs in a world of its own, but some state is the process's, whichever world reads it: the
/// window's devices (keyboard, mouse, touches, the screen's size and safe area, the cursor, the frame timing overlay),
/// the platform the app reports and its folders, the SDK stand-ins, the asset store's switches, the binding table and
/// the messenger's process switches. Test classes that set any of it run one at a time in this collection, while no
/// other class runs; the engine's process state is reset before and after each of their cases. Measurements paced by
/// the wall clock that the load of other classes would disturb (a messenger's allocation over a loopback exchange) run
/// here too.
/// </summary>
[CollectionDefinition(name, DisableParallelization = true)]
public sealed class ProcessWideStateCollection
{
    public const string name = "Process-wide state";
}
