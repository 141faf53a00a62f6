using System.Collections;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Engine;

/// <summary>
/// The runtime settings a headless match host starts with. The runtime reads them only once, while it starts, and
/// the window client is the same executable, so a host that finds them missing starts itself again in place, with
/// the same arguments and these settings added to its environment; the window client never does. A setting the
/// operator already gave keeps the operator's value. Linux only: elsewhere the host runs with the runtime's defaults.
/// </summary>
public static partial class HostProcessStart
{
    /// <summary>Set in the environment of a host started again, so that it does not start itself once more.</summary>
    public const string startedMarker = "SKYREND_HOST_RUNTIME_SETTINGS";

    /// <summary>
    /// The runtime's profile of the server step, beside the host's assemblies: which branches each hot method takes
    /// and which types its calls meet, written by a training match (see <see cref="trainingSettings"/>).
    /// </summary>
    public const string compilerProfileFileName = "server-step.pgo";

    /// <summary>
    /// The settings a host starts with where its compiler profile lies beside it, else <see cref="settingsFor"/>
    /// without one; <paramref name="paced"/> for a host whose frames keep wall time, not one that steps at max speed.
    /// </summary>
    public static IReadOnlyList<KeyValuePair<string, string>> settings(bool paced)
    {
        string profile = Path.Combine(AppContext.BaseDirectory, compilerProfileFileName);
        return settingsFor(File.Exists(profile) ? profile : null, paced);
    }

    /// <summary>
    /// How long a paced host's runtime waits, after the last method it compiled for the first time, before it counts
    /// calls for the optimising tier. The executable counts from the first call, for a match at max speed, whose
    /// steps follow each other at once. A paced host spends its start loading (the Lua app, the content, the round
    /// start's warm-up), and counted from the first call the compiler thread optimised whatever the load called
    /// thirty times, much of it code that never runs again. Waiting, the start took 1.0 s less processor time and
    /// the match's compiler thread 0.4 s more (the code load and play share is optimised in play instead), 0.5 s
    /// less a match in all; the first steps, a frame's time apart, run unoptimised code a few frames longer. The
    /// runtime reads the value as a hexadecimal number: 0x100, 256 ms.
    /// </summary>
    public const string pacedCallCountingDelayMilliseconds = "100";

    /// <summary>
    /// How many calls a paced host's method makes at the first tier before the optimising tier compiles it: 0x100,
    /// 256 (the runtime reads this setting, like the delay above, as a hexadecimal number), against the runtime's 30.
    /// The step calls its hot methods every frame, once a vehicle or more, so they still reach the optimising tier
    /// within seconds; much of what a respawn, a kill or a hit calls a few dozen times a match, which the compiler
    /// thread optimised all through the play, stays at the first tier. Over ten minutes the compiler thread's share
    /// of a core fell from 0.43 to 0.34 % and the step's frame stayed within its noise; at 768 calls the compiler
    /// took 0.30 % but the frame grew by 2 %.
    /// </summary>
    public const string pacedCallCountThreshold = "100";

    /// <summary>
    /// The collector's regions of 1 MB instead of 4 MB. A match keeps about 8 MB alive, and each generation fills
    /// its last region only in part: with the larger regions a host kept about 2.5 MB more committed for nothing.
    /// With a compiler profile, the runtime's optimising compiler takes each hot method's branches and call targets
    /// from it instead of measuring them in the match: measuring means every method the step runs is compiled a
    /// third time, and the one compiler thread was busy for the first two seconds of a match, while the step ran on
    /// slower code (its first fights cost three times what they cost later). Only the speed of the code changes.
    /// Without a profile the host measures them after all (the executable's own setting, for the window client,
    /// is not to), since its step is then faster for it. The host tiers its compilation, which the window client
    /// does not: its step runs hot for hours, and the optimising tier is where the profile is read.
    /// A paced host also waits <see cref="pacedCallCountingDelayMilliseconds"/> before it counts calls, and counts
    /// <see cref="pacedCallCountThreshold"/> of them.
    /// </summary>
    public static IReadOnlyList<KeyValuePair<string, string>> settingsFor(string? compilerProfilePath, bool paced)
    {
        List<KeyValuePair<string, string>> chosen = compilerProfilePath == null
            ? [new("DOTNET_GCRegionSize", "0x100000"), new("DOTNET_TieredCompilation", "1"), new("DOTNET_TieredPGO", "1")]
            :
            [
                new("DOTNET_GCRegionSize", "0x100000"),
                new("DOTNET_TieredCompilation", "1"),
                new("DOTNET_TieredPGO", "0"),
                new("DOTNET_ReadPGOData", "1"),
                new("DOTNET_PGODataPath", compilerProfilePath),
            ];
        if (paced)
        {
            chosen.Add(new("DOTNET_TC_CallCountingDelayMs", pacedCallCountingDelayMilliseconds));
            chosen.Add(new("DOTNET_TC_CallCountThreshold", pacedCallCountThreshold));
        }
        return chosen;
    }

