/*
 * Keeps two flags in step, whether the input is held and whether the configuration counts as down,
 * and turns them into launches. The update method first settles the selection and the input and
 * then runs the repeat launches, so a press fires in the same frame with or without repeat fire. A
 * press reaches onDown, which either launches once itself or leaves launching to the loop in
 * update; both go through the overridable launch method. Losing the input or the selection leads
 * to onBindingUp, after which only a new press fires again.
 */
using Engine;
using Platform;

namespace Skyrend;

/// <summary>
/// Turns the fire-active-weapon input of the perspective vehicle into launches of one of its module configurations:
/// the configuration goes down while it is the selected one and the input is held, launches once on the press, and
/// with repeat fire keeps launching while held.
/// </summary>
public class ModuleInputStateElement : Element
{
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly ModuleConfig moduleConfig;
    public readonly int moduleConfigIndex;
    public readonly VehicleInfo vehicleInfo;
    public readonly UserInputGenerator userInputGenerator;
    public readonly bool useRepeatFire;
    public readonly AudioSource? searchingAudioSource;
    public readonly AudioSource? lockingAudioSource;
    public readonly AudioSource? lockedAudioSource;
    public readonly AudioSource? shootCueAudioSource;
    bool _isBindingDown;
    public readonly List<EquippedModuleInfo> equippedModuleInfos;
    public readonly OrderedModuleConfigInfo orderedModuleConfigInfo;
    public readonly CombinedVehicleState playerVehicleCombinedVehicleState;
    public bool wasReloading;
    public bool isDown;
    public readonly VehicleLocators vehicleLocators;
    public float searchingVolumeAnimation;

    public ModuleInputStateElement(Element parent, SkyrendNativeClientRealtimeSimulation clientSimulation, VehicleInfo vehicleInfo,
        OrderedModuleConfigInfo orderedModuleConfigInfo, CombinedVehicleState playerVehicleCombinedVehicleState, VehicleLocators vehicleLocators)
        : base(parent, null, "ModuleInputStateElement")
    {
        this.clientSimulation = clientSimulation;
        this.vehicleInfo = vehicleInfo;
        this.orderedModuleConfigInfo = orderedModuleConfigInfo;
        this.playerVehicleCombinedVehicleState = playerVehicleCombinedVehicleState;
        this.vehicleLocators = vehicleLocators;
        userInputGenerator = clientSimulation.userInputGenerator;
        moduleConfig = orderedModuleConfigInfo.moduleConfig;
        moduleConfigIndex = orderedModuleConfigInfo.moduleConfigIndex;
        useRepeatFire = orderedModuleConfigInfo.useRepeatFire;
        equippedModuleInfos = orderedModuleConfigInfo.equippedModuleInfos;

        // The tone volumes are worked out once here; of the four, update recomputes only the
        // searching one from the current settings.
        float toneVolume = SkyrendClientSettings.current.hudToneVolume;
        searchingAudioSource = tone(moduleConfig.searchingAudioClipPath, SkyrendAudioGlobals.missileSearchingVolume * toneVolume);
        lockingAudioSource = tone(moduleConfig.lockingAudioClipPath, SkyrendAudioGlobals.missileLockingVolume * toneVolume);
        lockedAudioSource = tone(moduleConfig.lockedAudioClipPath, SkyrendAudioGlobals.missileLockedVolume * toneVolume);
        shootCueAudioSource = tone(moduleConfig.shootCueAudioClipPath, SkyrendAudioGlobals.missileShootCueVolume * toneVolume);
    }

    /// <summary>
    /// A configuration without a clip path gets no source, so users of these fields must accept
    /// null.
    /// </summary>
    AudioSource? tone(string? clipPath, float volume) =>
        clipPath == null ? null : Audio.create2dAudioSource(clipPath, this, loop: true, volume: volume, playOnLoad: false);

    public bool isBindingDown
    {
        get => _isBindingDown;
        // Setting this changes only the flag: unlike onBindingDown it neither marks the module
        // down nor launches.
        set => _isBindingDown = value;
    }

