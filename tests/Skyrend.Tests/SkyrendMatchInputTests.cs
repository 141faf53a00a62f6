using Engine;
using Platform;

namespace Skyrend.Tests;

/// <summary>
/// Who has the player's keys and mouse: the Lua app gives them to the match view (the client's input layer on, the
/// pointer locked) unless a screen of its own, an open emote pop-up or full map, or another window has them.
/// </summary>
[Collection("Process-wide state")]
public sealed class SkyrendMatchInputTests : SkyrendLuaTestBase
{
    // A client that records what the app tells it, with the pop-up and the screen locking it reports.
    const string fakeClient = """
        matchInputTest = { layer = nil }
        matchInputClient = {
          isEmotePopupOpenForLua = false, screenLocking = true,
          setInputLayerActive = function(self, active) matchInputTest.layer = active end,
          wantsScreenLocking = function(self) return self.screenLocking end,
        }
        """;

    public override void Dispose()
    {
        Application.raiseFocusChanged(true);
        Cursor.lockState = CursorLockMode.None;
        base.Dispose();
    }

    public static TheoryData<string, string, bool, bool, bool> cases => new()
    {
        { "the match view has the input", "", true, true, true },
        { "a screen of the app has it", "", true, false, false },
        { "another window has the focus", "", false, false, false },
        { "the emote pop-up is open", "matchInputClient.isEmotePopupOpenForLua = true", true, true, false },
        { "the full map is open", "matchInputClient.screenLocking = false", true, true, false },
        { "the player turned locking off", "global_SkyrendScreenLocking.isScreenLocking = false", true, true, false },
    };

    [Theory]
    [MemberData(nameof(cases))]
    public void TheInputLayerAndThePointerLockFollowWhoHasTheInput(string what, string arrange, bool focused, bool layer, bool locked)
    {
        launchShippedApp();
        lua(fakeClient + arrange);
        Application.raiseFocusChanged(focused);

        lua($"require('apps.skyrend.client.SkyrendMatchInput').update(matchInputClient, {(what.StartsWith("a screen", StringComparison.Ordinal) ? "true" : "false")})");

        lua("matchInputLayer = matchInputTest.layer");
        Assert.Equal((layer, locked), ((bool)bridge.getGlobal("matchInputLayer")!, Cursor.lockState == CursorLockMode.Locked));
    }

    [Fact]
    public void TheMatchGoingFreesThePointer()
    {
        launchShippedApp();
        lua(fakeClient + "require('apps.skyrend.client.SkyrendMatchInput').update(matchInputClient, false)");
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);

        lua("require('apps.skyrend.client.SkyrendMatchInput').release()");

        Assert.Equal(CursorLockMode.None, Cursor.lockState);
    }
}
