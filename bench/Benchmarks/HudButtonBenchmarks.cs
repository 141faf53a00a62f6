/*
 * Times the HUD's touch buttons over one client, HUD and set of pointer records that setUp builds
 * and the benchmark methods reuse. setUp places the buttons in the HUD's container through add,
 * lays out the canvas, prepares one finger's gesture and warms everything up. buttonFrame measures
 * routing and updates together, while touchRouting and buttonUpdates measure the two halves
 * separately. Each gesture has to finish with the ended record, because the next call starts again
 * with the same finger id on the same HUD.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Platform;
using Skyrend;
using Skyrend.HUD;

namespace Benchmarks;

/// <summary>
/// One frame of the per-vehicle HUD's thirteen touch buttons on a touch device: each button's update in the HUD's
/// order and their pressed tints, and a finger pressing, moving on and leaving the guns button through the HUD
/// root's touch routing (goal: under 50 µs and 0 B a frame once warm; texts are rebuilt only when a count changes).
/// </summary>
[MemoryDiagnoser]
public class HudButtonBenchmarks
{
    SkyrendNativeClientRealtimeSimulation client = null!;
    HudElement hud = null!;
    VehicleHudElement vehicleHud = null!;
    PerspectiveVehicleFrameData frame = null!;
    CountermeasuresCustomizableHudButtonElement countermeasures = null!;
    ActiveAbilityCustomizableHudButtonElement ability = null!;
    YawSliderCustomizableHudButtonElement yawSlider = null!;
    GunsCustomizableHudButtonElement guns = null!;
    LaunchActiveWeaponCustomizableHudButtonElement launch = null!;
    SwapWeaponCustomizableHudButtonElement swap = null!;
    BrakesCustomizableHudButtonElement brakes = null!;
    AfterburnerCustomizableHudButtonElement afterburner = null!;
    RecalibrateGyroButton recalibrate = null!;
    PadlockCustomizableHudButtonElement padlock = null!;
    StanceHudButtonElement stance = null!;
    ZoomCustomizableHudButtonElement zoom = null!;
    DisableLimitsCustomizableHudButtonElement disableLimits = null!;
    /// <summary>
    /// Built once in setUp and passed again on every call, so the figures hold the cost of routing
    /// and not of creating pointer records.
    /// </summary>
    InputPointer began = null!, moved = null!, ended = null!;

    [GlobalSetup]
    public void setUp()
    {
        var setup = BenchHud.withKestrelInPerspective();
        (client, hud, vehicleHud, frame) = (setup.client, setup.hud, setup.vehicleHud, setup.frame);
        var (combined, data) = (setup.combined, setup.data);
        // Makes the first selectable missile the active weapon before the buttons are built; a
        // vehicle with no selectable missile fails here on the index.
        combined.reliableState.activeModuleConfigIndex = combined.vehicleInfo.selectableMissileOrderedModuleConfigInfos[0].moduleConfigIndex;

        Element container = hud.customizableButtonsContainer;
        countermeasures = add(new CountermeasuresCustomizableHudButtonElement(vehicleHud, container, client), 0);
        // Without an equipped ability the config passed is null; if the button ends up hidden, the
        // check at the end of setUp stops the run.
        ability = add(new ActiveAbilityCustomizableHudButtonElement(vehicleHud, container, client, combined.equippedActiveAbility?.abilityConfig), 1);
        yawSlider = add(new YawSliderCustomizableHudButtonElement(vehicleHud, container, client), 2, width: 600f);
        guns = add(new GunsCustomizableHudButtonElement(vehicleHud, container, client), 3);
        launch = add(new LaunchActiveWeaponCustomizableHudButtonElement(vehicleHud, container, client, data), 4);
        swap = add(new SwapWeaponCustomizableHudButtonElement(vehicleHud, container, client, data), 5);
        brakes = add(new BrakesCustomizableHudButtonElement(vehicleHud, container, vehicleHud, client), 6);
        afterburner = add(new AfterburnerCustomizableHudButtonElement(vehicleHud, container, vehicleHud, client), 7);
        recalibrate = add(new RecalibrateGyroButton(vehicleHud, container, client), 8);
        padlock = add(new PadlockCustomizableHudButtonElement(vehicleHud, container, client), 9);
        stance = add(new StanceHudButtonElement(vehicleHud, container, client, data), 10);
        zoom = add(new ZoomCustomizableHudButtonElement(vehicleHud, container, client), 11);
        disableLimits = add(new DisableLimitsCustomizableHudButtonElement(vehicleHud, container, client), 12);
        // Comes after the last button is placed and before the first pointer is routed, so that
        // the fixed touch position meets buttons that are already laid out.
        CanvasUpdate.UpdateLayout();

        // The guns button sits at (880, 160): the finger lands on it, moves a little and lifts.
        var position = new Vector2(880f, 160f);
        // The three records share this down data, so the moved and ended ones still carry the
        // landing point (880, 160) while their own position is (884, 160).
        var down = new InputPointerDownData { position = position, withinSafeArea = true };
        began = new InputPointer { id = 3, phase = InputPointerPhase.Began, position = position, downData = down };
        moved = new InputPointer { id = 3, phase = InputPointerPhase.Updated, position = position + new Vector2(4f, 0f), downData = down };
        ended = new InputPointer { id = 3, phase = InputPointerPhase.Ended, position = position + new Vector2(4f, 0f), downData = down };
        // Warming up first means the check below reads hidden after the buttons have been updated
        // with the inputs that are measured.
        for (int i = 0; i < 100; i++) buttonFrame();
        // The figures count only while the weapon, ability and flare buttons do their full work.
        if (new CustomizableHudButtonElement[] { countermeasures, ability, guns, launch, swap, afterburner, brakes }.Any(button => button.hidden))
            throw new InvalidOperationException("a benchmarked button is hidden");
    }

    /// <summary>
    /// Lays a button out and registers it in the list whose baseUpdate calls end buttonUpdates. It
    /// returns the button in its own type, so setUp can assign it straight to a typed field.
    /// </summary>
    T add<T>(T button, int index, float? width = null) where T : CustomizableHudButtonElement
    {
        // Seven buttons fill a row, 240 apart. Index 3 (guns) gives 160 + 240 * 3 = 880 and 160 +
        // 240 * 0 = 160, the point setUp touches; index 8 wraps to (400, 400). Changing the guns
        // index or this spacing means changing that touch point too.
        button.applyLayout(new CustomizableHudButtonSettings { positionX = 160f + 240f * (index % 7), positionY = 160f + 240f * (index / 7), diameter = 160f, width = width },
            true);
        vehicleHud.customizableButtons.Add(button);
        return button;
    }

    [GlobalCleanup]
    public void tearDown() => client.destroy();

    /// <summary>
    /// The updates run between the move and the lift, so they are measured while the finger is
    /// still down.
    /// </summary>
    [Benchmark]
    public void buttonFrame()
    {
        hud.capturePointerCallback(began);
        hud.capturePointerCallback(moved);
        buttonUpdates();
        hud.capturePointerCallback(ended);
    }

    /// <summary>
    /// The same gesture without updates in between, which leaves only the routing in the figure.
    /// </summary>
    [Benchmark]
    public void touchRouting()
    {
        hud.capturePointerCallback(began);
        hud.capturePointerCallback(moved);
        hud.capturePointerCallback(ended);
    }

    [Benchmark]
    public void buttonUpdates()
    {
        const float dt = 0.02f;
        zoom.update(true);
        swap.update(frame, true, dt);
        countermeasures.update(frame, true);
        ability.update(frame, true);
        disableLimits.update(frame, true);
        brakes.update(frame, true, dt);
        launch.update(frame, true);
        guns.update(frame, true);
        yawSlider.update(frame, true);
        afterburner.update(frame, true, dt);
        recalibrate.update(false);
        padlock.update(dt);
        stance.update(dt, true, false, frame);
        // Runs after the specific updates, so baseUpdate works on the state they have just set for
        // this frame.
        var buttons = vehicleHud.customizableButtons;
        for (int i = 0; i < buttons.Count; i++) buttons[i].baseUpdate();
    }
}
