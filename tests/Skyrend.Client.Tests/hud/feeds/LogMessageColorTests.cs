/*
 * Checks how a notice's colour follows from its own colour, its behaviour value and the player's
 * colour settings. The friendly and enemy settings replace the notice's colour whole, alpha
 * included; None keeps it, and a value outside the named ones gives white.
 */
using Engine;
using Platform;
using Platform.Tests;

namespace Skyrend.Tests;

/// <summary>The colour this client draws a server's notice in.</summary>
public sealed class LogMessageColorTests
{
    public static TheoryData<LogMessageColorSettingBehavior, Color> colours => new()
    {
        { LogMessageColorSettingBehavior.None, new Color(0.5f, 0.25f, 0, 0.5f) },
        { LogMessageColorSettingBehavior.TeamColor, new Color(0, 1, 0, 1) },
        { LogMessageColorSettingBehavior.EnemyColor, new Color(1, 0, 0, 1) },
        { LogMessageColorSettingBehavior.TeamObjectiveColor, new Color(0, 0, 1, 1) },
        { LogMessageColorSettingBehavior.EnemyObjectiveColor, new Color(1, 1, 0, 1) },
        { (LogMessageColorSettingBehavior)7, Color.white },
    };

    [Theory]
    [MemberData(nameof(colours))]
    public void NoticesTakeTheirColourFromTheSettingTheirBehaviourNames(LogMessageColorSettingBehavior behavior, Color expected)
    {
        using var settings = new SettingsSnapshot(SkyrendClientSettings.current);
        // The hex strings here and below are read with or without a leading #, in capitals or
        // small letters.
        SkyrendClientSettings.current.hudFriendlyColor = "00FF00";
        SkyrendClientSettings.current.hudEnemyColor = "#ff0000";
        SkyrendClientSettings.current.hudFriendlyObjectiveColor = "0000FF";
        SkyrendClientSettings.current.hudEnemyObjectiveColor = "FFFF00";
        // No case expects this colour, so a behaviour that picked the party setting would fail.
        SkyrendClientSettings.current.hudPartyColor = "123456";

        var notice = new GenericClientLogMessage { color = new Color(0.5f, 0.25f, 0, 0.5f), colorSettingBehavior = behavior };
        Assert.Equal(expected, notice.getMessageColorWithClientSettings());
    }

    [Fact]
    public void ANewNoticeIsDrawnWhite() => Assert.Equal(Color.white, new GenericClientLogMessage().getMessageColorWithClientSettings());
}
