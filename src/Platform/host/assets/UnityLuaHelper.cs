using System.Numerics;
using System.Globalization;
using Engine;
using NLua;

namespace Platform;

/// <summary>UI hit tests for the Lua app and for the developer's raycast log.</summary>
public static class UnityLuaHelper
{
    // One per world, so that worlds stepped on threads of their own never share it.
    sealed class HitsScratchOfWorld
    {
        public readonly List<RaycastResult> value = new();
    }

    static List<RaycastResult> hitsScratch => Engine.GameWorld.current.part<HitsScratchOfWorld>().value;

    /// <summary>Every UI hit at a screen position, in the event system's order, as a Lua array of hit tables.</summary>
    public static LuaTable getUiRaycastHitsForLua(Vector2 screenPosition)
    {
        LuaBridge bridge = KotlinLuaRuntimeDriver.runtime.server;
        LuaTable result = bridge.newTable();
        if (!raycast(screenPosition))
        {
            Debug.Log("No event system");
            return result;
        }

        for (int i = 0; i < hitsScratch.Count; i++)
        {
            RaycastResult hit = hitsScratch[i];
            LuaTable entry = bridge.newTable();
            bridge.setValue(entry, "gameObject", hit.gameObject);
            bridge.setValue(entry, "depth", hit.depth);
            bridge.setValue(entry, "index", (double)hit.index);
            bridge.setValue(entry, "distance", (double)hit.distance);
            bridge.setValue(entry, "displayIndex", hit.displayIndex);
            bridge.setValue(entry, "sortingLayer", hit.sortingLayer);
            bridge.setValue(entry, "sortingOrder", hit.sortingOrder);
            bridge.setValue(entry, "worldPosition", array(bridge, hit.worldPosition.X, hit.worldPosition.Y, hit.worldPosition.Z));
            bridge.setValue(entry, "screenPosition", array(bridge, hit.screenPosition.X, hit.screenPosition.Y));
            bridge.setValue(result, i + 1, entry);
        }
        hitsScratch.Clear();
        return result;
    }

    /// <summary>The same for a position given as two numbers (Lua has no vectors).</summary>
    public static LuaTable getUiRaycastHitsForLua(float x, float y) => getUiRaycastHitsForLua(new Vector2(x, y));

    /// <summary>Logs the UI hits under the mouse: a header with the position, then each hit or a line saying there were none.</summary>
    public static void debugLogEventSystemRaycast()
    {
        Vector2 mouse = new(Input.mousePosition.X, Input.mousePosition.Y);
        if (!raycast(mouse))
        {
            Debug.Log("No event system");
            return;
        }

        Debug.Log(string.Create(CultureInfo.InvariantCulture, $"Event system raycast at ({MathF.Round(mouse.X)}, {MathF.Round(mouse.Y)})"));
        if (hitsScratch.Count == 0) Debug.Log("  no hits");
        foreach (RaycastResult hit in hitsScratch) Debug.Log("  hit: " + hit.gameObject?.name);
        hitsScratch.Clear();
    }

    static bool raycast(Vector2 screenPosition)
    {
        hitsScratch.Clear();
        EventSystem? system = EventSystem.current;
        if (system == null) return false;
        var pointer = new PointerEventData(system)
        {
            pointerId = 0,
            button = PointerEventData.InputButton.Left,
            clickCount = 1,
            eligibleForClick = true,
            position = screenPosition,
        };
        system.RaycastAll(pointer, hitsScratch);
        return true;
    }

    static LuaTable array(LuaBridge bridge, params float[] values)
    {
        LuaTable table = bridge.newTable();
        for (int i = 0; i < values.Length; i++) bridge.setValue(table, i + 1, (double)values[i]);
        return table;
    }
}
