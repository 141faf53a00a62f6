namespace Skyrend.Tests;

/// <summary>
/// How many tests of this assembly play a match over loopback at once. Such a test steps its server and client by
/// the wall clock until a bounded wait ends; with every class of the assembly running beside it, more of them than a
/// few cores can carry starve each other past those bounds and end no sooner all together. A test takes its slot
/// before its clock starts and gives it back when it is disposed.
/// </summary>
internal static class LoopbackMatchSlots
{
    static readonly SemaphoreSlim slots = new(Math.Max(2, Environment.ProcessorCount / 4));

    public static void take() => slots.Wait();

    public static void giveBack() => slots.Release();
}
