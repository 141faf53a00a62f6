using Platform;

namespace Skyrend;

/// <summary>The client has loaded the match; sent every frame while the match waits for players to load.</summary>
[UseStaticSerialization("CL")]
public class ClientLoadedUdpMessage : UdpMessage, IClientRequestUdpMessage
{
    public string? getRefusalReasonOrNull(float serverUnscaledSimulationTime) => null;
}

/// <summary>A period of high latency has ended.</summary>
[UseStaticSerialization("HLR")]
public class HighLatencyReportUdpMessage : UdpMessage, IClientRequestUdpMessage
{
    /// <summary>The client's unscaled simulation time at which the warning began.</summary>
    public float simulationTimeStarted;

    /// <summary>Seconds the warning lasted.</summary>
    public float durationSeconds;

    public string? getRefusalReasonOrNull(float serverUnscaledSimulationTime) =>
        ClientRequestChecks.nonFinite(simulationTimeStarted, "simulationTimeStarted") ?? ClientRequestChecks.nonFinite(durationSeconds, "durationSeconds");
}

/// <summary>The player has gone idle; the server then removes the client.</summary>
[UseStaticSerialization("NCIIdle")]
public class NotifyClientIsIdleUdpMessage : UdpMessage, IClientRequestUdpMessage
{
    public override bool isReliable() => true;

    public override string? getSequenceIdOrNull() => null;

    public string? getRefusalReasonOrNull(float serverUnscaledSimulationTime) => null;
}

/// <summary>The player skips the mission's current skippable stretch.</summary>
[UseStaticSerialization("SFASI")]
public class SkipForAllowSkippingIdUdpMessage : UdpMessage, IClientRequestUdpMessage
{
    public string allowSkippingId = null!;

    public override bool isReliable() => true;

    public string? getRefusalReasonOrNull(float serverUnscaledSimulationTime) => ClientRequestChecks.length(allowSkippingId, "allowSkippingId");
}

/// <summary>The player pressed the button of a mission prompt.</summary>
[UseStaticSerialization("PromptBP")]
public class PromptButtonPressedUdpMessage : UdpMessage, IClientRequestUdpMessage
{
    public int instanceId;

    public override bool isReliable() => true;

    public override string? getSequenceIdOrNull() => null;

    public string? getRefusalReasonOrNull(float serverUnscaledSimulationTime) => null;
}

/// <summary>The player answered the prompt that offers the other control system.</summary>
[UseStaticSerialization("ControlSelectPromptBP")]
public class ControlSelectPromptButtonPressedUdpMessage : UdpMessage, IClientRequestUdpMessage
{
    public int instanceId;
    public bool switchedControls;

    public override bool isReliable() => true;

    public override string? getSequenceIdOrNull() => null;

    public string? getRefusalReasonOrNull(float serverUnscaledSimulationTime) => null;
}

/// <summary>The player chose the vehicle for the next spawn.</summary>
[UseStaticSerialization("SVFS")]
public class SelectVehicleForSpawnUdpMessage : UdpMessage, IClientRequestUdpMessage
{
    public string selectedVehicleConfigId = null!;

    public override bool isReliable() => true;

    public string? getRefusalReasonOrNull(float serverUnscaledSimulationTime) =>
        (selectedVehicleConfigId == null ? "selectedVehicleConfigId is missing" : null) ?? ClientRequestChecks.length(selectedVehicleConfigId, "selectedVehicleConfigId");
}

/// <summary>A developer ends the mission match early.</summary>
[UseStaticSerialization("EMFSM")]
public class EndMatchForSkipMissionUdpMessage : UdpMessage, IClientRequestUdpMessage
{
    public override bool isReliable() => true;

    public string? getRefusalReasonOrNull(float serverUnscaledSimulationTime) => null;
}
