namespace Platform;

/// <summary>Base of the classes whose public static text fields hold asset paths, filled from Lua each time the
/// Lua globals are applied. A missing path leaves its field null.</summary>
public abstract class AssetPaths : ILuaSingletonValues
{
    public abstract string getLuaClassName();

    public static void initializeValuesFromLua() => LuaSingletonFamily.initialize(typeof(AssetPaths), null);
}
