using Engine;

namespace Skyrend;

/// <summary>How a flare template emits: bursts of <see cref="emitCount"/> every <see cref="emitInterval"/> seconds.</summary>
public sealed class SpecialFlareControls
{
    [Copied(CopyMode.Value)] public float emitInterval;
    [Copied(CopyMode.Value)] public int emitCount;
}

/// <summary>The component a flare template carries; the vehicle element builds its flare effects from it.</summary>
public sealed class FlareProperties : Behaviour
{
    [Copied(CopyMode.Value)] public string? launchAudioClip;
    [Copied(CopyMode.Members)] public SpecialFlareControls specialFlareControls = new();
}
