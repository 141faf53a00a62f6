using System.Net;
using Platform;

namespace Skyrend.Tests;

/// <summary>
/// The natives the local match of the plain launch is built with; the match itself is played by the executable in
/// the app's process tests, since a whole match leaves the process's input and client statics as a real run does.
/// </summary>
// The touch layout is asked of the window's input devices, which are the process's.
[Collection("Process-wide state")]
public sealed class LocalMatchAppTests : SkyrendLuaTestBase
{
    [Fact]
    public void WithoutTheRequestTheClientAppPlaysNoMatch()
    {
        launchShippedApp();
        frames(5);
        lua("require('apps.skyrend.SkyrendApp').clientHost().update()");
        Assert.Null(luaValue("require('apps.skyrend.client.SkyrendLocalMatch').current()"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TouchControlsAreAskedForOnTheCommandLine(bool asked)
    {
        if (asked) launchShippedApp("--touch-controls");
        else launchShippedApp();
        frames(2);
        Assert.Equal(asked, ClientSettings.current.emulateTouchGesturesOnDesktop);
        Assert.Equal(asked, UnityIntegration.isMobilePlatform);
        Assert.Equal(asked, Engine.EventSystem.emulateTouchesFromMouse);
        // The touch layout flies with its on-screen stick.
        if (asked) Assert.Equal(("AxisCursor", "VirtualJoystick"), (SkyrendClientSettings.current.controlSystem, SkyrendClientSettings.current.mobileAxisInput));
    }

    [Fact]
    public void TheLocalServerListensOnTheLoopbackAddressOnly()
    {
        var holder = new NativeServerRealtimeSimulationSocketHolder();
        try
        {
            Assert.True(holder.startOnLoopback(0));
            Assert.Equal(IPAddress.Loopback, holder.udpSocket.localEndPoint!.Address);
        }
        finally
        {
            holder.close();
        }
    }

    [Fact]
    public void EveryMatchKeyIsFreshAndSixtyFourHexDigits()
    {
        string first = MatchMember.newMatchPrivateKey();
        string second = MatchMember.newMatchPrivateKey();
        Assert.Matches("^[0-9a-f]{64}$", first);
        Assert.NotEqual(first, second);
    }

    // A name from Lua that names no key, or a number in its place, reads as a key that is not down.
    [Fact]
    public void AnUnknownKeyNameIsNeverDown()
    {
        Assert.False(SkyrendNativeApp.wasKeyPressedThisFrame("NoSuchKey"));
        Assert.False(SkyrendNativeApp.wasKeyPressedThisFrame("5000"));
    }
}
