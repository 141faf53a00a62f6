/*
 * Builds, updates and feeds the score ticker, two damage tickers and the spectate banner. The
 * score ticker needs no vehicle, while the others are built only when there is one in perspective.
 * Updates and event calls test each field for null, so an element that was not built is skipped.
 */
using Platform;

namespace Skyrend.HUD;

// The per-vehicle HUD's score and damage tickers and its spectate banner.
public partial class VehicleHudElement
{
    public ScoreTickerHudElement? scoreTickerHudElement;
    public DamageTickerElement? damageTickerElement;
    public DamageTickerElement? incomingDamageTickerElement;
    public SpectateHudElement? spectateHudElement;

    void buildTickersAndSpectateBanner()
    {
        scoreTickerHudElement = new ScoreTickerHudElement(this, hudElement.normalCanvasElement, perspectiveVehicleData, clientSimulation);
        // Leaving here keeps both damage tickers and the banner null, since they are given the
        // vehicle data.
        if (perspectiveVehicleData == null) return;
        damageTickerElement = new DamageTickerElement(this, hudElement.vehicleHudGlowContainer, clientSimulation, perspectiveVehicleData, false);
        // The last argument is what sets the incoming ticker apart from the outgoing one built
        // above.
        incomingDamageTickerElement = new DamageTickerElement(this, hudElement.vehicleHudGlowContainer, clientSimulation, perspectiveVehicleData, true);
        // Comes down to: a replay gets the banner whatever the setting, and live spectating gets
        // it only while showControlsWhenSpectating is off. The setting is read here once, so a
        // later change does not add or remove the banner.
        if ((isSpectating || isReplay) && (!SkyrendClientSettings.showControlsWhenSpectating || isReplay))
        {
            spectateHudElement = new SpectateHudElement(this, hudElement.normalSafeAreaContainer, clientSimulation, perspectiveVehicleData, isReplay);
        }
    }

    void updateTickersAndSpectateBanner(float unscaledDeltaTimeSeconds, PerspectiveVehicleFrameData perspectiveVehicleFrameData, FrameData frameData)
    {
        scoreTickerHudElement?.update(unscaledDeltaTimeSeconds);
        damageTickerElement?.update(unscaledDeltaTimeSeconds, perspectiveVehicleFrameData, frameData);
        if (incomingDamageTickerElement != null)
        {
            incomingDamageTickerElement.update(unscaledDeltaTimeSeconds, perspectiveVehicleFrameData, frameData);
            // The pattern also fails to match a null reliableState, so the ticker stays visible
            // until a state says the aircraft is dead or returning to base.
            incomingDamageTickerElement.visible = perspectiveVehicleFrameData.reliableState is not { isDeadOrReturningToBase: true };
        }

        if (spectateHudElement != null)
        {
            spectateHudElement.update();
            spectateHudElement.visible = !SkyrendClientSettings.hideSpectatingBanner && !clientSimulation.isReplay;
        }
    }

    /// <summary>A cannon hit reaches both damage tickers, the score ticker and the hit marker.</summary>
    public virtual void notifyCannonHitEvent(CannonHitEvent cannonHitEvent, float simulationTime)
    {
        // Picks the one-argument overload, which passes the hit to the reticle's marker, so this
        // is not a recursive call.
        notifyCannonHitEvent(cannonHitEvent);
        damageTickerElement?.notifyCannonHitEvent(simulationTime, cannonHitEvent);
        incomingDamageTickerElement?.notifyCannonHitEvent(simulationTime, cannonHitEvent);
        scoreTickerHudElement?.notifyCannonHitEvent(simulationTime, cannonHitEvent);
    }

    /// <summary>A missile explosion reaches the incoming damage ticker, then the outgoing one.</summary>
    void notifyDamageTickersOfMissileExploded(MissileExplodedEvent missileExplodedEvent)
    {
        incomingDamageTickerElement?.notifyMissileExplodedEvent(missileExplodedEvent);
        damageTickerElement?.notifyMissileExplodedEvent(missileExplodedEvent);
    }
}
