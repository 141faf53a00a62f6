using System.Globalization;

namespace Benchmarks.Shared;

/// <summary>
/// The process's threads as Linux's scheduler counts them: each thread's id, name and nanoseconds on a processor so
/// far (from /proc/self/task), and the calling thread's own id. Empty where the system has no such figures.
/// </summary>
public static class ProcessThreads
{
    public static readonly bool available = OperatingSystem.IsLinux() && File.Exists("/proc/thread-self/schedstat");

    /// <summary>Each thread of the process: its id, its name and its nanoseconds on a processor so far.</summary>
    public static Dictionary<int, (string name, long nanoseconds)> read()
    {
        var threads = new Dictionary<int, (string, long)>();
        if (!available) return threads;
        foreach (string folder in Directory.EnumerateDirectories("/proc/self/task"))
        {
            if (!int.TryParse(Path.GetFileName(folder), NumberStyles.None, CultureInfo.InvariantCulture, out int id)) continue;
            try
            {
                string threadName = File.ReadAllText(Path.Combine(folder, "comm")).TrimEnd('\n');
                threads[id] = (threadName, scheduledNanoseconds(File.ReadAllText(Path.Combine(folder, "schedstat"))));
            }
            catch (IOException)
            {
                // The thread ended between the listing and the read: its time is gone with it.
            }
        }

        return threads;
    }

    /// <summary>The first figure of a schedstat line: nanoseconds spent on a processor.</summary>
    public static long scheduledNanoseconds(string schedstat)
    {
        string first = schedstat.Split(' ', 2)[0];
        return long.Parse(first, NumberStyles.None, CultureInfo.InvariantCulture);
    }

    /// <summary>The calling thread's id as the system numbers its tasks (the first figure of its stat line); -1 where unknown.</summary>
    public static int currentTaskId() =>
        available && int.TryParse(File.ReadAllText("/proc/thread-self/stat").Split(' ', 2)[0], NumberStyles.None, CultureInfo.InvariantCulture, out int id) ? id : -1;
}
