using System.Diagnostics;
using System.Security.Cryptography;

namespace App.Tests;

/// <summary>
/// A virtual X server of one test's own (Xvfb at the test run's screen size), so that the window it starts has the
/// display and its keyboard focus to itself while other tests' windows draw beside it on theirs. The server picks a
/// free display number itself and says it once it takes connections; it listens on its local socket alone and lets
/// in only clients that hold its cookie, which the environment here names.
/// </summary>
public sealed class PrivateDisplay : IDisposable
{
    // A loaded machine may take seconds to start a server; a server that has not said its number by then is stuck.
    static readonly TimeSpan startTimeout = TimeSpan.FromSeconds(30);

    readonly Process server;
    readonly string authorityPath;

    /// <summary>The DISPLAY value that names it (":N").</summary>
    public string name { get; }

    /// <summary>What a launch needs to reach it: DISPLAY and the X authority file with its cookie.</summary>
    public IReadOnlyDictionary<string, string> environment { get; }

    PrivateDisplay(Process server, string authorityPath, int number)
    {
        this.server = server;
        this.authorityPath = authorityPath;
        name = ":" + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        environment = new Dictionary<string, string> { ["DISPLAY"] = name, ["XAUTHORITY"] = authorityPath };
    }

    /// <summary>Starts a server and returns once it takes connections; fails with what it said when it does not.</summary>
    public static PrivateDisplay start()
    {
        string authorityPath = Path.Combine(Path.GetTempPath(), $"skyrend-display-{Environment.ProcessId}-{Guid.NewGuid():N}.xauth");
        // The cookie is the display's key: the file is the user's alone from its first byte.
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var file = new FileStream(authorityPath, options)) file.Write(authorityFor(RandomNumberGenerator.GetBytes(16)));
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // -displayfd 1: the server takes the first free number and writes it to its standard output when it is ready.
        foreach (string arg in (string[])["-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp", "-auth", authorityPath, "-noreset"])
            start.ArgumentList.Add(arg);
        var server = new Process { StartInfo = start };
        var errors = new List<string>();
        server.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (errors) errors.Add(e.Data);
        };
        try
        {
            server.Start();
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            File.Delete(authorityPath);
            server.Dispose();
            throw new InvalidOperationException("Xvfb could not be started (install the xvfb package): " + e.Message, e);
        }

        server.BeginErrorReadLine();
        Task<string?> numberLine = server.StandardOutput.ReadLineAsync();
        string? line = numberLine.Wait(startTimeout) ? numberLine.Result : null;
        if (!int.TryParse(line, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int number))
        {
            if (!server.HasExited) server.Kill();
            server.WaitForExit();
            server.Dispose();
            File.Delete(authorityPath);
            lock (errors) throw new InvalidOperationException($"Xvfb did not say its display number (it said '{line}'):\n" + string.Join("\n", errors));
        }

        return new PrivateDisplay(server, authorityPath, number);
    }

    /// <summary>
    /// An X authority file of one entry that holds for any display of this machine: family 0xFFFF (any address), an
    /// empty address, an empty display number, the protocol name and the cookie, each after its 2-byte big-endian
    /// length. The server takes it as its one cookie, the clients find it for whatever number the server took.
    /// </summary>
    internal static byte[] authorityFor(byte[] cookie)
    {
        byte[] protocol = "MIT-MAGIC-COOKIE-1"u8.ToArray();
        var file = new MemoryStream();
        file.Write([0xFF, 0xFF, 0, 0, 0, 0, 0, (byte)protocol.Length]);
        file.Write(protocol);
        file.Write([0, (byte)cookie.Length]);
        file.Write(cookie);
        return file.ToArray();
    }

    /// <summary>Stops the server as its own signal handling expects, so that it removes its socket and lock file.</summary>
    public void Dispose()
    {
        if (!server.HasExited)
        {
            using (var stop = Process.Start("kill", ["-TERM", server.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) stop.WaitForExit();
            if (!server.WaitForExit(TimeSpan.FromSeconds(10))) server.Kill();
        }

        server.WaitForExit();
        server.Dispose();
        File.Delete(authorityPath);
    }
}
