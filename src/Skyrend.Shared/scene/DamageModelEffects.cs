namespace Skyrend;

/// <summary>The damage effect templates a vehicle's parts spawn from; the engine globals hold a high-quality set too.</summary>
public class DamageModelEffects : Engine.Behaviour
{
    [Engine.Copied] public Engine.GameObject? fuelFire;
    [Engine.Copied] public Engine.GameObject? fire;
    [Engine.Copied] public Engine.GameObject? smoke;
    [Engine.Copied] public Engine.GameObject? lightSmoke;
    [Engine.Copied] public Engine.GameObject? embers;
    [Engine.Copied] public Engine.GameObject? fuelLeak;
}
