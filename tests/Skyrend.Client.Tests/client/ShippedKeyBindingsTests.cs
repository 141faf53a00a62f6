/*
 * Launches the shipped app in each test and compares its controls with simulated keyboard and
 * mouse input. The binding tests set raw key or mouse state on Input, run frames() so that the
 * bindings pick it up, and then read values from SkyrendKeyBindings.singleton. The key code test
 * needs no frames: it loads the Lua table and compares it with the KeyCode enum.
 */
using Engine;
using NLua;
using Platform;

namespace Skyrend.Tests;

/// <summary>The shipped app's default controls, read through the native bindings as the game reads them.</summary>
[Collection("Process-wide state")]
public sealed class ShippedKeyBindingsTests : SkyrendLuaTestBase
{
    [Fact]
    public void TheLuaKeyCodesAreTheEnginesKeyCodes()
    {
        launchShippedApp();
        lua("KEY_CODES = require('platform.unityintegration.keybinding.KeyCode')");
        using var table = (LuaTable)bridge.getGlobal("KEY_CODES")!;

        // Both sides become name-to-number maps, so order does not matter, while a missing, extra
        // or renumbered key fails the test. A name occurring twice makes ToDictionary throw.
        var luaCodes = table.pairs().ToDictionary(pair => LuaExtensions.toText(pair.key), pair => LuaExtensions.toInt(pair.value));

        Assert.Equal(Enum.GetValues<KeyCode>().ToDictionary(code => code.ToString(), code => (int)code), luaCodes);
    }

    /// <summary>
    /// Two rows expect zero for different reasons: E and Q held together cancel out, while
    /// RightArrow alone must leave lookAxisYaw at rest.
    /// </summary>
    public static TheoryData<string, KeyCode[], float> HeldKeys => new()
    {
        // As a stick: W pushes the nose down (+1), S pulls it up.
        { "pitch", [KeyCode.W], 1f },
        { "pitch", [KeyCode.S], -1f },
        { "roll", [KeyCode.A], -1f },
        { "yaw", [KeyCode.E], 1f },
        { "yaw", [KeyCode.E, KeyCode.Q], 0f },
        { "fireGuns", [KeyCode.Mouse0], 1f },
        { "fireGuns", [KeyCode.Space], 1f },
        { "fireActiveWeapon", [KeyCode.Mouse1], 1f },
        { "deployFlares", [KeyCode.X], 1f },
        { "afterburner", [KeyCode.LeftShift], 1f },
        { "freeLookCamera", [KeyCode.Mouse2], 1f },
        { "menuOrBack", [KeyCode.Escape], 1f },
        { "showMatchStatus", [KeyCode.Tab], 1f },
        { "padlockCamera_activate", [KeyCode.T], 1f },
        { "lookBack", [KeyCode.DownArrow], 1f },
        { "lookAxisYaw", [KeyCode.RightArrow], 0f },
    };

    [Theory]
    [MemberData(nameof(HeldKeys))]
    public void EachActionAnswersItsDefaultKeys(string action, KeyCode[] held, float expected)
    {
        launchShippedApp();
        frames();
        // The action is looked up as a public field by name, so renaming a binding field breaks
        // its rows at run time, not at compile time.
        var binding = (InputBinding)typeof(SkyrendKeyBindings).GetField(action)!.GetValue(SkyrendKeyBindings.singleton)!;

        foreach (var key in held) Input.setKeyState(key, true);
        frames();

        Assert.Equal(expected, binding.value);
    }

    [Fact]
    public void TheMouseMovesTheCursorAndTheNumberKeysPickWeaponsAndMessages()
    {
        launchShippedApp();
        frames();
        var bindings = SkyrendKeyBindings.singleton;

        // This first position is only the baseline. The move to (130, 80) changes it by (30, -20),
        // and the cursor bindings report half of that, (15, -10).
        Input.setMousePosition(new System.Numerics.Vector2(100, 100));
        frames();
        Input.setMousePosition(new System.Numerics.Vector2(130, 80));
        Input.setKeyState(KeyCode.Alpha2, true);
        frames();

        Assert.Equal((15f, -10f), (bindings.moveCursorHorizontal.value, bindings.moveCursorVertical.value));
        Assert.Equal([false, true, false, false], bindings.activateWeaponsList.Select(binding => binding.isActive));
        Assert.Equal(8, bindings.useCommunicationMessagesList.Count);
        // The one Alpha2 press activates the second entry of both lists, the weapons and the
        // messages.
        Assert.True(bindings.useCommunicationMessagesList[1].isActive);
        Assert.Equal(60 + 12, SkyrendKeyBindings.allBindings.Count);
        Assert.Contains("S", bindings.pitch.keyStrokeDisplayNameOrNull, StringComparison.Ordinal);
    }
}
