using NLua;
using Platform;

namespace Skyrend;

/// <summary>
/// The game's input bindings, one <see cref="InputBinding"/> per binding of the Lua table "global_SkyrendKeyBindings",
/// created once per runtime and dropped with it.
/// </summary>
public sealed class SkyrendKeyBindings
{
    public const string luaClassName = "global_SkyrendKeyBindings";

    static SkyrendKeyBindings? _singleton;

    /// <summary>Every binding of the game, in creation order.</summary>
    public static readonly List<InputBinding> allBindings = new();

    public readonly Dictionary<string, InputBinding> bindingsByName = new(StringComparer.Ordinal);

    SkyrendKeyBindings()
    {
        using var table = Settings.getSettingsTableOrNull(luaClassName)
                          ?? throw new InvalidOperationException("SkyrendKeyBindings: Got null for " + luaClassName);
        var bindings = table.pairs().Select(pair => (key: LuaExtensions.toText(pair.key), pair.value))
            .OrderBy(entry => entry.key, StringComparer.Ordinal);
        foreach (var (key, value) in bindings)
        {
            if (value is not LuaTable bindingTable)
            {
                (value as IDisposable)?.Dispose();
                continue;
            }

            var binding = new InputBinding(bindingTable);
            bindingsByName[key] = binding;
            allBindings.Add(binding);
        }
    }

    public static SkyrendKeyBindings singleton
    {
        get
        {
            requireSingleton();
            return _singleton!;
        }
    }

    /// <summary>Creates the bindings once per runtime; the runtime's close forgets them.</summary>
    public static void requireSingleton()
    {
        if (_singleton != null)
        {
            return;
        }

        allBindings.Clear();
        _singleton = new SkyrendKeyBindings();
        KotlinLuaRuntimeDriver.addOnResetCallback(() =>
        {
            allBindings.ForEach(binding => binding.lua.Dispose());
            allBindings.Clear();
            _singleton = null;
        });
    }
}
