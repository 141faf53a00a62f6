namespace App.Tests;

/// <summary>
/// How many tests play a whole match in a window at once. Each such window draws sixteen aircraft and the HUD in
/// software on a few cores, so more of them than the machine has cores for only starve each other past their time
/// limits (on a loaded machine all the sooner) and end no sooner all together. The rest of the tests run beside them.
/// </summary>
internal static class WindowedMatchSlots
{
    static readonly SemaphoreSlim slots = new(Math.Max(2, Environment.ProcessorCount / 3));

    /// <summary>Waits for a free slot and holds it until disposed; a test takes it before its clock starts.</summary>
    public static IDisposable take()
    {
        slots.Wait();
        return new Slot();
    }

    sealed class Slot : IDisposable
    {
        int released;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref released, 1) == 0) slots.Release();
        }
    }
}
