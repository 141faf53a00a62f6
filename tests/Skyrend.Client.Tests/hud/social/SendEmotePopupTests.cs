/*
 * Drives the send-emote pop-up and its touch button on a running client, and checks their entries,
 * look, animation and the messages they queue. Each test begins with started(), which equips a1,
 * brings in a1's and b1's vehicles and places the camera. Choosing an entry goes through the emote
 * system's cooldown and mute checks before a message reaches the messenger, where lastSent() reads
 * it back. The tests set emoteBuildUp and lastEmoteTime directly to start or lift the cooldown,
 * which holds back both the pop-up's entries and the button.
 */
using System.Numerics;
using Engine;
using Platform;
using Skyrend.HUD;

namespace Skyrend.Tests;

/// <summary>The send-emote pop-up of a1's HUD and the emote touch button that opens it.</summary>
public sealed class SendEmotePopupTests : ClientFrameTestBase
{

    /// <summary>
    /// Takes 0 to 7 emotes from the front of the list, so item 0 is "emote-good-game" and item 1
    /// "emote-thanks"; 0 leaves an empty table. The snapshot is filled in before running() starts
    /// the client.
    /// </summary>
    TestClient started(int equipped)
    {
        lua($$"""
            local ids = { "emote-good-game", "emote-thanks", "emote-attack", "emote:help", "emote:attack", "emote:move", "emote:defend" }
            local equipped = {}
            for i = 1, {{equipped}} do equipped[i] = CONTEXT:getConfigOrNullUntyped(ids[i]) end
            MATCH_DATA.members[1].userSnapshot.equippedEmotes = equipped
            """);
        var client = running();
        arrive(client, 5, "a1");
        arrive(client, 6, "b1", teamIndex: 2, location: new Vector3(0f, 0f, 800f));
        // Vehicle 5 is made aware of vehicle 6, which with the camera below gives the attack
        // request an enemy to name.
        client.vehicleControllerElementsById[5].combinedVehicleState!.modifyAwarenessState(state =>
            state.awarenessByTargetVehicleId = new() { [6] = new VehicleAwareness { hasAwareness = true } });
        frame(client);
        // Placed after the frame, so the camera starts each test at the origin, unrotated, with b1
        // at 800 along z.
        client.cameraRig.appliedCameraSceneLocation = Vector3.Zero;
        client.cameraRig.appliedCameraRotation = Quaternion.Identity;
        return client;
    }

    /// <summary>The class name and bytes of the last message queued on the messenger.</summary>
    static (string, string) lastSent(SkyrendNativeClientRealtimeSimulation client)
    {
        // Only the first serializedMessageLength bytes of the buffer belong to the message; a
        // message without a body gives an empty string. With nothing queued, the index throws.
        var envelope = client.messenger.pendingMessageEnvelopes[^1];
        return (envelope.messageSerializationClassName, Convert.ToHexString(envelope.serializedMessage, 0, envelope.serializedMessageLength));
    }

    [Fact]
    public void SevenEmotesMakeThreeRowsBoundFromTheFifthEntryOfTheList()
    {
        var client = started(7);
        var popup = client.hudElement!.sendEmotePopupElement;
        Assert.Equal(Enumerable.Range(0, 7), popup.itemElements.Select(item => item.itemIndex));
        // The callouts hold key bindings 0 to 3, so an item's binding is its index plus 4: item 0
        // has 4 and item 6 has 10.
        Assert.Equal(Enumerable.Range(4, 7), popup.itemElements.Select(item => item.keyBindingIndex));
        // Other children of the grid are filtered out by name, and sorting makes the check
        // independent of child order.
        Assert.Equal(["row:0", "row:1", "row:2"], popup.emoteGrid.children.OfType<RectElement>().Select(row => row.name).Where(name => name!.StartsWith("row:", StringComparison.Ordinal)).Order());
        Assert.Equal([0, 1, 2, 3], popup.builtinEmoteElements.Select(builtin => builtin.keyBindingIndex));
        Assert.Equal([BuiltinEmoteType.Attention, BuiltinEmoteType.Help, BuiltinEmoteType.Defend, BuiltinEmoteType.Attack],
            popup.builtinEmoteElements.Select(builtin => builtin.builtinEmoteType));
        Assert.Equal("GOOD GAME", popup.itemElements[0].label.text.text);
    }

