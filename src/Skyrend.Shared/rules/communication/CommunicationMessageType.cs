using System.Reflection;

namespace Skyrend;

/// <summary>Who sees a communication message kind.</summary>
public enum CommunicationMessageFilter
{
    /// <summary>Everyone.</summary>
    All,

    /// <summary>The sender's team only.</summary>
    Team,

    /// <summary>Not listed as a canned message.</summary>
    Hidden,
}

/// <summary>
/// One kind of message players send each other: a canned phrase or the free chat. Kinds are nested classes with
/// one shared instance each, found by identifier (the wire form) or by class. The identifier is the kind's full
/// runtime class name, so client and server agree on it without a table.
/// </summary>
public abstract class CommunicationMessageType
{
    const string clickSound = "ui/audio/snd-click-high.wav";

    public readonly string identifier;
    public readonly string displayName;
    public readonly bool wantsEnemyTarget;
    public readonly bool wantsFriendlyTarget;
    public readonly string? audioClipPath;
    public readonly CommunicationMessageFilter filter;


    protected CommunicationMessageType(string? displayName, string? identifier, bool wantsEnemyTarget, bool wantsFriendlyTarget, string? audioClipPath, CommunicationMessageFilter filter)
    {
        this.identifier = identifier ?? GetType().FullName!;
        this.displayName = displayName ?? GetType().Name;
        this.wantsEnemyTarget = wantsEnemyTarget;
        this.wantsFriendlyTarget = wantsFriendlyTarget;
        this.audioClipPath = audioClipPath;
        this.filter = filter;
    }

    public sealed class GoodLuck() : CommunicationMessageType("Good luck!", null, false, false, clickSound, CommunicationMessageFilter.All);
    public sealed class WellDone() : CommunicationMessageType("Well played!", null, false, false, clickSound, CommunicationMessageFilter.All);
    public sealed class GoodGame() : CommunicationMessageType("Good Game2222", null, false, false, clickSound, CommunicationMessageFilter.All);
    public sealed class Attack() : CommunicationMessageType("Attack", null, true, false, null, CommunicationMessageFilter.Team);
    public sealed class Defend() : CommunicationMessageType("Defend", null, false, true, null, CommunicationMessageFilter.Team);
    public sealed class HelpMe() : CommunicationMessageType("Help me!", null, false, false, null, CommunicationMessageFilter.Team);
    public sealed class ThankYou() : CommunicationMessageType("Thank you!", null, false, false, clickSound, CommunicationMessageFilter.Team);
    public sealed class Agree() : CommunicationMessageType("Yes", null, false, false, clickSound, CommunicationMessageFilter.Team);
    public sealed class Disagree() : CommunicationMessageType("No", null, false, false, clickSound, CommunicationMessageFilter.Team);
    public sealed class Oops() : CommunicationMessageType("Oops", null, false, false, clickSound, CommunicationMessageFilter.All);
    public sealed class Chat() : CommunicationMessageType("Chat", null, false, false, clickSound, CommunicationMessageFilter.Hidden);

    // The catalogue in menu order; the registry is built from this list on first use.
    static readonly Type[] kinds =
    [
        typeof(GoodLuck), typeof(WellDone), typeof(GoodGame), typeof(Attack), typeof(Defend), typeof(HelpMe),
        typeof(ThankYou), typeof(Agree), typeof(Disagree), typeof(Oops), typeof(Chat),
    ];

    /// <summary>The kinds by menu order, identifier and type; made on first use and never changed after.</summary>
    sealed record Registry(List<CommunicationMessageType> inOrder, Dictionary<string, CommunicationMessageType> byIdentifier, Dictionary<Type, CommunicationMessageType> byType);

    static readonly Lazy<Registry> registry = new(buildRegistry);

    static Registry buildRegistry()
    {
        var list = new List<CommunicationMessageType>(kinds.Length);
        var byIdentifier = new Dictionary<string, CommunicationMessageType>(StringComparer.Ordinal);
        var byType = new Dictionary<Type, CommunicationMessageType>();
        foreach (Type kind in kinds)
        {
            ConstructorInfo constructor = kind.GetConstructor(Type.EmptyTypes)
                ?? throw new InvalidOperationException("Constructor not found for CommunicationMessageType: " + kind.FullName);
            object? instance;
            try
            {
                instance = constructor.Invoke(null);
            }
            catch (TargetInvocationException error)
            {
                throw new InvalidOperationException("Failed to get CommunicationMessageType instance: " + kind.FullName, error.InnerException);
            }
            var typedInstance = instance as CommunicationMessageType
                ?? throw new InvalidOperationException("CommunicationMessageType typedInstance is null: " + kind.FullName);
            list.Add(typedInstance);
            byIdentifier.Add(typedInstance.identifier, typedInstance);
            byType.Add(kind, typedInstance);
        }
        return new Registry(list, byIdentifier, byType);
    }

    /// <summary>Every kind, in menu order.</summary>
    public static IReadOnlyList<CommunicationMessageType> getCommunicationMessageTypes()
    {
        return registry.Value.inOrder;
    }

    public static CommunicationMessageType getCommunicationMessageTypeForIdentifier(string identifier)
    {
        return registry.Value.byIdentifier.TryGetValue(identifier, out CommunicationMessageType? kind)
            ? kind
            : throw new KeyNotFoundException("Can't find canned log message for identifier: " + identifier);
    }

    /// <summary>The kind of the identifier, or none: identifiers arrive from clients, so an unknown one is theirs to drop.</summary>
    public static CommunicationMessageType? getCommunicationMessageTypeForIdentifierOrNull(string? identifier)
    {
        return identifier != null && registry.Value.byIdentifier.TryGetValue(identifier, out CommunicationMessageType? kind) ? kind : null;
    }

    /// <summary>The shared instance of the kind <typeparamref name="T"/>.</summary>
    public static T getCommunicationMessageForType<T>() where T : CommunicationMessageType
    {
        return registry.Value.byType.TryGetValue(typeof(T), out CommunicationMessageType? kind)
            ? (T)kind
            : throw new KeyNotFoundException("Can't find canned log message for type: " + typeof(T).FullName);
    }

    /// <summary>The vehicle the message points at: the enemy one first when the kind wants both.</summary>
    public CombinedVehicleState? resolveTarget(CombinedVehicleState? friendlyTarget, CombinedVehicleState? enemyTarget) =>
        wantsEnemyTarget && wantsFriendlyTarget ? enemyTarget ?? friendlyTarget
        : wantsEnemyTarget ? enemyTarget
        : wantsFriendlyTarget ? friendlyTarget
        : null;

    /// <summary>As <see cref="resolveTarget"/>, over vehicle ids.</summary>
    public int? resolveTargetId(int? friendlyTargetId, int? enemyTargetId) =>
        wantsEnemyTarget && wantsFriendlyTarget ? enemyTargetId ?? friendlyTargetId
        : wantsEnemyTarget ? enemyTargetId
        : wantsFriendlyTarget ? friendlyTargetId
        : null;
}
