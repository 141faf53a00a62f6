/// <summary>Input switches read from the singleton of the Lua class "platform.unityintegration.keybinding.InputGlobals".</summary>
public static class InputGlobals
{
    public const string luaClassName = "platform.unityintegration.keybinding.InputGlobals";

    /// <summary>Native input code skips key-binding input while it is set.</summary>
    [Engine.ProcessWide("switches the bindings of the window's input devices")]
    public static bool disableInputBindings;
}
