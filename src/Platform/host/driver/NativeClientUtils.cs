namespace Platform;

/// <summary>
/// The entry points of the native client plug-in, which takes the raw Lua state when the state is created
/// and before it is closed. No plug-in ships with this build, so both do nothing.
/// </summary>
public static class NativeClientUtils
{
    public static void native_unity_start(IntPtr luaState)
    {
    }

    public static void native_unity_stop(IntPtr luaState)
    {
    }
}