    [Fact]
    public void EveryEntryIsLabelledWithTheDigitOfItsKeyAndWithoutCalloutsTheShippedSquareIsTheBackground()
    {
        var client = started(4);
        var popup = client.hudElement!.sendEmotePopupElement;
        popup.open(null);
        popup.update(0.02f);

        Assert.Equal(["1", "2", "3", "4"], popup.builtinEmoteElements.Select(builtin => builtin.keyLabel.text.text));
        // The digit is the binding index plus one, so item 0 with binding 4 shows "5".
        Assert.Equal(["5", "6", "7", "8"], popup.itemElements.Select(item => item.keyLabel.text.text));
        Assert.All(popup.itemElements, item => Assert.True(item.keyLabel.visible));

        // In the round the callouts sit in the notch; before it none is offered and the plain square shows, sliced from the shipped picture.
        var background = popup.layoutContainer.image;
        Assert.True(popup.topRow.visible);
        Assert.Equal("hud/emote_background_notched.png", background.sprite!.texture.name);
        client.matchState = new GameModeMatchState();
        // The pop-up stays open while the match state is replaced; the next update hides the
        // callouts and swaps the picture.
        popup.update(0.02f);
        Assert.False(popup.topRow.visible);
        Assert.Equal((Image.Type.Sliced, "hud/emote_background_square.png", 64), (background.type, background.sprite!.texture.name, background.sprite.texture.width));
    }

    [Fact]
    public void TheCalloutsAndAnEmoteReachTheMessengerAsTheirBytes()
    {
        var client = started(2);
        var popup = client.hudElement!.sendEmotePopupElement;
        var emotes = client.emoteSystem;
        popup.open(null);

        // The setting is process-wide, so the finally block restores it even if the request
        // throws. It is on only for the help request, whose ping is looked for on the bottom tray
        // below.
        bool savedOwnPing = SkyrendClientSettings.current.showOwnEmoteOnHpBar;
        SkyrendClientSettings.current.showOwnEmoteOnHpBar = true;
        try
        {
            popup.builtinEmoteElements.Single(b => b.builtinEmoteType == BuiltinEmoteType.Help).sendRequest();
        }
        finally
        {
            SkyrendClientSettings.current.showOwnEmoteOnHpBar = savedOwnPing;
        }

        Assert.Equal(("HelpRequest", ""), lastSent(client));
        Assert.Equal(PingType.Help, client.hudElement.vehicleHudElement!.bottomTrayHudElement.localHelpPing?.pingType);
        Assert.False(popup.isOpen);
        // No incoming message is fed in here, so sending the callout itself makes it a1's active
        // emote.
        Assert.Equal("emote:help", emotes.getActiveEmoteForAccountId("a1", forPingSystem: true)!.emoteConfig.configId);

        // The attack request names the enemy in view, vehicle 6: present, 6, no waypoint.
        popup.builtinEmoteElements.Single(b => b.builtinEmoteType == BuiltinEmoteType.Attack).sendRequest();
        Assert.Equal(("AttackRequest", "010600"), lastSent(client));

        // Item 1 sends its index.
        emotes.emoteBuildUp = 0f;
        // The two callouts above went through the same emote system; clearing both values keeps
        // them from holding back the item.
        emotes.lastEmoteTime = -100f;
        popup.open(null);
        popup.itemElements[1].sendEmoteMessage();
        // The body is the item's index in the equipped list, not its config id.
        Assert.Equal(("Emote", "01"), lastSent(client));
        Assert.False(popup.isOpen);
    }

    [Fact]
    public void OnCooldownChoosingShowsTheAlertAndWhileMutedNothingIsSentAndItemsGreyOut()
    {
        var client = started(2);
        var popup = client.hudElement!.sendEmotePopupElement;
        var emotes = client.emoteSystem;
        emotes.emoteBuildUp = 100f;
        // A high build-up with the last send set to now puts the emote system on cooldown.
        emotes.lastEmoteTime = client.unscaledSimulationTime;
        popup.open(null);
        int sent = client.messenger.pendingMessageEnvelopes.Count;
        popup.itemElements[0].sendEmoteMessage();
        popup.builtinEmoteElements[0].sendRequest();
        Assert.Equal(sent, client.messenger.pendingMessageEnvelopes.Count);
        // A refused choice leaves the pop-up open, whereas a sent one closes it.
        Assert.True(popup.isOpen);
        Assert.Contains("emote-on-cooldown", client.hudElement.vehicleHudElement!.hintNotificationHudElement.pendingItemsByKey.Keys);

        // The cooldown is lifted first, so that muting is what blocks the sends below.
        emotes.emoteBuildUp = 0f;
        popup.toggleMuteIncomingEmotes();
        Assert.True(emotes.muteIncomingEmotes);
        popup.open(null);
        popup.update(0.02f);
        popup.itemElements[0].sendEmoteMessage();
        popup.builtinEmoteElements[1].sendRequest();
        Assert.Equal(sent, client.messenger.pendingMessageEnvelopes.Count);
        var item = popup.itemElements[0];
        // The item is greyed out in four ways: it cannot be pressed, its label is half
        // transparent, its square is darkened to half and its key label is hidden.
        Assert.Equal((false, 0.5f, 0.5f, true), (item.button.interactable, item.label.text.color.a, item.square.color.r, item.keyLabel.hidden));
        Assert.Equal(0.6f, popup.builtinEmoteElements[0].icon.color.a);
        Assert.True(popup.unmuteButtonIcon.visible);
        Assert.False(popup.muteButtonIcon.visible);
    }

