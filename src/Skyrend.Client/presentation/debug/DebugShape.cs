using System.Numerics;
using Engine;
using NLua;
using Platform;

namespace Skyrend;

/// <summary>
/// Debug spheres, cylinders and arrows drawn for one frame without scene objects: each call submits one mesh draw
/// with its colour as "_Color". The meshes and materials come from the templates of <see cref="DebugShapeAssetPaths"/>,
/// loaded on first use and again after the Lua runtime was reloaded (its assets went with it).
/// </summary>
public static class DebugShape
{
    /// <summary>The meshes and materials the debug shapes of the world the thread runs in draw with, loaded from its asset paths and loaded again when its Lua runtime reloads.</summary>
    static DebugShapeMeshes meshes => GameWorld.current.part<DebugShapeMeshes>();

    sealed class DebugShapeMeshes
    {
        internal ShapeMeshDefinition? arrowMeshDefinition;
        internal ShapeMeshDefinition? sphereMeshDefinition;
        internal ShapeMeshDefinition? cylinderMeshDefinition;
        internal int previousLoadedRuntimeIndex = -1;
        internal Mesh? builtInCylinderMesh;
    }

    /// <summary>The mesh and material of one shape.</summary>
    public sealed class ShapeMeshDefinition
    {
        public readonly Mesh mesh;
        public readonly Material material;

        public ShapeMeshDefinition(Mesh mesh, Material material)
        {
            this.mesh = mesh;
            this.material = material;
        }

        /// <summary>From a template's own mesh filter and renderer, or with <paramref name="fromFirstChild"/> the first child's that has both.</summary>
        public ShapeMeshDefinition(GameObject template, bool fromFirstChild)
        {
            GameObject source = template;
            if (fromFirstChild)
            {
                source = template.GetComponentsInChildren<MeshFilter>(true)
                             .FirstOrDefault(filter => filter.gameObject != template && filter.GetComponent<MeshRenderer>() != null)?.gameObject
                         ?? throw new InvalidOperationException("ShapeMeshDefinition: no child with a mesh in " + template.name);
            }

            mesh = source.GetComponent<MeshFilter>()?.sharedMesh ?? throw new InvalidOperationException("ShapeMeshDefinition: no mesh in " + source.name);
            material = source.GetComponent<MeshRenderer>()?.sharedMaterial ?? throw new InvalidOperationException("ShapeMeshDefinition: no material in " + source.name);
        }
    }

    /// <summary>The engine's own cylinder, the arrow's shaft.</summary>
    public const string builtInCylinderMeshName = "New-Cylinder.fbx";

    public static ShapeMeshDefinition? arrowMeshDefinition
    {
        get => meshes.arrowMeshDefinition;
        set => meshes.arrowMeshDefinition = value;
    }
    public static ShapeMeshDefinition? sphereMeshDefinition
    {
        get => meshes.sphereMeshDefinition;
        set => meshes.sphereMeshDefinition = value;
    }
    public static ShapeMeshDefinition? cylinderMeshDefinition
    {
        get => meshes.cylinderMeshDefinition;
        set => meshes.cylinderMeshDefinition = value;
    }
    public static int previousLoadedRuntimeIndex
    {
        get => meshes.previousLoadedRuntimeIndex;
        set => meshes.previousLoadedRuntimeIndex = value;
    }
    static Mesh? builtInCylinderMesh
    {
        get => meshes.builtInCylinderMesh;
        set => meshes.builtInCylinderMesh = value;
    }

    public static void drawSphere(Vector3 center, float radius, Color color)
    {
        var definition = load(ref meshes.sphereMeshDefinition, DebugShapeAssetPaths.current.debugSpherePrefab, fromFirstChild: false);
        draw(definition.mesh, definition.material, center, Quaternion.Identity, new Vector3(2f * radius), color);
    }

    public static void drawCylinder(Vector3 center, float radius, float height, Quaternion rotation, Color color)
    {
        var definition = load(ref meshes.cylinderMeshDefinition, DebugShapeAssetPaths.current.debugCylinderPrefab, fromFirstChild: true);
        draw(definition.mesh, definition.material, center, rotation, new Vector3(2f * radius, height * 0.5f, 2f * radius), color);
    }

    /// <summary>An arrow of a length along a direction: a head at its end and a shaft to it. Drawn only in the editor.</summary>
    public static void drawArrow(Vector3 center, Vector3 direction, float length, Color color, float lineThickness, float capThickness)
    {
        if (!Application.isEditor || !KotlinLuaRuntimeDriver.isRuntimeLoaded || length < 0.05f) return;
        var definition = load(ref meshes.arrowMeshDefinition, DebugShapeAssetPaths.current.debugArrowPrefab, fromFirstChild: false);
        Quaternion look = Rotations.LookRotation(direction);
        // The meshes stand along their y axis: a quarter turn about x lays them along the direction.
        Quaternion rotation = look * Rotations.Euler(90f, 0f, 0f);
        draw(definition.mesh, definition.material, center + Vector3.Transform(new Vector3(0f, 0f, length), look), rotation,
            new Vector3(1.25f * capThickness, capThickness, 1.25f * capThickness), color);
        builtInCylinderMesh ??= Primitives.unitMesh(PrimitiveType.Cylinder);
        draw(builtInCylinderMesh, definition.material, center + Vector3.Transform(new Vector3(0f, 0f, length / 2f), look), rotation,
            new Vector3(lineThickness, length / 2f, lineThickness), color);
    }

    // Lua passes vectors and colours as arrays.

    public static void drawSphere(LuaTable center, float radius, LuaTable color) =>
        drawSphere(center.toVector3(), radius, LuaExtensions.colorFromTable(color));

    public static void drawArrow(LuaTable center, LuaTable direction, float length, LuaTable color, float lineThickness, float capThickness) =>
        drawArrow(center.toVector3(), direction.toVector3(), length, LuaExtensions.colorFromTable(color), lineThickness, capThickness);

    // The simulation-space forms are accepted from Lua and draw nothing.

    public static void drawSphereInSimulationSpace(LuaTable simulationLocation, float radius, LuaTable color)
    {
    }

    public static void drawCylinderInSimulationSpace(LuaTable simulationLocation, float radius, float height, LuaTable rotation, LuaTable color)
    {
    }

    public static void drawArrow(LuaTable center, LuaTable vector, LuaTable color, float lineThickness, float capThickness)
    {
    }

    public static void drawArrowInSimulationSpace(LuaTable center, LuaTable vector, LuaTable color, float lineThickness, float capThickness)
    {
    }


    static ShapeMeshDefinition load(ref ShapeMeshDefinition? definition, string templatePath, bool fromFirstChild)
    {
        int runtimeIndex = KotlinLuaRuntimeDriver.loadedRuntimeIndex;
        if (runtimeIndex != previousLoadedRuntimeIndex)
        {
            arrowMeshDefinition = sphereMeshDefinition = cylinderMeshDefinition = null;
            previousLoadedRuntimeIndex = runtimeIndex;
        }

        return definition ??= new ShapeMeshDefinition(UnityIntegration.assetLoader.loadAsset<GameObject>(templatePath), fromFirstChild);
    }

    static void draw(Mesh mesh, Material material, Vector3 position, Quaternion rotation, Vector3 scale, Color color)
    {
        var properties = new MaterialPropertyBlock();
        properties.SetColor(Material.colorProperty, color);
        Matrix4x4 matrix = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Graphics.DrawMesh(mesh, matrix, material, Layers.NameToLayer("Default"), null, 0, properties);
    }
}
