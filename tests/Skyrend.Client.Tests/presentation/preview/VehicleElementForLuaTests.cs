/*
 * Exercises the hangar preview by building it from Lua tables and comparing its combined state
 * with values worked out from its own locators and vehicle info. The constructor leaves two
 * globals in the Lua host, and the preview helper evaluates them, together with a Lua table of
 * wishes, to make a VehicleElementForLua. What the helper builds is kept in one list, which
 * Dispose destroys before the base class is disposed. Most tests then use the object from C#, a
 * few build only the wishes, and the last two drive a preview from Lua and read the outcome back
 * through globals.
 */
using System.Numerics;
using Engine;
using NLua;
using Platform;

namespace Skyrend.Tests;

/// <summary>The hangar's previewed aircraft: how it starts, what carries over, its slots counted from 1 and the wishes it follows.</summary>
public sealed class VehicleElementForLuaTests : SharedSimulationTestBase
{
    /// <summary>
    /// Holds what the helper makes and the preview the hangar module builds. Dispose calls destroy
    /// on them all, even on one a test has already ended, so destroy has to bear a second call.
    /// </summary>
    readonly List<VehicleElementForLua> previews = new();

    public VehicleElementForLuaTests()
    {
        // PREVIEW_INFO and PREVIEW_CONTEXT have to be globals, because later chunks and luaValue
        // expressions look them up by name. The two required modules can stay local, since the
        // function captures them.
        lua("""
            local SkyrendLoadouts = require("apps.skyrend.shared.SkyrendLoadouts")
            local SkyrendVehicleInfo = require("apps.skyrend.shared.SkyrendVehicleInfo")
            PREVIEW_CONTEXT = require("apps.skyrend.shared.SkyrendConfigs").createConfigContext()
            function PREVIEW_INFO(aircraftId)
              local equipment = SkyrendLoadouts.equipmentSet(aircraftId)
              local info = SkyrendVehicleInfo.resolve({}, equipment).value
              info.equipmentSet = equipment
              return info
            end
            """);
    }

    public override void Dispose()
    {
        // The rigs go first, while the Lua host and simulation of the base class still exist.
        foreach (var preview in previews) preview.destroy();
        // The setting is shared through a static, and one theory case turns it on; left on, it
        // would make later previews skip their interpolation.
        SkyrendClientSettings.current.disableControlSurfaceInterpolation = false;
        base.Dispose();
    }

    /// <summary>
    /// The controls are Lua source text, evaluated to a table here, so a test writes its wishes as
    /// the Lua app would. With no arguments this gives a Falcon without wishes or predecessor.
    /// </summary>
    VehicleElementForLua preview(string controls = "{}", VehicleElementForLua? previous = null, string aircraft = "aircraft-falcon")
    {
        var made = new VehicleElementForLua((LuaTable)luaValue($"PREVIEW_INFO('{aircraft}')")!, (LuaTable)luaValue("PREVIEW_CONTEXT")!, "hangar", previous,
            (LuaTable)luaValue(controls)!);
        previews.Add(made);
        return made;
    }

    [Fact]
    public void AFreshPreviewStandsOnTheGroundAtTheOriginWithFullFuelAndTheWishedAfterburner()
    {
        var plain = preview();
        var burning = preview("{ wantsAfterburner = true }");

        var state = plain.combinedVehicleState.state;
        // The state's location is not simply the origin: the locators work out where the aircraft
        // must be for its ground contact to rest there, so the expectation asks them too.
        var expected = plain.locators.resolvePositionForGroundContact(Vector3.Zero, Quaternion.Identity);
        Assert.Equal((expected.location, expected.rotation), (state.location, state.rotation));
        Assert.Equal(expected.location, plain.containerGameObject.transform.position);
        // No update has run, so the wished afterburner stands at 1 from construction instead of
        // building up over frames.
        Assert.Equal((1f, 0f, 1f), (state.fuelPercent, state.afterburnerPercent, burning.combinedVehicleState.state.afterburnerPercent));
        Assert.Equal(plain.vehicleInfo.vehicleConfig.moduleBayConfigs.Count, state.moduleBayStates.Count);
        // Both sides are sorted because only the set of slots matters, and the slot index is cast
        // to byte to match the dictionary's key type.
        Assert.Equal(plain.vehicleInfo.cannonEquippedModuleInfos.Select(c => (byte)c.slotIndex).Order(), state.cannonStatesBySlotIndex.Keys.Order());
        Assert.Equal(("VehicleElementForLua", "hangar"), (plain.rootElement.name, plain.identityString));
    }

