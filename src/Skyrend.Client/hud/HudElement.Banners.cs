namespace Skyrend.HUD;

// Banners that share a place on screen take turns, so that one never draws through another: the one that matters
// more to the player at the moment shows, the other waits (a queue holds, a warning stays faded in) or hides.
//   upper centre: a missile coming or a lock on the aircraft, then the idle warning, then the cannon, game-mode and
//                 maintain-lock strips (they only repeat what the player sees while flying);
//   centre:       the match result over the idle warning;
//   top:          a completed objective over a contract's advance;
//   bottom:       the respawn countdown over the vehicle-status notices.
public partial class HudElement
{
    /// <summary>Seconds before the idle removal from which the idle warning no longer waits for anything.</summary>
    public const float idleWarningNeverWaitsWithinSeconds = 30f;

    /// <summary>
    /// Whether the idle warning waits this frame: while the match result shows, or while the missile warning (last
    /// frame's) shows, unless the removal is near: a lock held for long must not hide that the player is about to go.
    /// </summary>
    public bool idleWarningWaits()
    {
        if (matchResultHudElement is { hidden: false }) return true;
        bool removalNear = clientSimulation.userInputGenerator.idleBuildUp > SkyrendClientGlobals.current.idleTimeoutDuration - idleWarningNeverWaitsWithinSeconds;
        return !removalNear && vehicleHudElement?.alertsElement.missileWarningElement is { hidden: false };
    }

    /// <summary>The strips of the alert stack that share the idle warning's place hide while it shows.</summary>
    public void hideStripsUnderTheIdleWarning()
    {
        if (idleWarningHudElement.hidden || vehicleHudElement?.alertsElement is not { } alerts) return;
        alerts.cannonWarningHudElement.hide();
        alerts.gameModeWarningHudElement.hide();
        alerts.maintainLockWarningHudElement.hide();
    }
}
