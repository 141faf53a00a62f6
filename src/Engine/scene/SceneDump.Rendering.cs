using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// What cameras draw into and what was drawn without scene objects: camera targets, the created render textures
/// (size, format, depth), the last frame's <see cref="Graphics.DrawMesh(Mesh, Matrix4x4, Material, int, Camera?, int, MaterialPropertyBlock?)"/>
/// and blit calls, and each volume with its active settings and the values they override. Sections without
/// entries are left out.
/// </summary>
public static partial class SceneDump
{
    static void registerRenderingDetails()
    {
        registerDetail<PostProcessVolume>(describeVolume);
    }

    static string cameraTarget(Camera c) => c.targetTexture is { } t ? " target=" + textureName(t) : "";

    static string textureName(RenderTexture t) => string.Create(CultureInfo.InvariantCulture, $"{t.name} {t.width}x{t.height}");

    static string describeVolume(PostProcessVolume v)
    {
        var text = new StringBuilder(v.isGlobal ? "global" : "box");
        text.Append(" priority=").Append(number(v.priority)).Append(" weight=").Append(number(v.weight));
        if (!v.isGlobal) text.Append(" blend=").Append(number(v.blendDistance));
        if (v.profile == null) return text.Append(" no profile").ToString();
        foreach (PostProcessEffectSettings s in v.profile.settings)
        {
            if (!s.active) continue;
            text.Append(' ').Append(s.effectName).Append('(');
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
                if (b.material != null) text.Append(" material=").Append(b.material.name).Append(" pass=").Append(b.pass.ToString(CultureInfo.InvariantCulture));
                text.Append('\n');
            }
        }
    }
}
