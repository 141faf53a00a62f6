namespace Platform;

/// <summary>
/// What a state holder's error and report lines say of it: its state's kind and what made it ("VehicleState: configId
/// = ..."). A spawn gives each of a vehicle's holders the same long description, and a holder lives as long as its
/// vehicle: the two parts are kept as they are and joined only when a line is written, instead of a joined copy per holder.
/// </summary>
public sealed class StateDebugInfo
{
    public readonly string stateKind;
    public readonly string detail;

    public StateDebugInfo(string stateKind, string detail)
    {
        this.stateKind = stateKind;
        this.detail = detail;
    }

    public override string ToString() => stateKind + ": " + detail;
}
