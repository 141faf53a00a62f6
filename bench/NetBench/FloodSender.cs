using System.Diagnostics;
using System.Globalization;
using System.Net;

namespace NetBench;

/// <summary>
/// The flood in a process of its own, so that what the receiving process spends is the receiver's alone:
/// "--flood-send HOST:PORT RATE THREADS SECONDS FRAMED" runs it and prints the datagrams it sent.
/// </summary>
public sealed class FloodSender : IDisposable
{
    private readonly Process process;

    public FloodSender(IPEndPoint target, double rate, int threads, double seconds, bool framed)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        // Run as "dotnet NetBench.dll": the host needs the assembly named again.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") start.ArgumentList.Add(typeof(FloodSender).Assembly.Location);
        foreach (string arg in new[] { "--flood-send", target.ToString(), format(rate), threads.ToString(CultureInfo.InvariantCulture), format(seconds), framed ? "framed" : "noise" })
            start.ArgumentList.Add(arg);
        process = Process.Start(start)!;
    }

    /// <summary>Waits for the flood to end; the datagrams it sent.</summary>
    public long waitForSent()
    {
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return long.Parse(output.Trim(), CultureInfo.InvariantCulture);
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill();
        process.Dispose();
    }

    /// <summary>The child's side: floods for the time given, then prints the count.</summary>
    public static int runChild(string[] args)
    {
        var target = IPEndPoint.Parse(args[1]);
        double rate = double.Parse(args[2], CultureInfo.InvariantCulture);
        int threads = int.Parse(args[3], CultureInfo.InvariantCulture);
        double seconds = double.Parse(args[4], CultureInfo.InvariantCulture);
        long sent;
        using (var flood = new DatagramFlood(target, rate, threads, framed: args[5] == "framed"))
        {
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            sent = flood.sentCount;
        }
        Console.WriteLine(sent.ToString(CultureInfo.InvariantCulture));
        return 0;
    }

    private static string format(double value) => value.ToString("R", CultureInfo.InvariantCulture);
}
