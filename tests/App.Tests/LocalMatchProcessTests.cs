/*
 * Starts the app on a private display for at most 300 frames and judges the run by its exit code,
 * its log and its screenshot. The log has to show the match and its joins, and hold no 64-digit
 * hex string.
 */
using System.Text.RegularExpressions;

namespace App.Tests;

/// <summary>The plain launch: a local death match in the window, the player against fifteen bots.</summary>
public sealed partial class LocalMatchProcessTests
{
    static readonly TimeSpan timeout = TimeSpan.FromSeconds(120);

    /// <summary>
    /// Unanchored and lower-case only: a longer run of hex digits matches too, upper-case digits
    /// don't.
    /// </summary>
    [GeneratedRegex("[0-9a-f]{64}")]
    private static partial Regex sixtyFourHexDigits();

    [WindowFact]
    public void ThePlainLaunchPlaysALocalMatchThatThePlayersClientJoinsWithoutEverLoggingItsKeyOrProof()
    {
        // Declared outside the try, so the slot is released last, after the display is disposed
        // and the picture deleted.
        using var slot = WindowedMatchSlots.take();
        string path = Path.Combine(Path.GetTempPath(), $"skyrend-local-match-{Environment.ProcessId}-{Guid.NewGuid():N}.png");
        try
        {
            using var display = PrivateDisplay.start();
            AppRunner.Result result = AppRunner.run(timeout, display.environment, "--quit-after-frames", "300", "--screenshot", path);
            Assert.True(result.exitCode == 0, $"exit code {result.exitCode}. Output:\n{result.output}");
            string output = result.output;
            Assert.Contains("[Lua] local match local-match-1: you and 15 bots on archipelago", output, StringComparison.Ordinal);
            // The player's client joined with its proof, and the round's spawns took in the player and every bot.
            Assert.Contains("onClientConnected: local-player", output, StringComparison.Ordinal);
            Assert.Contains("spawnVehicleForAccount local-player, teamIndex 1", output, StringComparison.Ordinal);
            Assert.Contains("spawnVehicleForAccount bot-16, teamIndex 2", output, StringComparison.Ordinal);
            Assert.DoesNotContain("[Error]", output, StringComparison.Ordinal);
            Assert.Empty(result.errors);
            // Searches the whole log, so an unrelated lower-case 64-digit hash printed there fails
            // the test too.
            Assert.DoesNotMatch(sixtyFourHexDigits(), output);

            AppRunner.assertScreenshotIsNotBlank(path);
        }
        finally
        {
            // Deleting a missing file doesn't throw, so a launch that ended before its screenshot
            // still reports its own failed assertion.
            File.Delete(path);
        }
    }
}
