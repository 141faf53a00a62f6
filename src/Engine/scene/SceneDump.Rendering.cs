/*
 * Adds rendering state to the scene dump in two ways. Per component, the static constructor
 * registers describeVolume through registerRenderingDetails and appends cameraTarget to the
 * camera's detail, so both show in the dump of a single object too. Per run, dumpAll calls
 * writeRendering once, after the scenes of the worlds it visits, so a dump of one scene or object
 * has none of those sections. Texture and global lines are sorted ordinally to compare as text,
 * while draw and blit calls keep the order of their lists.
 */
using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// What cameras draw into and what was drawn without scene objects: camera targets, the created render textures
/// (size, format, depth), the last frame's <see cref="Graphics.DrawMesh(Mesh, Matrix4x4, Material, int, Camera?, int, MaterialPropertyBlock?)"/>
/// and blit calls, each volume with its active settings and the values they override, and the shader globals.
/// Sections without entries are left out.
/// </summary>
public static partial class SceneDump
{
    /// <summary>
    /// Runs inside the static constructor; the order of registration there is the order in which
    /// several matching details follow a component's name.
    /// </summary>
    static void registerRenderingDetails()
    {
        registerDetail<PostProcessVolume>(describeVolume);
    }

    /// <summary>
    /// The leading space lets the result be appended straight to the camera's other details.
    /// </summary>
    static string cameraTarget(Camera c) => c.targetTexture is { } t ? " target=" + textureName(t) : "";

    static string textureName(RenderTexture t) => string.Create(CultureInfo.InvariantCulture, $"{t.name} {t.width}x{t.height}");

    /// <summary>
    /// A box volume with priority 1, weight 0.5, blend distance 2 and no profile gives "box
    /// priority=1 weight=0.5 blend=2 no profile".
    /// </summary>
    static string describeVolume(PostProcessVolume v)
    {
        var text = new StringBuilder(v.isGlobal ? "global" : "box");
        text.Append(" priority=").Append(number(v.priority)).Append(" weight=").Append(number(v.weight));
        if (!v.isGlobal) text.Append(" blend=").Append(number(v.blendDistance));
        if (v.profile == null) return text.Append(" no profile").ToString();
        foreach (PostProcessEffectSettings s in v.profile.settings)
        {
            // An inactive effect leaves no trace, while an active one that overrides nothing still
            // shows as its name with empty brackets.
            if (!s.active) continue;
            text.Append(' ').Append(s.effectName).Append('(');
            // A flag rather than i > 0 decides on the comma, because parameter 0 may itself be
            // skipped.
            bool first = true;
            for (int i = 0; i < s.parameterCount; i++)
            {
                (string name, ParameterOverride p) = s.parameter(i);
                if (!p.overrideState) continue;
                if (!first) text.Append(", ");
                text.Append(name).Append('=').Append(p.describe());
                first = false;
            }

            text.Append(')');
        }

        return text.ToString();
    }

    static void writeRendering(StringBuilder text)
    {
        if (RenderTexture.createdTextures.Count > 0)
        {
            text.Append("render textures\n");
            // Whole finished lines are sorted, so textures sharing a name fall in order of their
            // size as text: 1024x64 comes before 256x64.
            foreach (string line in RenderTexture.createdTextures
                         .Select(t => string.Create(CultureInfo.InvariantCulture, $"  {textureName(t)} {t.format} depth={t.depth}"))
                         .Order(StringComparer.Ordinal))
                text.Append(line).Append('\n');
        }

        if (Graphics.lastFrameDrawMeshes.Count > 0)
        {
            text.Append("frame DrawMesh\n");
            foreach (DrawMeshRequest d in Graphics.lastFrameDrawMeshes)
            {
                // Only the matrix's translation is written, so two draws that differ in rotation
                // or scale alone read the same.
                text.Append("  ").Append(d.mesh.name).Append(" material=").Append(d.material.name)
                    .Append(" layer=").Append(d.layer.ToString(CultureInfo.InvariantCulture))
                    .Append(" camera=").Append(d.camera?.name ?? "all")
                    .Append(" subMesh=").Append(d.subMeshIndex.ToString(CultureInfo.InvariantCulture))
                    .Append(" pos=").Append(vector(d.matrix.Translation));
                if (d.properties is { } block && block.TryGetColor(Material.colorProperty, out Color c)) text.Append(" color=").Append(color(c));
                text.Append('\n');
            }
        }

        if (Graphics.lastFrameBlitCalls.Count > 0)
        {
            text.Append("frame blits\n");
            foreach (BlitRecord b in Graphics.lastFrameBlitCalls)
            {
                text.Append("  ").Append(b.source).Append(" -> ").Append(b.destination);
                // Without a material the pass number is left out along with the name.
                if (b.material != null) text.Append(" material=").Append(b.material.name).Append(" pass=").Append(b.pass.ToString(CultureInfo.InvariantCulture));
                text.Append('\n');
            }
        }

        writeShaderGlobals(text);
    }

    /// <summary>Every global a shader can read, by name, and the enabled global keywords.</summary>
    static void writeShaderGlobals(StringBuilder text)
    {
        // Values of all four kinds are gathered before anything is written, so they sort into one
        // list and the heading can be dropped when there is nothing under it.
        var lines = new List<string>();
        foreach (var (name, value) in Shader.globalFloatValues) lines.Add(name + "=" + number(value));
        foreach (var (name, v) in Shader.globalVectorValues) lines.Add($"{name}=({number(v.X)}, {number(v.Y)}, {number(v.Z)}, {number(v.W)})");
        foreach (var (name, m) in Shader.globalMatrixValues)
            lines.Add($"{name}=matrix({number(m.M11)} {number(m.M12)} {number(m.M13)} {number(m.M14)} | {number(m.M21)} {number(m.M22)} {number(m.M23)} {number(m.M24)} | "
                + $"{number(m.M31)} {number(m.M32)} {number(m.M33)} {number(m.M34)} | {number(m.M41)} {number(m.M42)} {number(m.M43)} {number(m.M44)})");
        foreach (var (name, texture) in Shader.globalTextureValues) lines.Add(name + "=" + (texture?.name ?? "none"));
        // Enabled keywords alone are enough to bring the heading out.
        if (lines.Count == 0 && Shader.globalKeywordSet.Count == 0) return;
        text.Append("shader globals\n");
        foreach (string line in lines.Order(StringComparer.Ordinal)) text.Append("  ").Append(line).Append('\n');
        if (Shader.globalKeywordSet.Count > 0) text.Append("  keywords=").Append(string.Join(',', Shader.globalKeywordSet.Order(StringComparer.Ordinal))).Append('\n');
    }
}