    [Fact]
    public void APreviewBuiltOnThePreviousOneKeepsItsMovingPartsButStartsOnTheGroundAtTheOrigin()
    {
        var previous = preview("{ wantsAfterburner = true }");
        // Moves the old preview away and turns it, so that a carried-over location would show up
        // in the check below.
        previous.moveToGroundPosition(new Vector3(50f, 0f, 20f), 90f);
        var carried = preview("{}", previous);

        var state = carried.combinedVehicleState.state;
        // The new wishes ask for no afterburner, yet the percentage is still the predecessor's 1:
        // it is state carried over, and no update has run to lower it.
        Assert.Equal(1f, state.afterburnerPercent);
        Assert.Equal(carried.locators.resolvePositionForGroundContact(Vector3.Zero, Quaternion.Identity).location, state.location);
        // The carried state takes the new wishes.
        Assert.False(state.controls.aircraftControls!.wantsAfterburner);

        // Carried over to another aircraft, the bays fit the new one: the Kestrel has one where the Falcon has none.
        var kestrel = preview("{}", carried, "aircraft-kestrel");
        // The afterburner has now passed through two hand-overs, while the bay list was sized by
        // the new aircraft rather than copied.
        Assert.Equal((1, 1f), (kestrel.combinedVehicleState.state.moduleBayStates.Count, kestrel.combinedVehicleState.state.afterburnerPercent));
    }

    [Fact]
    public void SlotsCountFromOneForLua()
    {
        var made = preview();
        // Lua's slot 1 is index 0 in the C# state; the ...ForSlot methods and
        // getSlotTransformLocation subtract the one.
        Assert.Equal(made.combinedVehicleState.getSlotAmmo(0), made.getAmmoForSlot(1));
        using (var location = made.getSlotTransformLocation(1))
        {
            Assert.Equal(made.locators.getEquippedModuleLocatorForSlotIndex(0)!.locatorTransform.position, location.toVector3());
        }


        // A missile's slot keeps its rounds in the reliable state.
        int missileSlot = made.vehicleInfo.equippedModuleInfos.First(module => module.moduleConfig.usesReliableAmmo).slotIndex;
        // slotIndex counts from 0, so one is added for the Lua-facing call, while the dictionary
        // checked next is keyed by the plain index.
        made.setAmmoForSlot(missileSlot + 1, 3);
        Assert.Equal(3, made.combinedVehicleState.reliableState.ammoBySlotIndex[(byte)missileSlot]);
        Assert.Equal(3, made.getAmmoForSlot(missileSlot + 1));
        // Slot 0 would be index −1, which has to be refused rather than wrapped to 255 by a cast
        // to byte.
        Assert.Throws<ArgumentOutOfRangeException>(() => made.setAmmoForSlot(0, 1));
    }

    [Fact]
    public void TheWishesSetTheActiveSlotAndMinusOneMeansNone()
    {
        var made = preview("{ activeSlotIndex = 2 }");
        // The wish is stored as given, 2 staying 2, without the shift by one that the slot methods
        // make.
        Assert.Equal((byte)2, made.combinedVehicleState.reliableState.activeSlotIndex);

        // A nil field in a Lua table is the same as an absent one, so −1 is what says "none".
        // setControls takes effect at once, with no update in between.
        made.setControls((LuaTable)luaValue("{ activeSlotIndex = -1, launchTargetId = -1, wantsCanopyOpen = true }")!);
        Assert.Null(made.combinedVehicleState.reliableState.activeSlotIndex);
        Assert.Null(made.combinedVehicleState.state.controls.launchTargetId);
        Assert.True(made.combinedVehicleState.state.controls.aircraftControls!.wantsCanopyOpen);
    }

    [Theory]
    // A desired direction counts above 0.01 and is normalised; a view direction above 0.1.
    [InlineData(0.01f, 0.1f, false, false)]
    [InlineData(0.0101f, 0.1001f, true, true)]
    [InlineData(0f, 0f, false, false)]
    public void ShortDirectionsGiveNone(float desiredLength, float viewLength, bool hasDesired, bool hasView)
    {
        // These wishes set no field that needs the argument of buildVehicleControls, so null is
        // passed.
        var wishes = new VehicleElementForLuaControls { desiredDirection = new Vector3(0f, desiredLength, 0f), viewDirectionOrZero = new Vector3(viewLength, 0f, 0f) };
        var aircraft = wishes.buildVehicleControls(null!).aircraftControls!;

        // The direction 0.0101 long must come back with length 1, while the view direction is only
        // checked for being there.
        Assert.Equal(hasDesired ? Vector3.UnitY : null, aircraft.desiredDirection);
        Assert.Equal(hasView, aircraft.viewDirection.HasValue);
    }