    /// <summary>
    /// The settings of a training match, which writes the compiler profile to the given path when its process ends:
    /// the runtime then measures the hot methods as it does by default, reading no profile.
    /// </summary>
    public static IReadOnlyList<KeyValuePair<string, string>> trainingSettings(string compilerProfilePath) =>
    [
        new("DOTNET_TieredPGO", "1"),
        new("DOTNET_ReadPGOData", "0"),
        new("DOTNET_WritePGOData", "1"),
        new("DOTNET_PGODataPath", compilerProfilePath),
    ];

    /// <summary>
    /// The environment to start again with, as NAME=value entries: the current one with every setting the operator
    /// has not given (under the runtime's name or its older COMPlus_ one) and the marker added; null where this
    /// process is already such a start, or where the operator has given every setting.
    /// </summary>
    public static List<string>? environmentToStartWith(IDictionary current, bool paced) => environmentToStartWith(current, settings(paced));

    /// <summary>The same, with the given settings.</summary>
    public static List<string>? environmentToStartWith(IDictionary current, IReadOnlyList<KeyValuePair<string, string>> settings)
    {
        if (current.Contains(startedMarker)) return null;
        var missing = settings.Where(setting => !current.Contains(setting.Key) && !current.Contains(olderName(setting.Key))).ToList();
        if (missing.Count == 0) return null;
        var entries = new List<string>(current.Count + missing.Count + 1);
        foreach (DictionaryEntry entry in current) entries.Add(entry.Key + "=" + entry.Value);
        foreach (var (name, value) in missing) entries.Add(name + "=" + value);
        entries.Add(startedMarker + "=1");
        return entries;
    }

    static string olderName(string name) => name.StartsWith("DOTNET_", StringComparison.Ordinal) ? "COMPlus_" + name["DOTNET_".Length..] : name;

    /// <summary>
    /// The arguments in the system's record of a command line: each one ends in a NUL, so only the last NUL is cut
    /// before the split; an empty argument at the end stays an argument.
    /// </summary>
    public static string[] argumentsOf(string commandLine) =>
        (commandLine.EndsWith('\0') ? commandLine[..^1] : commandLine).Split('\0');

    /// <summary>
    /// Starts this process again in its place with the host's runtime settings, unless it already is such a start;
    /// returns only when it is, or when it cannot be started again (then it goes on with the defaults, with a line
    /// on the error stream saying so). Call it early: what the process did before it is done again by the new start.
    /// <paramref name="paced"/>: the host's frames keep wall time (see <see cref="settings"/>).
    /// </summary>
    public static void startAgainWithHostSettings(bool paced)
    {
        if (!OperatingSystem.IsLinux()) return;
        var environment = environmentToStartWith(Environment.GetEnvironmentVariables(), paced);
        if (environment == null) return;
        // The exact arguments this process was started with, the runtime's own host and the program's path among
        // them, NUL-separated.
        string[] arguments;
        try
        {
            arguments = argumentsOf(File.ReadAllText("/proc/self/cmdline", Encoding.UTF8));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            cannotStartAgain(e.Message);
            return;
        }

        // The executable by its own path, not by the process's link to it, which would rename the process "exe".
        string? executable = Environment.ProcessPath;
        if (executable == null)
        {
            cannotStartAgain("its executable's path is unknown");
            return;
        }

        var argv = nullTerminated(arguments);
        var envp = nullTerminated(environment);
        try
        {
            execve(executable, argv, envp);
            cannotStartAgain("error " + Marshal.GetLastPInvokeError().ToString(CultureInfo.InvariantCulture));
        }
        finally
        {
            free(argv);
            free(envp);
        }
    }

    static void cannotStartAgain(string why) =>
        Console.Error.WriteLine("The host could not start again with its runtime settings (" + why + "); it runs with the runtime's defaults");

    static nint[] nullTerminated(IReadOnlyList<string> strings)
    {
        var pointers = new nint[strings.Count + 1];
        for (int i = 0; i < strings.Count; i++) pointers[i] = Marshal.StringToCoTaskMemUTF8(strings[i]);
        return pointers;
    }

    static void free(nint[] pointers)
    {
        foreach (nint pointer in pointers) Marshal.FreeCoTaskMem(pointer);
    }

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int execve(string path, nint[] argv, nint[] envp);
}
