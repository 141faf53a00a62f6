// Loaded into the game process by the runtime's startup-hook switch (DOTNET_STARTUP_HOOKS) when a test asks for
// it, so the game itself carries no test switch. The runtime looks the type up by this exact name, outside any
// namespace.

/// <summary>Writes the process's memory map (its loaded libraries among it) to the file named by
/// <see cref="fileVariable"/> when the process exits.</summary>
internal static class StartupHook
{
    public const string fileVariable = "SKYREND_TEST_MAPS_FILE";

    public static void Initialize()
    {
        string? target = Environment.GetEnvironmentVariable(fileVariable);
        if (string.IsNullOrEmpty(target)) return;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => File.WriteAllText(target, File.ReadAllText("/proc/self/maps"));
    }
}
