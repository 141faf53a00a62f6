namespace App.Tests;

/// <summary>
/// Tests that play a whole match in a window, one at a time: each draws sixteen aircraft and the HUD in software
/// under the virtual display, and several at once starve each other past their time limits on a busy machine.
/// </summary>
[CollectionDefinition(name)]
public sealed class WindowedMatchCollection
{
    public const string name = "Windowed matches";
}
