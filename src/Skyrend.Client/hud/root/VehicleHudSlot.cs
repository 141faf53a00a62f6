namespace Skyrend.HUD;

/// <summary>
/// The per-vehicle HUD of the aircraft in perspective: one at a time, rebuilt whenever the vehicle, spectating or
/// control changes, none without a perspective vehicle and during a team introduction.
/// </summary>
internal sealed class VehicleHudSlot(HudElement hud, SkyrendNativeClientRealtimeSimulation clientSimulation, HudButtonLayout buttons)
{
    /// <summary>The key text and the per-vehicle HUD built for it; null while there is none.</summary>
    public (string key, VehicleHudElement element)? vehicleIdHudElementEntry;

    /// <summary>The frame's clocks, whether the match is halted, and the controls' side paddings.</summary>
    public readonly record struct FrameStep(float deltaTimeSeconds, float unscaledDeltaTimeSeconds, bool isHalted, float leftPadding, float rightPadding);

    /// <summary>Keeps one per-vehicle HUD for the perspective vehicle, rebuilt whenever its key changes; none during a team introduction.</summary>
    public void update(in FrameStep step, bool isControllingVehicle, FrameData frameData, IncomingMissileInfo? bestIncomingMissile)
    {
        if (frameData.perspectiveVehicleFrameData is { } perspectiveFrameData && clientSimulation.teamIntroductionState == null)
        {
            bool isSpectatingOrReplay = frameData.isSpectating || clientSimulation.isReplay;
            var entry = vehicleIdHudElementEntry;
            if (entry == null || !isSameKey(entry.Value.key, perspectiveFrameData.vehicleId, isSpectatingOrReplay, isControllingVehicle))
            {
                clientSimulation.hudCreatedMetric.beginTimeValue("hud created");
                entry?.element.destroy();
                var element = new VehicleHudElement(hud, clientSimulation, hud.worldSpaceGlowCanvasElement, hud.worldSpaceGlowCanvasElementAbove, clientSimulation.isReplay,
                    isControllingVehicle, frameData.isSpectating, clientSimulation.perspectiveVehicleData ?? perspectiveFrameData.perspectiveVehicleData);
                vehicleIdHudElementEntry = (HudElement.buildVehicleHudKey(perspectiveFrameData.vehicleId, isSpectatingOrReplay, isControllingVehicle), element);
                clientSimulation.hudCreatedMetric.endTimeValue();
                // The new HUD's touch buttons are placed at once; the per-frame layout pass only reacts to changes.
                buttons.applyCustomizableButtonLayout(step.leftPadding, step.rightPadding, true);
            }

            clientSimulation.updateVehicleHudElementMetric.beginTimeValue("vehicle hud");
            vehicleIdHudElementEntry!.Value.element.update(step.deltaTimeSeconds, step.unscaledDeltaTimeSeconds, perspectiveFrameData, frameData, step.isHalted, bestIncomingMissile);
            clientSimulation.updateVehicleHudElementMetric.endTimeValue();
            return;
        }

        if (vehicleIdHudElementEntry is { } current)
        {
            current.element.destroy();
            vehicleIdHudElementEntry = null;
        }
    }

    // Compares without building the key text, so a frame with an unchanged vehicle allocates nothing.
    static bool isSameKey(string key, int vehicleId, bool isSpectatingOrReplay, bool isControllingVehicle)
    {
        Span<char> built = stackalloc char[32];
        if (!vehicleId.TryFormat(built, out int length, default, System.Globalization.CultureInfo.InvariantCulture)) return false;
        string rest = (isSpectatingOrReplay, isControllingVehicle) switch
        {
            (true, true) => ":True:True",
            (true, false) => ":True:False",
            (false, true) => ":False:True",
            _ => ":False:False",
        };
        return key.AsSpan().StartsWith(built[..length], StringComparison.Ordinal) && key.AsSpan(length).SequenceEqual(rest.AsSpan());
    }
}
