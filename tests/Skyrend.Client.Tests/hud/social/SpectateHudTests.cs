/*
 * Stages a small match, makes a spectate banner for one of its aircraft and checks label, colour,
 * key hints and touch buttons; the key-hint text and the touch button are also tested on their
 * own. The watching method builds the banner directly, whereas the respawn test runs whole frames
 * and reads the one the HUD made. Which controls appear depends on settings reached through static
 * objects, so a test sets them before it builds the banner, and Dispose puts back the values
 * captured at construction.
 */
using Engine;
using Platform;
using Skyrend.HUD;

namespace Skyrend.Tests;

/// <summary>The spectate banner of a watched aircraft, on the desktop and on a touch platform.</summary>
public sealed class SpectateHudTests : ClientFrameTestBase
{
    /// <summary>
    /// C# runs field initialisers before the base constructor, so both values are read before any
    /// set-up in the base class or a test can change them.
    /// </summary>
    readonly bool savedTouch = ClientSettings.current.emulateTouchGesturesOnDesktop;
    readonly bool savedUnlimited = SkyrendClientSettings.current.developerUnlimitedSpectating;

    /// <summary>
    /// xUnit makes a new instance for each test case and disposes it even after a failed assertion,
    /// so a changed setting does not leak into the next case.
    /// </summary>
    public override void Dispose()
    {
        ClientSettings.current.emulateTouchGesturesOnDesktop = savedTouch;
        SkyrendClientSettings.current.developerUnlimitedSpectating = savedUnlimited;
        base.Dispose();
    }

    (TestClient client, SpectateHudElement banner) watching(int vehicleId, bool replay = false)
    {
        var client = running();
        // Team 1 is the viewer's side, so aircraft 7 to 9 on team 2 come out as enemies, while 5
        // and 6 keep the default team of arrive.
        client.perspectiveTeamIndex = 1;
        arrive(client, 5, "a1");
        arrive(client, 6, "a2");
        arrive(client, 7, "b1", teamIndex: 2);
        // Two ways to have no pilot: no player id at all, and an id that belongs to no member.
        // Both must give a label without a name line and no icon.
        arrive(client, 8, null, teamIndex: 2);
        arrive(client, 9, "not-a-member", teamIndex: 2);
        if (replay) client.playsReplay();
        var controller = client.vehicleControllerElementsById[vehicleId];
        var perspective = new PerspectiveVehicleData(controller.combinedVehicleState!, new(), controller);
        return (client, new SpectateHudElement(client.rootElement, null, client, perspective, replay));
    }

    [Theory]
    [InlineData(5, "self", "SPECTATING\nPilot a1\n")]
    [InlineData(6, "friend", "SPECTATING\nPilot a2\n")]
    [InlineData(7, "enemy", "SPECTATING\nPilot b1\n")]
    [InlineData(8, "enemy", "SPECTATING\n")]
    [InlineData(9, "enemy", "SPECTATING\n")]
    public void TheLabelNamesWhatIsWatchedInTheColourOfWhoseItIs(int vehicleId, string side, string textStart)
    {
        var (client, banner) = watching(vehicleId);
        Color expected = side switch { "self" => HudGlobals.selfColor, "friend" => HudGlobals.friendlyColor, _ => HudGlobals.enemyColor };
        string fullName = client.vehicleControllerElementsById[vehicleId].combinedVehicleState!.vehicleConfig.strings.fullName ?? "";
        Assert.Equal(textStart + fullName, banner.spectateLabel.text.text);
        Assert.Equal(expected, banner.spectateLabel.text.color);
        // The newline count doubles as the expectation for the icon: a text with a pilot line has
        // two newlines and needs an icon, one with only the heading has one and needs null.
        Assert.Equal(textStart.Count(c => c == '\n') == 2, banner.spectatePlayerIcon != null);
        Assert.False(banner.spectateLabel.text.supportRichText);
    }

    [Fact]
    public void TheDesktopShowsKeyHintsAndNoButtons()
    {
        ClientSettings.current.emulateTouchGesturesOnDesktop = false;
        var (_, banner) = watching(7);
        Assert.Empty(banner.basicHudButtons);
        banner.update();
        var keyLabels = banner.spectateContainer.children.SelectMany(descendants).OfType<LabelElement>().Where(label => label.name == "KeyBinding-keyLabel").ToList();
        // The shipped bindings switch players on "[" and "]".
        Assert.Equal(["[", "]"], keyLabels.Select(label => label.text.text));
        Assert.Contains(banner.spectateContainer.children.SelectMany(descendants).OfType<LabelElement>(), label => label.text.text == "Switch Player:");
    }

