using System.Globalization;

namespace NetBench;

/// <summary>
/// Runs one ping-pong load on loopback through our messenger and through LiteNetLib, one after the other in the
/// same process with the same settings, and prints a row per library.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 6 && args[0] == "--flood-send") return FloodSender.runChild(args);
        LoadSettings settings;
        try
        {
            if (args.Length > 0 && args[0] == "--flood")
            {
                // "--game PATH" names the built game; the rest are the flood's options.
                int gameAt = Array.IndexOf(args, "--game");
                string? game = gameAt > 0 && gameAt + 1 < args.Length ? args[gameAt + 1] : null;
                var rest = args.Skip(1).Where((_, i) => gameAt < 0 || (i + 1 != gameAt && i + 1 != gameAt + 1)).ToArray();
                return FloodVictim.run(FloodSettings.parse(rest), game);
            }
            if (args.Length > 0 && args[0] == "--receive-cost")
            {
                var flood = FloodSettings.parse(args.AsSpan(1));
                ReceiveCost.run(flood.rate, flood.threads, flood.seconds);
                return 0;
            }
            settings = LoadSettings.parse(args);
        }
        catch (Exception e) when (e is ArgumentException or FormatException)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }

        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} clients, one 32-byte message each in flight, {1}, {2} s measured after {3} s warm-up",
            settings.clients, settings.reliable ? "reliable ordered" : "unreliable", settings.seconds, settings.warmUpSeconds));
        var ours = MessengerLoad.run(settings);
        var theirs = LiteNetLibLoad.run(settings);
        Console.WriteLine(LoadResult.header);
        Console.WriteLine(ours.row("Skyrend UdpMessenger"));
        Console.WriteLine(theirs.row("LiteNetLib 2.1.5"));
        return 0;
    }
}
