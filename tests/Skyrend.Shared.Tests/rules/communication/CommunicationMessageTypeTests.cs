/*
 * Checks the list of communication kinds, the lookups that turn an identifier into a kind, and the
 * rule by which a kind picks its target from a friendly and an enemy candidate. Identifiers are
 * compared as whole strings, both through the static lookups and through a log message that
 * carries one. The target rule is run twice on the same rows, once with vehicle ids and once with
 * vehicle objects, so both forms must agree.
 */
namespace Skyrend.Tests;

/// <summary>The catalogue of communication kinds, its lookups and whom each kind points at.</summary>
public sealed class CommunicationMessageTypeTests
{
    [Fact]
    public void TheCatalogueListsElevenKindsInMenuOrderWithChatLast()
    {
        var kinds = CommunicationMessageType.getCommunicationMessageTypes();
        // The sequence is compared in order, so adding, moving or renaming a kind changes this
        // expectation.
        Assert.Equal(["Good luck!", "Well played!", "Good Game2222", "Attack", "Defend", "Help me!", "Thank you!", "Yes", "No", "Oops", "Chat"],
            kinds.Select(kind => kind.displayName));
        var chat = kinds[^1];
        // The identifier has the form .NET gives a nested type, namespace and outer class joined
        // to the inner class by a plus sign. Renaming or moving a kind's class would therefore no
        // longer match this text.
        Assert.Equal(("Skyrend.CommunicationMessageType+Chat", CommunicationMessageFilter.Hidden, "ui/audio/snd-click-high.wav"),
            (chat.identifier, chat.filter, chat.audioClipPath));
        var attack = CommunicationMessageType.getCommunicationMessageForType<CommunicationMessageType.Attack>();
        Assert.Equal((true, false, null, CommunicationMessageFilter.Team), (attack.wantsEnemyTarget, attack.wantsFriendlyTarget, attack.audioClipPath, attack.filter));
    }

    [Fact]
    public void LookupsByIdentifierAreExact()
    {
        Assert.IsType<CommunicationMessageType.Chat>(CommunicationMessageType.getCommunicationMessageTypeForIdentifier("Skyrend.CommunicationMessageType+Chat"));
        // Only the case of one letter differs, which is enough to miss: the strict lookup throws
        // and names the identifier, while the OrNull form returns null, as it does for a null
        // identifier.
        var error = Assert.Throws<KeyNotFoundException>(() => CommunicationMessageType.getCommunicationMessageTypeForIdentifier("Skyrend.CommunicationMessageType+chat"));
        Assert.Equal("Can't find canned log message for identifier: Skyrend.CommunicationMessageType+chat", error.Message);
        Assert.IsType<CommunicationMessageType.Chat>(CommunicationMessageType.getCommunicationMessageTypeForIdentifierOrNull("Skyrend.CommunicationMessageType+Chat"));
        Assert.Null(CommunicationMessageType.getCommunicationMessageTypeForIdentifierOrNull("Skyrend.CommunicationMessageType+chat"));
        Assert.Null(CommunicationMessageType.getCommunicationMessageTypeForIdentifierOrNull(null));

        var message = new CommunicationLogMessage { communicationMessageTypeIdentifier = "Skyrend.CommunicationMessageType+Defend" };
        Assert.IsType<CommunicationMessageType.Defend>(message.getCommunicationMessageType());
        // The short class name is not an identifier, and the message's own lookup fails with the
        // same text as the static one.
        message.communicationMessageTypeIdentifier = "Defend";
        Assert.Equal("Can't find canned log message for identifier: Defend",
            Assert.Throws<KeyNotFoundException>(() => message.getCommunicationMessageType()).Message);
    }

    /// <summary>
    /// Columns are kind, friendly id, enemy id and expected id. Attack with only friendly 1 gives
    /// null, as it does not fall back to a side it doesn't want, and HelpMe takes neither.
    /// BothTargets takes enemy 2 when there is one and otherwise friendly 1.
    /// </summary>
    public static TheoryData<CommunicationMessageType, int?, int?, int?> targets => new()
    {
        { new CommunicationMessageType.Attack(), 1, null, null },
        { new CommunicationMessageType.Attack(), 1, 2, 2 },
        { new CommunicationMessageType.Defend(), 1, 2, 1 },
        { new CommunicationMessageType.HelpMe(), 1, 2, null },
        { new BothTargets(), 1, null, 1 },
        { new BothTargets(), 1, 2, 2 },
    };

    // No shipped kind wants both targets; the rule then prefers the enemy.
    public sealed class BothTargets() : CommunicationMessageType(null, "both", true, true, null, CommunicationMessageFilter.Team);

    [Theory]
    [MemberData(nameof(targets))]
    public void TheTargetIsTheOneTheKindWants(CommunicationMessageType kind, int? friendly, int? enemy, int? expected)
    {
        Assert.Equal(expected, kind.resolveTargetId(friendly, enemy));
        // Ids become objects from one fixed table, so equal ids give the same instance and
        // Assert.Same can tell the two vehicles apart. A null id stays null, and two nulls count
        // as the same.
        CombinedVehicleState? vehicle(int? id) => id == null ? null : vehicles[id.Value];
        Assert.Same(vehicle(expected), kind.resolveTarget(vehicle(friendly), vehicle(enemy)));
    }

    /// <summary>
    /// The objects are created without running a constructor, so their fields hold only default
    /// values. They serve as identities and nothing should read their state.
    /// </summary>
    static readonly Dictionary<int, CombinedVehicleState> vehicles = new()
    {
        [1] = (CombinedVehicleState)System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(typeof(CombinedVehicleState)),
        [2] = (CombinedVehicleState)System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(typeof(CombinedVehicleState)),
    };

    /// <summary>
    /// The string "both" goes to the base constructor, yet the display name comes from the class,
    /// without namespace or outer class.
    /// </summary>
    [Fact]
    public void ADisplayNameLeftOutIsTheShortClassName() => Assert.Equal("BothTargets", new BothTargets().displayName);
}