    [Fact]
    public void TheThrustVectoringWishGoesToItsOwnControlAndTheAxisCursorIsFresh()
    {
        var aircraft = new VehicleElementForLuaControls { vectorizedThrustPercent = 0.4f, useAxisCursor = true }.buildVehicleControls(null!).aircraftControls!;
        // No wish names the auto-aim setting, so the 1 is what the built controls carry by
        // default.
        Assert.Equal((0.4f, 1f), (aircraft.desiredVectorizedThrustPercent, aircraft.cannonAutoAimSetting));
        Assert.NotNull(aircraft.axisCursorInput);
        Assert.Null(new VehicleElementForLuaControls().buildVehicleControls(null!).aircraftControls!.axisCursorInput);
    }

    /// <summary>
    /// The interpolated axis starts at zero: 0.1 s at 3 per second covers 0.3 of the way, and with
    /// interpolation disabled the whole way in the same frame.
    /// </summary>
    [Theory]
    [InlineData(false, 0.3f)]
    [InlineData(true, 1f)]
    public void TheControlSurfacesFollowTheAxisAtThreePerSecondOrAtOnce(bool disableInterpolation, float share)
    {
        SkyrendClientSettings.current.disableControlSurfaceInterpolation = disableInterpolation;
        var made = preview("{ desiredAxis = { 1, 0, 0 } }");
        made.update(new Vector3(0f, 5f, -20f), Vector3.UnitZ, 60f, false, 0.1f);

        var axis = made.combinedVehicleState.state.axis;
        // Measured against the state's own axis, so the check does not depend on how the wished
        // axis is mapped into it.
        Assert.Equal(axis * share, made.interpolatedAxis);
        Assert.Equal(0.1f, made.simulationTime, 5);
        Assert.Equal(Vector3.Distance(new Vector3(0f, 5f, -20f), made.combinedVehicleState.state.location), made.cameraDistance, 3);
    }

    [Fact]
    public void AFrameShowsTheAircraftAsThePerspectiveVehicleOfAMenuWhereverTheCameraStands()
    {
        var made = preview("{ wantsCanopyOpen = true }");
        // Seen from 6 km a match's other aircraft would be drawn larger and at low detail; a preview keeps both.
        var far = new Vector3(0f, 3f, -6000f);
        made.update(far, Vector3.UnitZ, 60f, false, 0.1f);

        var element = made.vehicleElement;
        Assert.Equal((0, 1f, Vector3.One), (element.appliedLevelOfDetailIndex, element.appliedMagnificationFactor, element.containerTransform.localScale));
        // The element remembers the real distance even though neither its detail level nor its
        // scale reacted to it.
        Assert.Equal(made.cameraDistance, element.previousCameraDistance);
        Assert.Same(element.containerTransform.gameObject, made.containerGameObject);
        Assert.Equal(made.combinedVehicleState.state.location, made.containerGameObject.transform.position);
        Assert.Null(element.vaporConeElement);
    }

    [Fact]
    public void TheFlyBySoundVolumeIsTheSoundElementsAndOneWithoutIt()
    {
        var jet = preview();
        Assert.NotNull(jet.flybySoundElement);
        Assert.Equal(1f, jet.flybyAudioVolumeMultiplier);
        jet.flybyAudioVolumeMultiplier = 0.25f;
        // The setter writes through to the sound element, so the two readings cannot drift apart.
        Assert.Equal((0.25f, 0.25f), (jet.flybyAudioVolumeMultiplier, jet.flybySoundElement!.volumeMultiplier));
    }

    [Fact]
    public void TheLocatorsForLuaListEveryPartAndModuleAndDestroyTakesTheRigAway()
    {
        var made = preview();
        using var table = made.getLocatorsForLua();
        using var parts = (LuaTable)table["parts"];
        using var modules = (LuaTable)table["equippedModulesLocators"];
        Assert.Equal(made.locators.parts.Count, parts.Keys.Count);
        Assert.Equal(made.locators.equippedModulesLocators.Count, modules.Keys.Count);
        // The Lua list starts at 1 where the C# list starts at 0, and Lua integers arrive as long,
        // hence the long key and casts.
        using var first = (LuaTable)parts[1L];
        Assert.Equal(((long)made.locators.parts[0].index, made.locators.parts[0].debugName), ((long)first["index"], (string)first["debugName"]));

        var container = made.containerGameObject;
        made.destroy();
        // The game object counts as destroyed only once frames have run, so the container is
        // fetched beforehand and checked afterwards.
        frames();
        Assert.True(container.isDestroyed);
    }

