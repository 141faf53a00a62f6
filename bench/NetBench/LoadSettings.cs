using System.Globalization;

namespace NetBench;

/// <summary>The load both libraries run: clients each keeping one 32-byte ping in flight, for a fixed time.</summary>
public sealed class LoadSettings
{
    public const int maxClients = 500;
    public int clients = 100;
    public double seconds = 5;
    public double warmUpSeconds = 1;
    public bool reliable;

    /// <summary>Room for the round-trip samples: far more than loopback can carry in the time.</summary>
    public int expectedRoundTrips => (int)Math.Min(50_000_000, 400_000 * seconds + 1);

    /// <summary>"--clients N" (1 to 500), "--seconds S", "--reliable".</summary>
    public static LoadSettings parse(string[] args)
    {
        var settings = new LoadSettings();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--clients":
                    settings.clients = int.Parse(valueAfter(args, ref i), CultureInfo.InvariantCulture);
                    if (settings.clients < 1 || settings.clients > maxClients)
                        throw new ArgumentException("--clients must lie between 1 and " + maxClients + ": " + settings.clients);
                    break;
                case "--seconds":
                    settings.seconds = double.Parse(valueAfter(args, ref i), CultureInfo.InvariantCulture);
                    if (!(settings.seconds > 0)) throw new ArgumentException("--seconds must be positive: " + settings.seconds);
                    break;
                case "--reliable":
                    settings.reliable = true;
                    break;
                default:
                    throw new ArgumentException("Unknown argument: " + args[i] + " (expected --clients N, --seconds S, --reliable)");
            }
        }
        return settings;
    }

    private static string valueAfter(string[] args, ref int i)
    {
        if (i + 1 >= args.Length) throw new ArgumentException(args[i] + " needs a value");
        return args[++i];
    }
}
