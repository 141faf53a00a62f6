using System.Globalization;

namespace NetBench;

/// <summary>
/// A flood's options: "--rate N" datagrams a second in all, "--threads N" sending threads, "--seconds S", and
/// "--framed", every datagram a framed part of random bytes instead of empty and random datagrams.
/// </summary>
public sealed class FloodSettings
{
    public double rate = 2_000_000;
    public int threads = 4;
    public double seconds = 10;
    public bool framed;

    public static FloodSettings parse(ReadOnlySpan<string> args)
    {
        var settings = new FloodSettings();
        for (int i = 0; i < args.Length; i++)
        {
            string name = args[i];
            if (name == "--framed")
            {
                settings.framed = true;
                continue;
            }
            if (i + 1 >= args.Length) throw new ArgumentException(name + " needs a value");
            string value = args[++i];
            switch (name)
            {
                case "--rate":
                    settings.rate = double.Parse(value, CultureInfo.InvariantCulture);
                    if (!(settings.rate > 0)) throw new ArgumentException("--rate must be positive: " + value);
                    break;
                case "--threads":
                    settings.threads = int.Parse(value, CultureInfo.InvariantCulture);
                    if (settings.threads < 1 || settings.threads > 64) throw new ArgumentException("--threads must lie between 1 and 64: " + value);
                    break;
                case "--seconds":
                    settings.seconds = double.Parse(value, CultureInfo.InvariantCulture);
                    if (!(settings.seconds > 0)) throw new ArgumentException("--seconds must be positive: " + value);
                    break;
                default:
                    throw new ArgumentException("Unknown argument: " + name + " (expected --rate N, --threads N, --seconds S, --framed)");
            }
        }
        return settings;
    }
}
