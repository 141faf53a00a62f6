using System.Numerics;
using Engine;
using Platform;
using Skyrend.HUD;

namespace Skyrend.Tests;

/// <summary>
/// The app's menu and match status over a started client: they open from the client's flags, the menu answers the
/// keys and the pointer, and what the player takes reaches the host or the client.
/// </summary>
[Collection("Process-wide state")]
public sealed class MatchScreensTests : SharedSimulationTestBase
{
    const string menu = "require('apps.skyrend.client.SkyrendMatchMenu')";
    readonly SkyrendNativeClientRealtimeSimulation started;

    public MatchScreensTests()
    {
        Screen.setSize(1920, 1080);
        new GameObject("EventSystem").AddComponent<EventSystem>();
        started = client();
        started.onStart();
        bridge.setGlobal("CLIENT", started);
        lua("ITEMS = require('apps.skyrend.client.SkyrendLocalMatch').menuItems");
    }

    public override void Dispose()
    {
        foreach (var key in keys) Input.setKeyState(key, false);
        Input.setMouseButtonState(0, false);
        base.Dispose();
    }

    static readonly KeyCode[] keys = [KeyCode.Escape, KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.Return];

    /// <summary>One frame with the key held (none: no key), then the menu's update; returns the host's action.</summary>
    string? frameWith(KeyCode? held)
    {
        foreach (var key in keys) Input.setKeyState(key, key == held);
        frames();
        lua($"ACTION = {menu}.update(CLIENT, ITEMS)");
        return (string?)luaValue("ACTION");
    }

    string? press(KeyCode key)
    {
        frameWith(null);
        return frameWith(key);
    }

    bool isOpen => (bool)luaValue($"{menu}.isOpen()")!;

    string? selected => (string?)luaValue($"{menu}.selectedId()");

    [Fact]
    public void TheKeysChooseTakeAndGoBackAndTheKeyThatOpenedTheMenuIsNotItsPress()
    {
        Assert.Null(frameWith(null));
        Assert.False(isOpen);

        // The menu key sets the client's flag; its press is still down in the frame the menu opens.
        started.toggleInGamePopupMenu();
        Assert.Null(frameWith(KeyCode.Escape));
        Assert.True(isOpen);
        Assert.Equal("resume", selected);

        press(KeyCode.DownArrow);
        Assert.Equal("keys", selected);
        press(KeyCode.Return);
        string keyList = SceneDump.dumpAll();
        Assert.Contains("{\"Fire guns\"", keyList, StringComparison.Ordinal);
        Assert.Contains("{\"Space / Left Click\"", keyList, StringComparison.Ordinal);
        Assert.Contains("{\"W / S\"", keyList, StringComparison.Ordinal);
        Assert.Contains("{\"1 2 3 4\"", keyList, StringComparison.Ordinal);
        Assert.Equal("back", selected);
        // Escape leaves the key list for the menu, where the choice starts again at the top.
        press(KeyCode.Escape);
        Assert.Equal(("resume", true), (selected, isOpen));

        // Up from the top wraps to the last entry.
        press(KeyCode.UpArrow);
        Assert.Equal("quit", selected);
        press(KeyCode.UpArrow);
        Assert.Equal("new-match", press(KeyCode.Return));
        Assert.False(isOpen);
        Assert.False(started._isShowingPauseMenu);
        Assert.Equal(false, started.lua["_isShowingPauseMenu"]);

        // Opened again, Escape resumes the match.
        started.toggleInGamePopupMenu();
        frameWith(null);
        Assert.Null(press(KeyCode.Escape));
        Assert.False(isOpen || started._isShowingPauseMenu);
    }

    [Fact]
    public void ThePointerChoosesByHoveringAndTakesByClicking()
    {
        started.toggleInGamePopupMenu();
        frameWith(null);
        Assert.True(isOpen);

        // The fourth entry ("Quit") of the menu's column, in screen pixels from the bottom left.
        Input.setMousePosition(new Vector2(960f, 540f + 140f - 3 * 90f));
        frameWith(null);
        Assert.Equal("quit", selected);
        Input.setMouseButtonState(0, true);
        frameWith(null);
        Input.setMouseButtonState(0, false);
        Assert.Equal("quit", frameWith(null));
        Assert.False(isOpen);
    }

    [Fact]
    public void TheMatchStatusFollowsTheClientsFlag()
    {
        const string status = "require('apps.skyrend.client.SkyrendMatchStatusScreen')";
        lua($"TABLE = {{ simulationContext = {{ accountId = 'viewer', matchData = {{ members = {{}} }} }} }}; {status}.update(CLIENT, TABLE, 0.1)");
        Assert.Equal(false, luaValue($"{status}.isOpen()"));

        started._isShowingMatchStatus = true;
        lua($"{status}.update(CLIENT, TABLE, 0.1)");
        Assert.Equal(true, luaValue($"{status}.isOpen()"));
        string dump = SceneDump.dumpAll();
        Assert.Contains("{\"DEATHMATCH\"", dump, StringComparison.Ordinal);
        // The viewer plays in neither team (as in a replay): the columns name the teams, not whose they are.
        Assert.Contains("{\"TEAM 1\"", dump, StringComparison.Ordinal);
        Assert.DoesNotContain("YOUR TEAM", dump, StringComparison.Ordinal);

        started._isShowingMatchStatus = false;
        lua($"{status}.update(CLIENT, TABLE, 0.1)");
        Assert.Equal(false, luaValue($"{status}.isOpen()"));
    }
}
