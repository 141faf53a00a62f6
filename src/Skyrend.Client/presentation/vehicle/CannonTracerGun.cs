using Engine;

namespace Skyrend;

/// <summary>The gun a tracer leaves from: its ballistics, its configuration, the locator it fires from (none: the vehicle's
/// centre) and the particle systems that draw its tracers.</summary>
public readonly record struct CannonTracerGun(CannonStats stats, CannonConfig config, EquippedModuleLocator? locator, List<ParticleSystem> tracerSystems);
