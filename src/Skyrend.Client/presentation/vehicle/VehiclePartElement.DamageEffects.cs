/*
 * Keeps the smoke, ember and fire effects of one part in step with the damage the vehicle has
 * taken. A pass enters through configureDamageEffects, which clears the marks, asks
 * VehiclePartDamageEffect.wantedEffects for the kinds that apply, marks or builds one effect for
 * each kind with a template, and hands over to updateSpawnedDamageEffects. The lists by kind carry
 * the effects from pass to pass. Marks must be settled before that last step, because it retires
 * whatever is unmarked.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

// The damage effects a part carries: smoke, embers and fire by the vehicle's core hit points and the part's kind, fire on a
// part that fell off. Each pass marks what is still wanted, builds what is missing, lets the rest fade out and retunes the rates.
public partial class VehiclePartElement
{
    /// <summary>
    /// A kind's list is added when first asked for and stays when its effects retire, so a key does
    /// not mean that the kind is showing.
    /// </summary>
    public readonly Dictionary<DamageEffectType, List<VehiclePartDamageEffect>> damageEffectListsByType = new();
    /// <summary>
    /// Scratch list that wantedEffects clears and refills on each pass, so its contents mean
    /// nothing between passes.
    /// </summary>
    readonly List<DamageEffectType> wantedDamageEffects = new(4);

    public List<VehiclePartDamageEffect> getDamageEffectList(DamageEffectType type)
    {
        if (!damageEffectListsByType.TryGetValue(type, out var list)) damageEffectListsByType[type] = list = new List<VehiclePartDamageEffect>(1);
        return list;
    }

    /// <summary>Keeps the first <paramref name="count"/> effects of the kind, building those missing.</summary>
    public void requireDamageEffectListSize(DamageEffectType type, int count, Func<int, VehiclePartDamageEffect> build)
    {
        // Effects past the count are left as they are: if their marks were cleared, the next
        // update retires them. With one effect present and a count of 2, index 0 is marked and
        // build(1) supplies the second.
        var list = getDamageEffectList(type);
        for (int i = 0; i < count; i++)
        {
            if (i < list.Count)
            {
                list[i].marked = true;
                continue;
            }

            var effect = build(i);
            // A builder may register its own particle systems, as buildDamageEffect does;
            // searching again would then add each one twice.
            if (effect.particleSystems.Count == 0)
            {
                foreach (var system in effect.gameObjectElement.gameObject!.GetComponentsInChildren<ParticleSystem>(true)) effect.addParticleSystem(system);
            }

            effect.marked = true;
            effect.damageEffectType = type;
            list.Add(effect);
        }
    }

    /// <summary>
    /// One pass of the part's damage effects. Effects no longer wanted stop emitting and are destroyed 2 s later through the host, once
    /// their particles have faded.
    /// </summary>
    public void configureDamageEffects(ConfigurePartTypeParams p, DamageModelEffects? library, Element owner, VehicleElementDelegate host,
        Quaternion containerRotation, float particleDensity)
    {
        // Clearing comes before the library check, so a pass without a library marks nothing and
        // retires all the effects the part carries.
        foreach (var list in damageEffectListsByType.Values)
        {
            foreach (var effect in list) effect.marked = false;
        }

        if (library != null)
        {
            var state = p.partState ?? PartState.defaultValue;
            VehiclePartDamageEffect.wantedEffects(part.partType, p.coreHpPercent, state.hasFallenOff, SkyrendClientSettings.current.perfTest_disableDamageEffects,
                wantedDamageEffects);
            foreach (var type in wantedDamageEffects)
            {
                // A kind without a template is skipped before it can be marked, so an effect of
                // that kind still showing retires in this pass.
                if (templateFor(library, type) is not { } template) continue;
                if (getDamageEffectList(type) is { Count: > 0 } existing) existing[0].marked = true;
                else addDamageEffect(type, template, owner, containerRotation);
            }
        }

        updateSpawnedDamageEffects(p, 0f, host, particleDensity);
    }

    // Apart from the pass, so that the builder's closure is made only when an effect is built, not on every pass.
    void addDamageEffect(DamageEffectType type, GameObject template, Element owner, Quaternion containerRotation) =>
        requireDamageEffectListSize(type, 1, _ => buildDamageEffect(type, template, owner, containerRotation));

    static GameObject? templateFor(DamageModelEffects library, DamageEffectType type) => type switch
    {
        DamageEffectType.FireFromDamage => library.fuelFire,
        DamageEffectType.EmbersFromDamage => library.embers,
        DamageEffectType.SmokeFromDamage => library.smoke,
        DamageEffectType.FallenOffFire => library.fire,
        _ => null,
    };

    VehiclePartDamageEffect buildDamageEffect(DamageEffectType type, GameObject template, Element owner, Quaternion containerRotation)
    {
        // Fuel fire hangs from the first afterburner locator where the part has one; everything
        // else follows the part's root.
        var hangFrom = type == DamageEffectType.FireFromDamage && part.afterburnerLocators.Count > 0 ? part.afterburnerLocators[0].transform : part.rootTransform;
        var element = new GameObjectElement(owner, prefab: template, name: "damage-effect", allowGameObjectReturn: type == DamageEffectType.FallenOffFire, placement: new GameObjectPlacement { scaleIsWorld = true, parentTransformOverride = new ValueContainer<Transform?>(hangFrom) });
        var transform = element.transform!;
        transform.localPosition = Vector3.Zero;
        transform.localRotation = Quaternion.Identity;
        var effect = new VehiclePartDamageEffect(element, part);
        foreach (var system in element.gameObject!.GetComponentsInChildren<ParticleSystem>(true))
        {
            system.transform.rotation = containerRotation;
            system.main.scalingMode = ParticleSystemScalingMode.Local;
            // These rates last only until updateSpawnedDamageEffects computes the real ones at the
            // end of the same pass.
            system.emission.rateOverTimeMultiplier = type == DamageEffectType.FallenOffFire ? 2f : 0f;
            system.emission.rateOverDistanceMultiplier = 0f;
            if (type == DamageEffectType.FallenOffFire) system.shape.scale = Vector3.One;
            effect.addParticleSystem(system);
        }

        return effect;
    }

    /// <summary>Retires the unmarked effects and retunes the others by kind, camera distance, speed and the particle density.</summary>
    public void updateSpawnedDamageEffects(ConfigurePartTypeParams p, float damagePercent, VehicleElementDelegate host, float particleDensity)
    {
        foreach (var list in damageEffectListsByType.Values)
        {
            // Runs backwards so that removing an entry does not shift those still to be checked.
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var effect = list[i];
                if (effect.marked) continue;
                list.RemoveAt(i);
                foreach (var system in effect.particleSystems)
                {
                    system.emission.enabled = false;
                    system.shape.shapeType = ParticleSystemShapeType.Cone;
                    system.shape.meshRenderer = null;
                }

                var element = effect.gameObjectElement;
                // The effect has already left its list, so if its kind is wanted again within the
                // 2 seconds, a new effect is built beside the fading one.
                host.callAfterSimulationDelay(2f, element.destroy);
            }

            foreach (var effect in list)
            {
                if (effect.gameObjectElement.transform is { } transform) transform.rotation = p.interpolatedVelocityRotation;
                // Configuration passes give a damagePercent of 0, so size is 4 and smoke starts
                // between 2.4 and 4; at 1 it would be 4.8 to 8.
                float size = 4f + 4f * damagePercent;
                for (int i = 0; i < effect.particleSystems.Count; i++)
                {
                    var system = effect.particleSystems[i];
                    if (effect.damageEffectType == DamageEffectType.SmokeFromDamage)
                    {
                        effect.setStartValues(i, (0.6f * size, size), (0.25f, 0.35f), 0f);
                        system.shape.scale = Vector3.One;
                    }
                    else if (effect.damageEffectType == DamageEffectType.FireFromDamage)
                    {
                        effect.setStartValues(i, (1.25f, 2.5f), (0.03f, 0.075f), 0f);
                        system.shape.scale = Vector3.One;
                    }
                    else
                    {
                        // Embers and the fallen-off fire keep the size and lifetime of their
                        // prefab; only their start speed is set, to 0.
                        effect.setStartValues(i, null, null, 0f);
                    }

                    system.emission.rateOverDistanceMultiplier = 0f;
                    // For smoke at density 1, distance 4000 and speed 200, distance thins by 0.65
                    // and the speed share is 0.35 x 200 = 70, giving 45.5 per second unless the
                    // base rate is above 70.
                    system.emission.rateOverTimeMultiplier = VehiclePartDamageEffect.emissionRateOverTime(effect.damageEffectType, p.cameraDistance, p.speed,
                        particleDensity, effect.baseEmitRates[i]);
                    system.emission.enabled = true;
                }
            }
        }
    }
}