    [Fact]
    public void WaitingToRespawnThePlayerWatchesATeamMateWhoseBannerNamesThemAndWhoseTrayIsNotShownAsTheirOwn()
    {
        // The shipped settings: a1 is shot down while a2 flies on; after the killed-by view a2 is spectated.
        ClientSettings.current.emulateTouchGesturesOnDesktop = false;
        var client = running();
        arrive(client, 5, "a1");
        arrive(client, 6, "a2", location: new System.Numerics.Vector3(60f, 0f, 0f));
        // One frame with a1 alive gives the baseline: the weapon tray exists here, so its absence
        // at the end comes from the change of aircraft.
        frame(client);
        Assert.NotNull(client.hudElement!.vehicleHudElement!.standaloneWeaponTrayHud);
        client.vehicleControllerElementsById[5].combinedVehicleState!.modifyReliableState(state => state.explodedAtTime = client.simulationTime);
        // Steps of 0.02 running 0.2 past the delay leave about ten frames for the switch to a2 to
        // take effect.
        for (float t = 0f; t < SkyrendClientGlobals.current.spectateAttackerDelay + 0.2f; t += 0.02f) frame(client);

        Assert.Equal(6, client.perspectiveVehicleId);
        var vehicleHud = client.hudElement.vehicleHudElement!;
        Assert.True(vehicleHud.spectateHudElement is { hidden: false }, "the spectate banner shows");
        Assert.StartsWith("SPECTATING\nPilot a2\n", vehicleHud.spectateHudElement!.spectateLabel.text.text, StringComparison.Ordinal);
        Assert.Null(vehicleHud.standaloneWeaponTrayHud);
        Assert.False(vehicleHud.bottomTrayHudElement.visible);
    }

    public static TheoryData<string, string> keyHints => new()
    {
        { "InputBinding.keys({ 'LeftBracket' })", "[" },
        { "InputBinding.keys({ 'T', 'Mouse2' })", "T" },
        { "InputBinding.keys({ 'Mouse0', 'Space' })", "Left Click" },
        // Strokes built without the app's key names (another app's bindings) show the key's own name.
        { "{ keyIntensity = 1, keyGroup = { keyCodes = { 82 }, mouseButtons = {} } }", "LeftBracket" },
        { "{ keyIntensity = 1, keyGroup = { keyCodes = { 0 }, mouseButtons = { 1 } } }", "Mouse 1" },
        { "InputBinding.scroll(1)", KeyHintText.unbound },
        { "InputBinding.axis('Mouse X')", KeyHintText.unbound },
    };

    [Theory]
    [MemberData(nameof(keyHints))]
    public void AKeyHintShowsTheBoundKeysNameAndNeverAPlaceholder(string stroke, string expected)
    {
        // In a raw string with two dollar signs only doubled braces interpolate, so the single
        // ones reach Lua as table braces. The binding is left in a global because the C# side
        // picks it up by that name below.
        lua($$"""
            local InputBinding = require("platform.unityintegration.keybinding.InputBinding")
            HINT_BINDING = InputBinding.new({ name = "Hint", strokes = { {{stroke}} } })
            """);
        var binding = new InputBinding((NLua.LuaTable)bridge.getGlobal("HINT_BINDING")!);
        binding.applyFromLua();
        Assert.Equal(expected, KeyHintText.of(binding));
    }

    [Fact]
    public void AnAxisOfTwoKeysHintsTheKeyThatDrivesItNegative()
    {
        Assert.Equal("S", KeyHintText.of(SkyrendKeyBindings.singleton.pitch));
        Assert.Equal("Q", KeyHintText.of(SkyrendKeyBindings.singleton.yaw));
    }

    /// <summary>
    /// Yields the element itself, then each child's subtree in order, ending where an element has
    /// no children: A with children B and C, where B holds D, gives A, B, D, C.
    /// </summary>
    static IEnumerable<Element> descendants(Element element) => new[] { element }.Concat(element.children.SelectMany(descendants));

    [Theory]
    [InlineData(false, false, new[] { "rev", "next" })]
    [InlineData(true, false, new[] { "rev", "next", "prev-npc", "next-npc" })]
    [InlineData(false, true, new[] { "rev", "next", "controls" })]
    public void TouchPlatformsGetTheButtonsTheirSettingsAllow(bool unlimited, bool replay, string[] names)
    {
        ClientSettings.current.emulateTouchGesturesOnDesktop = true;
        SkyrendClientSettings.current.developerUnlimitedSpectating = unlimited;
        var (_, banner) = watching(7, replay);
        Assert.Equal(names.Select(name => "BasicHudButtonElement:" + name), banner.basicHudButtons.Select(button => button.name));
        Assert.Equal(replay ? "REPLAYING" : "SPECTATING", banner.spectateLabel.text.text.Split('\n')[0]);
    }

    [Fact]
    public void AButtonActsOnTheFirstFingerOnlyAndALostFingerIsSweptOut()
    {
        int downs = 0;
        int ups = 0;
        var button = new SpectateActionButton("x", "X", null, null, () => downs++, () => ups++, null, 120f);
        button.pointerDown(1);
        button.pointerDown(2);
        button.pointerUp(1);
        // Finger 1 raised the down count and finger 2 added nothing; lifting finger 1 raises no up
        // because finger 2 still holds the button.
        Assert.Equal((1, 0), (downs, ups));
        // The list names the fingers still on the screen; 2 is in it, so the button stays pressed.
        button.update([2]);
        Assert.Equal(HudGlobals.activeControlBackgroundColor, button.backgroundImage.color);
        // Finger 2's up event is lost: the next sweep releases the button.
        button.update([]);
        Assert.Equal((1, 1), (downs, ups));
        Assert.Equal(HudGlobals.controlBackgroundColor, button.backgroundImage.color);
        button.destroy();
    }
}
