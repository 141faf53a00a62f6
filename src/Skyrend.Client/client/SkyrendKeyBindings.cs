using NLua;
using Platform;

namespace Skyrend;

/// <summary>
/// The game's input bindings, one <see cref="InputBinding"/> per binding of the Lua table "global_SkyrendKeyBindings",
/// then the numbered ones of its arrays "activateWeaponsList" and "useCommunicationMessagesList"; created once per
/// runtime and dropped with it.
/// </summary>
public sealed class SkyrendKeyBindings
{
    public const string luaClassName = "global_SkyrendKeyBindings";

    static SkyrendKeyBindings? _singleton;

    /// <summary>Every binding of the game, in creation order.</summary>
    public static readonly List<InputBinding> allBindings = new();

    const string activateWeaponsListKey = "activateWeaponsList";
    const string useCommunicationMessagesListKey = "useCommunicationMessagesList";

    public readonly Dictionary<string, InputBinding> bindingsByName = new(StringComparer.Ordinal);

    /// <summary>Weapon slot i is selected by entry i.</summary>
    public readonly List<InputBinding> activateWeaponsList;

    /// <summary>Communication message i is sent by entry i.</summary>
    public readonly List<InputBinding> useCommunicationMessagesList;

    SkyrendKeyBindings()
    {
        using var table = Settings.getSettingsTableOrNull(luaClassName)
                          ?? throw new InvalidOperationException("SkyrendKeyBindings: Got null for " + luaClassName);
        var bindings = table.pairs().Select(pair => (key: LuaExtensions.toText(pair.key), pair.value))
            .OrderBy(entry => entry.key, StringComparer.Ordinal);
        foreach (var (key, value) in bindings)
        {
            if (value is not LuaTable bindingTable || key is activateWeaponsListKey or useCommunicationMessagesListKey)
            {
                (value as IDisposable)?.Dispose();
                continue;
            }

            var binding = new InputBinding(bindingTable);
            bindingsByName[key] = binding;
            allBindings.Add(binding);
        }

        activateWeaponsList = readList(table, activateWeaponsListKey);
        useCommunicationMessagesList = readList(table, useCommunicationMessagesListKey);
    }

    /// <summary>The bindings of an array of binding tables (none when the key is absent), appended to <see cref="allBindings"/>.</summary>
    static List<InputBinding> readList(LuaTable table, string key)
    {
        using var array = table.getTableOrNull(key);
        var list = array?.luaArrayMap(entry =>
            new InputBinding(entry as LuaTable ?? throw new InvalidOperationException("SkyrendKeyBindings: an entry of " + key + " is not a table")))
            ?? new List<InputBinding>();
        allBindings.AddRange(list);
        return list;
    }

    /// <summary>The named binding is held now; an unknown name is never held.</summary>
    public static bool isHeld(string name) => singleton.bindingsByName.TryGetValue(name, out var binding) && binding.isActive;

    /// <summary>The named binding went down this frame.</summary>
    public static bool wasPressed(string name) => singleton.bindingsByName.TryGetValue(name, out var binding) && binding.isActivated;

    /// <summary>The named binding's axis value; 0 for an unknown name.</summary>
    public static float valueOf(string name) => singleton.bindingsByName.TryGetValue(name, out var binding) ? binding.value : 0f;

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
