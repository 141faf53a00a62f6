namespace Skyrend;

/// <summary>
/// The sightings each team's vehicles share with their teammates, kept once per team and target: when and by whom a
/// target was last shared, and last shared by a seer that had identified it. A teammate takes them into its own
/// awareness entries at its next update, which is the only reader of those entries: a shared sighting sets the
/// entry's shared time to the same half second and can only add identification, so the entries its update reads are
/// the ones every sighting written straight into every teammate's entries would have left, however many came.
/// </summary>
internal sealed class TeamSightings
{
    /// <summary>The latest sharings of one target within one team, each as the count of sharings when it came.</summary>
    internal sealed class Marks
    {
        public long last;
        public int lastSeerId;
        /// <summary>The latest sharing by another seer than <see cref="lastSeerId"/>; 0 when none.</summary>
        public long lastByAnother;
        public long lastIdentified;
        public int lastIdentifiedSeerId;
        public long lastIdentifiedByAnother;
    }

    readonly Dictionary<int, Dictionary<int, Marks>> marksByTargetIdByTeam = new();

    /// <summary>How many sightings have been shared: a vehicle made now takes only later ones.</summary>
    public long count { get; private set; }

    /// <summary>Every teammate of the seer takes the target for the shared half second, with identification if the seer had it.</summary>
    public void share(int teamIndex, int seerId, int targetId, bool seerHadIdentification)
    {
        if (!marksByTargetIdByTeam.TryGetValue(teamIndex, out var team))
        {
            team = new Dictionary<int, Marks>();
            marksByTargetIdByTeam[teamIndex] = team;
        }

        if (!team.TryGetValue(targetId, out var marks))
        {
            marks = new Marks();
            team[targetId] = marks;
        }

        long sharing = ++count;
        if (marks.lastSeerId != seerId) marks.lastByAnother = marks.last;
        marks.last = sharing;
        marks.lastSeerId = seerId;
        if (seerHadIdentification)
        {
            if (marks.lastIdentifiedSeerId != seerId) marks.lastIdentifiedByAnother = marks.lastIdentified;
            marks.lastIdentified = sharing;
            marks.lastIdentifiedSeerId = seerId;
        }
    }

    /// <summary>The team's sightings by target, or null while it has shared none.</summary>
    public Dictionary<int, Marks>? ofTeam(int teamIndex) => marksByTargetIdByTeam.GetValueOrDefault(teamIndex);

    /// <summary>
    /// Whether a teammate other than <paramref name="vehicleId"/> shared the target after sharing number
    /// <paramref name="after"/>, and whether one that had identified it did.
    /// </summary>
    public static bool sharedWith(Dictionary<int, Marks> team, int targetId, int vehicleId, long after, out bool identified)
    {
        identified = false;
        if (!team.TryGetValue(targetId, out var marks)) return false;
        long latest = marks.lastSeerId != vehicleId ? marks.last : marks.lastByAnother;
        if (latest <= after) return false;
        identified = (marks.lastIdentifiedSeerId != vehicleId ? marks.lastIdentified : marks.lastIdentifiedByAnother) > after;
        return true;
    }

    /// <summary>A removed vehicle is nobody's target any more: its sightings go.</summary>
    public void forget(int targetId)
    {
        foreach (var team in marksByTargetIdByTeam.Values) team.Remove(targetId);
    }
}