    [Fact]
    public void TheLuaAppDrivesAPreviewThroughItsBindingsWithVectorsAsArrays()
    {
        // The results are copied into a global table before destroy, so C# can read them once the
        // preview is gone.
        lua("""
            local preview = Skyrend.VehicleElementForLua(PREVIEW_INFO('aircraft-falcon'), PREVIEW_CONTEXT, "menu", nil, { wantsCanopyOpen = true })
            preview:moveToGroundPosition({ 10, 0, 0 }, 0)
            preview:update({ 0, 5, -20 }, { 0, 0, 1 }, 60, false, 0.1)
            preview.rotationForLua = { 0, 0, 0, 1 }
            local position = preview.positionForLua
            LUA_PREVIEW = { x = position[1], ammo = preview:getAmmoForSlot(1), identity = preview.identityString }
            preview:destroy()
            """);

        using var result = (LuaTable)luaValue("LUA_PREVIEW")!;
        Assert.Equal("menu", (string)result["identity"]);
        // The bound leaves room for the shift that resting on the ground may add to the requested
        // x of 10.
        Assert.True((double)result["x"] > 9.0);
    }

    [Fact]
    public void TheHangarModuleBuildsTurnsAndEndsAPreview()
    {
        // The added missile is a plain Lua table that records its calls, whereas the launched one
        // is a real missile element; both must be updated and destroyed with the preview.
        lua("""
            local SkyrendHangarPreview = require("apps.skyrend.client.hangar.SkyrendHangarPreview")
            local preview = SkyrendHangarPreview.create("aircraft-falcon", { configContext = PREVIEW_CONTEXT, controls = { wantsEnginesOn = true } })
            SkyrendHangarPreview.turn(preview, 450)
            MISSILE_CALLS = {}
            SkyrendHangarPreview.addMissile(preview, {
              update = function(self, location, fov, dt) table.insert(MISSILE_CALLS, fov) end,
              destroy = function(self) table.insert(MISSILE_CALLS, "destroyed") end,
            })
            LAUNCHED = SkyrendHangarPreview.launchMissile(preview, "missile-ir", { 0, 10, 0 }, { 0, 0, 0, 1 }, { 0, 0, 300 })
            SkyrendHangarPreview.update(preview, { location = { 0, 5, -20 }, direction = { 0, 0, 1 }, fov = 60 }, 0.1)
            HANGAR = preview
            """);

        var made = (VehicleElementForLua)luaValue("HANGAR.vehicle")!;
        // Registered here because Lua built it: if a check fails before the module's destroy runs,
        // Dispose still ends it.
        previews.Add(made);
        // The turn of 450 degrees is kept as 450 − 360 = 90. Convert accepts the number whether
        // Lua hands it over as an integer or a float.
        Assert.Equal(90.0, Convert.ToDouble(luaValue("HANGAR.spin"), System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(made.locators.resolvePositionForGroundContact(Vector3.Zero, Rotations.Euler(0f, 90f, 0f)).rotation, made.combinedVehicleState.state.rotation);
        Assert.Equal(0.1f, made.simulationTime, 5);

        // The module's own missile preview flies with the aircraft's frames.
        var launched = (MissileElementForLua)luaValue("LAUNCHED")!;
        Assert.Equal((0.1f, "missile-ir"), (launched.simulationTime, launched.combinedMissileState.moduleConfig.configId));
        // Launched at z = 0 with 300 along z, it must have moved forward within the single 0.1 s
        // update.
        Assert.True(launched.combinedMissileState.state.location.Z > 0f);

        lua("require('apps.skyrend.client.hangar.SkyrendHangarPreview').destroy(HANGAR)");
        Assert.True(made.rootElement.isDestroyed);
        Assert.True(launched.rootElement.isDestroyed);
        // The first entry is the camera's field of view from the one update and the second the
        // destroy, which also proves their order.
        Assert.Equal((60.0, "destroyed"), (Convert.ToDouble(luaValue("MISSILE_CALLS[1]"), System.Globalization.CultureInfo.InvariantCulture),
            (string)luaValue("MISSILE_CALLS[2]")!));
    }
}