    public void onDown()
    {
        if (isDown) return;
        isDown = true;
        // With repeat fire nothing launches here, because the loop in update makes the first
        // launch as well; launching in both places would fire an extra round on the press.
        if (!useRepeatFire) launch(showFireRateFailureLogMessages: true);
    }

    /// <summary>
    /// Leaves _isBindingDown set, so an input that is still held does not count as a new press in
    /// update.
    /// </summary>
    public void onUp() => isDown = false;

    public void onBindingDown()
    {
        // Repeated calls while held stop here, so one press gives one onDown.
        if (_isBindingDown) return;
        _isBindingDown = true;
        onDown();
    }

    /// <summary>Lets go of the input: the binding and the module are up again.</summary>
    public void onBindingUp()
    {
        if (!_isBindingDown) return;
        _isBindingDown = false;
        isDown = false;
    }

    /// <summary>One launch of this module configuration through the client simulation.</summary>
    protected virtual LocallyActivateModuleResult? launch(bool showFireRateFailureLogMessages) =>
        clientSimulation.launchModuleConfigIndexSingle(moduleConfigIndex, showFireRateFailureLogMessages, null, false, false, false);

    public virtual void update(PerspectiveVehicleFrameData perspectiveVehicleFrameData, FrameData frameData, float deltaTimeSeconds, float unscaledDeltaTimeSeconds)
    {
        // A selection the player has just requested wins over the active index in the vehicle's
        // state, which serves only when no request is pending.
        int? selected = perspectiveVehicleFrameData.perspectiveVehicleData.requestedActiveModuleConfigIndex
                        ?? playerVehicleCombinedVehicleState.reliableState.activeModuleConfigIndex;
        // These states release the input rather than skip it, so a button held through a halt
        // counts as a fresh press afterwards.
        if (clientSimulation.isSpectating() || clientSimulation.isReplay || frameData.isHalted || !clientSimulation.inputLayerIsActive)
        {
            onBindingUp();
        }
        else if (selected == moduleConfigIndex)
        {
            bool shown = !clientSimulation.isUiElementHidden(UiElementId.LaunchActiveWeapon);
            // Hiding the launch control blocks the button and the key binding alike, while
            // disableInputBindings silences only the key binding.
            bool inputDown = shown && (userInputGenerator.launchActiveWeaponButtonIsDown
                                       || (!InputGlobals.disableInputBindings && SkyrendKeyBindings.singleton.fireActiveWeapon.isActive));
            if (inputDown && !_isBindingDown)
            {
                // Set before onDown so that the next frame with the input still held does not
                // launch again.
                _isBindingDown = true;
                onDown();
            }
            else if (!inputDown && _isBindingDown)
            {
                onBindingUp();
            }
        }
        else
        {
            onBindingUp();
        }

        if (isDown && useRepeatFire)
        {
            // Each launch fires one munition, so a frame never needs more launches than the configuration has; the
            // bound keeps a module without a fire interval and with endless ammunition from looping forever.
            for (int launches = 0; launches < orderedModuleConfigInfo.equippedModulesCount; launches++)
            {
                // Any result but Success, null included, ends this frame's salvo. With 4 modules
                // equipped and the third launch refused, two rounds leave and the loop tries again
                // next frame. Failure messages are off because a held input is refused on many
                // frames.
                if (launch(showFireRateFailureLogMessages: false) is not LocallyActivateModuleResult.Success) break;
            }
        }

        stop(searchingAudioSource);
        stop(lockingAudioSource);
        stop(lockedAudioSource);
        stop(shootCueAudioSource);
        // Falls by at most 0.15 per unscaled second, so a value of 1 needs about 6.7 seconds to
        // reach 0.
        searchingVolumeAnimation = searchingVolumeAnimation.moveTowards(0f, 0.15f * unscaledDeltaTimeSeconds);
        if (searchingAudioSource != null)
        {
            searchingAudioSource.volume = searchingVolumeAnimation * SkyrendClientSettings.current.hudToneVolume * SkyrendAudioGlobals.missileSearchingVolume;
        }
    }

    static void stop(AudioSource? source)
    {
        if (source is { isPlaying: true }) source.Stop();
    }

    protected override void onDestroy()
    {
        onBindingUp();
        base.onDestroy();
    }
}
