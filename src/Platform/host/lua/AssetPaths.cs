namespace Platform;

/// <summary>Base of the classes whose public text fields hold asset paths, one instance a world, filled from Lua each
/// time the Lua globals are applied. A missing path leaves its field null.</summary>
public abstract class AssetPaths : ILuaSingletonValues
{
    public abstract string getLuaClassName();

    /// <summary>Fills the current world's asset paths of every concrete class from their Lua singletons.</summary>
    public static void initializeValuesFromLua() => LuaSingletonFamily.initializeWorldParts(typeof(AssetPaths), null);

    /// <summary>The high-quality variant of a path: "-hq" before the first dot; only the first two dot-separated pieces are kept.</summary>
    public static string? getHighQualityAssetPath(string? normalAssetPath)
    {
        if (normalAssetPath == null) return null;
        string[] pieces = normalAssetPath.Split('.');
        if (pieces.Length < 2) throw new ArgumentException("getHighQualityAssetPath: no extension in " + normalAssetPath, nameof(normalAssetPath));
        return pieces[0] + "-hq." + pieces[1];
    }
}
