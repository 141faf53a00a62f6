/*
 * Checks PrivateDisplay from both ends: the bytes of the authority file it writes, and whether a
 * real X client gets in. The second test starts a display and runs xdotool against it twice, with
 * and without the cookie.
 */
using System.Diagnostics;

namespace App.Tests;

/// <summary>A test's own X display: reachable with its cookie, closed to a client without it.</summary>
public sealed class PrivateDisplayTests
{
    [Fact]
    public void TheAuthorityFileHoldsOneCookieForAnyDisplay()
    {
        byte[] cookie = Enumerable.Range(1, 16).Select(i => (byte)i).ToArray();
        // Lengths are two bytes, high byte first: 0x0012 is the 18 characters of the protocol
        // name, 0x0010 the 16 cookie bytes.
        byte[] expected =
        [
            0xFF, 0xFF, // any address family
            0x00, 0x00, // no address
            0x00, 0x00, // no display number
            0x00, 0x12, .. "MIT-MAGIC-COOKIE-1"u8,
            0x00, 0x10, 0x01, 0x02, 0x03, 0x04, 0x05, 0x06, 0x07, 0x08, 0x09, 0x0A, 0x0B, 0x0C, 0x0D, 0x0E, 0x0F, 0x10,
        ];
        Assert.Equal(expected, PrivateDisplay.authorityFor(cookie));
    }

    static (int exitCode, string output) xdotool(IReadOnlyDictionary<string, string> environment)
    {
        var start = new ProcessStartInfo("xdotool", ["getdisplaygeometry"]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach ((string name, string value) in environment) start.Environment[name] = value;
        using var process = Process.Start(start)!;
        // Both streams are read while the process runs, since a full pipe would block it before it
        // could exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(20)), "xdotool did not finish");
        process.WaitForExit();
        return (process.ExitCode, output.Result + errors.Result);
    }

    [Fact]
    public void OnlyAClientWithTheCookieGetsIn()
    {
        using var display = PrivateDisplay.start();
        var (exitCode, output) = xdotool(display.environment);
        Assert.True(exitCode == 0, output);
        Assert.Equal("1280 720", output.Trim());

        // DISPLAY stays right and only the authority file is swapped for an empty one, so a
        // refusal comes from the missing cookie.
        var (refusedCode, refusedOutput) = xdotool(new Dictionary<string, string> { ["DISPLAY"] = display.name, ["XAUTHORITY"] = "/dev/null" });
        Assert.True(refusedCode != 0, "a client without the cookie got in: " + refusedOutput);
    }
}