    [Fact]
    public void TheOpeningAnimationTakesATenthOfASecondAndAReopenResumesIt()
    {
        var client = started(0);
        var popup = client.hudElement!.sendEmotePopupElement;
        Assert.Empty(popup.itemElements);
        Assert.True(popup.hidden);
        popup.open(null);
        popup.update(0.025f);
        // Progress runs from 0 to 1 in 0.1 s, so 0.025 s makes 0.25. The scale then fits 0.8 + 0.2
        // × 0.0625 = 0.8125.
        Assert.Equal(0.25f, popup.animationTime, 4);
        // e = 4 t³ = 0.0625 at 0.25: scale 0.8125.
        Assert.Equal(0.8125f, popup.layoutContainer.transform!.localScale.X, 4);
        popup.close();
        // Closing runs the same progress backwards: 0.25 falls to 0.15 in 0.01 s, and reopening
        // brings it back to 0.25 instead of starting from 0.
        popup.update(0.01f);
        popup.open(null);
        popup.update(0.01f);
        Assert.Equal(0.25f, popup.animationTime, 4);
        popup.close();
        popup.update(0.1f);
        Assert.True(popup.hidden);
        // Closing from 0.25 needs only 0.025 s; the remaining time must not push the progress
        // below 0.
        Assert.Equal(0f, popup.animationTime);
    }

    [Fact]
    public void TheEmoteButtonTogglesOnATapAbandonsADragAndDimsOnCooldown()
    {
        var client = started(1);
        var hud = client.hudElement!;
        var button = hud.emoteButton;
        var popup = hud.sendEmotePopupElement;
        InputPointer pointer(InputPointerPhase phase, float x) => new()
        {
            id = 1, phase = phase, position = new Vector2(x, 0f), downData = new InputPointerDownData { position = Vector2.Zero, withinSafeArea = true },
        };

        // Plays one whole touch that begins at 0 and ends at upAt, in screen pixels. A non-zero
        // upAt adds a move before the release, which makes it a drag.
        void tap(float upAt)
        {
            button.handleInputPointer(pointer(InputPointerPhase.Began, 0f));
            if (upAt != 0f) button.handleInputPointer(pointer(InputPointerPhase.Updated, upAt));
            button.handleInputPointer(pointer(InputPointerPhase.Ended, upAt));
        }

        tap(0f);
        Assert.True(popup.isOpen);
        tap(0f);
        Assert.False(popup.isOpen);
        // Multiplying by the scale factor turns canvas units into pixels, so the drag is 101 units
        // long at any canvas scale.
        float scale = hud.normalCanvasElement.scaleFactor;
        tap(101f * scale);
        // The pop-up was closed before the drag, so a drag taken for a tap would have opened it.
        Assert.False(popup.isOpen);

        var emotes = client.emoteSystem;
        emotes.emoteBuildUp = 100f;
        emotes.lastEmoteTime = client.unscaledSimulationTime;
        // The button picks up the cooldown in its update, dropping to a quarter of the configured
        // alpha.
        button.update();
        Assert.Equal(SkyrendClientSettings.current.hudControlsAlpha * 0.25f, button.canvasGroup.alpha, 4);
        tap(0f);
        Assert.False(popup.isOpen);
        // A layout change during the cooldown dims it again at once.
        button.applyLayout(new CustomizableHudButtonSettings(), true);
        Assert.Equal(SkyrendClientSettings.current.hudControlsAlpha * 0.25f, button.canvasGroup.alpha, 4);
    }
}
