using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;
using RlShader = Raylib_cs.Shader;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine;

/// <summary>
/// Draws canvases with raylib, after the cameras: every graphic's mesh as textured triangles and its glyphs as quads
/// from font atlases that raylib rasterizes from the same TrueType files the layout measured. Rectangular masks
/// become scissor rectangles; rounded masks clip in a fragment shader that tests each pixel against the mask's rounded
/// rectangle. UI space is Y up; raylib's screen is Y down, so every point is flipped here and nowhere else.
/// Triangles and glyphs go into one vertex batch, drawn whenever the texture or the clipping changes; nothing is
/// allocated per frame once textures, atlases and the batch's buffers are loaded.
/// </summary>
internal sealed unsafe class RaylibCanvasRenderer : ICanvasRenderer, ICanvasVisitor, IDisposable
{
    const int maxShaderMasks = 4;
    const float italicSlant = 0.2f;
    static readonly int[] atlasSizes = { 24, 48, 96 };

    const string clipFragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 clipRects[4];
        uniform float clipRadii[4];
        uniform int clipCount;
        out vec4 finalColor;
        void main()
        {
            float coverage = 1.0;
            for (int i = 0; i < 4; i++)
            {
                if (i >= clipCount) break;
                vec4 r = clipRects[i];
                vec2 halfSize = (r.zw - r.xy) * 0.5;
                float radius = min(clipRadii[i], min(halfSize.x, halfSize.y));
                vec2 q = abs(gl_FragCoord.xy - (r.xy + r.zw) * 0.5) - (halfSize - vec2(radius));
                float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - radius;
                coverage *= clamp(0.5 - d, 0.0, 1.0);
            }
            if (coverage <= 0.0) discard;
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(c.rgb, c.a * coverage);
        }
        """;

    readonly CanvasWalker walker = new();
    readonly HashSet<Graphic> failedGraphics = new();
    readonly RaylibTextureCache textures = new();
    readonly Dictionary<(string path, int size), RlFont> fonts = new();
    // Per atlas texture: a codepoint's glyph index, -1 where the atlas has none (raylib's own search finds the stand-in).
    readonly Dictionary<uint, int[]> glyphIndexByAtlas = new();
    readonly Vector4[] maskRects = new Vector4[maxShaderMasks];
    readonly float[] maskRadii = new float[maxShaderMasks];
    RlShader clipShader;
    bool shaderLoaded;
    int rectsLocation, radiiLocation, countLocation;

    // Clipping currently applied.
    bool scissorOn;
    Rect scissorRect;
    int appliedMaskCount;
    Canvas currentCanvas = null!;

    /// <summary>The camera a world-space canvas is seen through, whose near plane cuts its geometry; null on a screen canvas.</summary>
    Camera? clipCamera;

    readonly UIVertex[] clippedCorners = new UIVertex[4];
    float screenHeight;

    readonly RaylibQuadBatch quads = new();
    uint batchTextureId;

    /// <summary>How many batches the last frame drew: one per run of quads with the same texture and clipping.</summary>
    internal int lastFrameBatchDraws { get; private set; }

    [ProcessWide("the GPU resources of the process's one window")]
    static int[]? atlasCodepoints;

    /// <summary>Every root canvas is walked with <see cref="walker"/>, which numbers the graphics in draw order.</summary>
    public bool numbersGraphics => true;

    /// <summary>Made before the first canvas draws: the screen's clear, which the back-end leaves until something draws.</summary>
    readonly Action beforeDrawing;

    public RaylibCanvasRenderer(Action? beforeDrawing = null) => this.beforeDrawing = beforeDrawing ?? (static () => { });

    public void Render(IReadOnlyList<Canvas> sortedRootCanvases)
    {
        textures.nextFrame();
        lastFrameBatchDraws = 0;
        if (sortedRootCanvases.Count == 0) return;
        screenHeight = Screen.height;
        beforeDrawing();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        try
        {
            for (int i = 0; i < sortedRootCanvases.Count; i++)
            {
                currentCanvas = sortedRootCanvases[i];
                clipCamera = currentCanvas.isScreenSpace ? null : currentCanvas.eventCamera;
                walker.Walk(currentCanvas, this);
            }
        }
        finally
        {
            SetClipping(false, default, 0);
            DrawBatch();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
    }

    public void VisitGraphic(Graphic graphic, in CanvasDrawState state)
    {
        VertexHelper mesh;
        try
        {
            mesh = graphic.GetMesh();
        }
        catch (Exception e)
        {
            // A graphic that cannot build its mesh is left out; it is reported once, not every frame.
            if (failedGraphics.Add(graphic)) Debug.LogException(e);
            return;
        }
        if (mesh.vertices.Count == 0 && mesh.glyphs.Count == 0) return;
        Color tint = graphic.tint;
        tint.a *= state.alpha;
        if (tint.a <= 0) return;
        SetClipping(state.hasClipRect, state.clipRect, state.maskCount);
        if (state.hasClipRect && (scissorRect.width <= 0 || scissorRect.height <= 0)) return;

        Matrix4x4 toWorld = graphic.rectTransform.localToWorldMatrix;
        if (mesh.indices.Count > 0) DrawTriangles(mesh, toWorld, TextureIdFor(graphic.mainTexture), tint);
        if (mesh.glyphs.Count > 0) DrawGlyphs(graphic as Text, mesh, toWorld, tint);
    }

    void DrawTriangles(VertexHelper mesh, Matrix4x4 toWorld, uint textureId, Color tint)
    {
        List<UIVertex> vertices = mesh.vertices;
        List<int> indices = mesh.indices;
        int usable = indices.Count - indices.Count % 3;
        if (clipCamera != null)
        {
            Matrix4x4 toView = toWorld * clipCamera.worldToCameraMatrix;
            for (int i = 0; i < usable; i += 3)
            {
                EmitClipped(vertices[indices[i]], vertices[indices[i + 1]], vertices[indices[i + 2]], toWorld, toView, clipCamera.nearClipPlane,
                    tint, textureId);
            }
            return;
        }

        // Triangles share corners (a quad's two share two): each corner is placed once.
        if (placedCorners.Length < vertices.Count) placedCorners = new QuadVertex[Math.Max(vertices.Count, placedCorners.Length * 2)];
        QuadVertex[] placed = placedCorners;
        for (int v = 0; v < vertices.Count; v++) placed[v] = Corner(vertices[v], toWorld, tint);
        for (int i = 0; i < usable; i += 3)
        {
            // Each triangle is a quad whose last corner repeats the third.
            ref QuadVertex third = ref placed[CornerIndex(indices[i + 2], vertices.Count)];
            AddQuad(textureId, placed[CornerIndex(indices[i], vertices.Count)], placed[CornerIndex(indices[i + 1], vertices.Count)], third, third);
        }
    }

    QuadVertex[] placedCorners = new QuadVertex[64];

    /// <summary>A mesh's index, checked against its own vertices (the kept array holds others' corners past them).</summary>
    static int CornerIndex(int index, int vertexCount) =>
        (uint)index < (uint)vertexCount ? index : throw new ArgumentOutOfRangeException(nameof(index), "a mesh index past its vertices");

    /// <summary>A triangle of a world-space canvas, less what lies before the camera's near plane: a quad of the three or four corners left.</summary>
    void EmitClipped(in UIVertex a, in UIVertex b, in UIVertex c, Matrix4x4 toWorld, Matrix4x4 toView, float near, Color tint, uint textureId)
    {
        int count = NearPlaneClipping.clipTriangle(a, Vector3.Transform(a.position, toView).Z, b, Vector3.Transform(b.position, toView).Z,
            c, Vector3.Transform(c.position, toView).Z, near, clippedCorners);
        if (count == 0) return;
        AddQuad(textureId, Corner(clippedCorners[0], toWorld, tint), Corner(clippedCorners[Math.Min(1, count - 1)], toWorld, tint),
            Corner(clippedCorners[Math.Min(2, count - 1)], toWorld, tint), Corner(clippedCorners[Math.Min(3, count - 1)], toWorld, tint));
    }

    QuadVertex Corner(in UIVertex v, Matrix4x4 toWorld, Color tint)
    {
        Vector2 p = ToRaylib(Vector3.Transform(v.position, toWorld));
        var color = new Color32(Scale(v.color.r, tint.r), Scale(v.color.g, tint.g), Scale(v.color.b, tint.b), Scale(v.color.a, tint.a));
        return new QuadVertex(new Vector3(p.X, p.Y, batchDepth), new Vector2(v.uv0.X, v.uv0.Y), color);
    }

    /// <summary>
    /// The depth every canvas corner is drawn at: inside the near and far planes of raylib's screen projection
    /// (0 to 1 in front of the eye). The depth test is off, so it decides nothing else.
    /// </summary>
    const float batchDepth = -0.5f;

    /// <summary>
    /// Adds a quad with the given texture; the quads gathered with another texture, or a full batch, are drawn first.
    /// A quad whose corners are all fully transparent is left out: its every pixel blends nothing over what lies under
    /// it (its alpha is their mix times the texture's, so 0), yet the renderer would still shade and blend each one.
    /// Layouts keep such quads as placeholders and empty bars, about a tenth of a match HUD's pixels.
    /// </summary>
    void AddQuad(uint textureId, in QuadVertex a, in QuadVertex b, in QuadVertex c, in QuadVertex d)
    {
        if ((a.color.a | b.color.a | c.color.a | d.color.a) == 0) return;
        if (!quads.isEmpty && (textureId != batchTextureId || quads.isFull)) DrawBatch();
        batchTextureId = textureId;
        quads.add(a, b, c, d);
    }

    /// <summary>Draws the gathered quads under the clipping that holds now: the rounded-mask shader while masks apply.</summary>
    void DrawBatch()
    {
        if (quads.isEmpty) return;
        lastFrameBatchDraws++;
        if (appliedMaskCount > 0) quads.draw(batchTextureId, clipShader.Id, clipShader.Locs);
        else quads.draw(batchTextureId);
    }

    void DrawGlyphs(Text? text, VertexHelper mesh, Matrix4x4 toWorld, Color tint)
    {
        Engine.Font font = text?.font ?? Engine.Font.builtinFont;
        // Pick the atlas by the size the glyphs appear at on screen.
        float worldScale = new Vector3(toWorld.M11, toWorld.M12, toWorld.M13).Length();
        List<GlyphPlacement> glyphs = mesh.glyphs;
        for (int i = 0; i < glyphs.Count; i++)
        {
            GlyphPlacement g = glyphs[i];
            TrueTypeMetrics metrics = font.MetricsFor(g.bold);
            RlFont atlas = AtlasFor(font.PathFor(g.bold), g.size * worldScale);
            int index = GlyphIndex(atlas, g.codepoint);
            GlyphInfo info = atlas.Glyphs[index];
            Rectangle rec = atlas.Recs[index];
            if (rec.Width <= 0 || rec.Height <= 0) continue;

            // raylib rasterizes at a pixel height of ascender minus descender; our sizes are em sizes.
            float atlasUnitsPerPixel = (metrics.ascender - metrics.descender) / (float)atlas.BaseSize;
            float scale = g.size / metrics.unitsPerEm * atlasUnitsPerPixel;
            // The atlas keeps a clear border around each glyph; the quad takes only the texel of it that bilinear
            // filtering reaches (a sample half a texel past the glyph's edge reads clear texels alone), not all of it.
            float padding = MathF.Min(atlas.GlyphPadding, glyphMarginTexels);
            float top = g.baseline + metrics.ascender * g.size / metrics.unitsPerEm - (info.OffsetY - padding) * scale;
            float left = g.x + (info.OffsetX - padding) * scale;
            float width = (rec.Width + 2 * padding) * scale, height = (rec.Height + 2 * padding) * scale;
            float bottom = top - height;
            float slant = g.italic ? italicSlant : 0;

            float u0 = (rec.X - padding) / atlas.Texture.Width, v0 = (rec.Y - padding) / atlas.Texture.Height;
            float u1 = (rec.X + rec.Width + padding) / atlas.Texture.Width, v1 = (rec.Y + rec.Height + padding) / atlas.Texture.Height;
            Color32 c = g.color;
            var color = new Color32(Scale(c.r, tint.r), Scale(c.g, tint.g), Scale(c.b, tint.b), Scale(c.a, tint.a));

            // Corners in local space: top left, bottom left, bottom right, top right (slanted about the baseline).
            Vector3 tlWorld = Vector3.Transform(new Vector3(left + (top - g.baseline) * slant, top, 0), toWorld);
            Vector3 blWorld = Vector3.Transform(new Vector3(left + (bottom - g.baseline) * slant, bottom, 0), toWorld);
            Vector3 brWorld = Vector3.Transform(new Vector3(left + width + (bottom - g.baseline) * slant, bottom, 0), toWorld);
            Vector3 trWorld = Vector3.Transform(new Vector3(left + width + (top - g.baseline) * slant, top, 0), toWorld);
            // A glyph is too small to be worth cutting: one reaching before the camera's near plane is left out whole.
            if (clipCamera != null && !InFrontOfNearPlane(tlWorld, blWorld, brWorld, trWorld)) continue;
            Vector2 tl = ToRaylib(tlWorld), bl = ToRaylib(blWorld), br = ToRaylib(brWorld), tr = ToRaylib(trWorld);

            AddQuad(atlas.Texture.Id, GlyphCorner(tl, u0, v0, color), GlyphCorner(bl, u0, v1, color), GlyphCorner(br, u1, v1, color),
                GlyphCorner(tr, u1, v0, color));
        }
    }

    bool InFrontOfNearPlane(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Matrix4x4 toView = clipCamera!.worldToCameraMatrix;
        float near = clipCamera.nearClipPlane;
        return Vector3.Transform(a, toView).Z >= near && Vector3.Transform(b, toView).Z >= near && Vector3.Transform(c, toView).Z >= near
               && Vector3.Transform(d, toView).Z >= near;
    }

    /// <summary>
    /// How many texels of the atlas's clear border around a glyph its quad covers. One is all that bilinear filtering
    /// can show; the atlas's whole border (four texels) made a small glyph's quad about twice its size, every pixel
    /// of the margin shaded and blended for nothing.
    /// </summary>
    internal float glyphMarginTexels = 1f;

    static QuadVertex GlyphCorner(Vector2 p, float u, float v, Color32 color) => new(new Vector3(p.X, p.Y, batchDepth), new Vector2(u, v), color);

    static byte Scale(byte channel, float factor) => (byte)Math.Clamp(MathF.Round(channel * factor), 0f, 255f);

    /// <summary>A world point of the current canvas in raylib's screen space (Y down).</summary>
    Vector2 ToRaylib(Vector3 world)
    {
        Vector2 screen = CanvasWalker.ToScreen(currentCanvas, world);
        return new Vector2(screen.X, screenHeight - screen.Y);
    }

    void SetClipping(bool useScissor, Rect clip, int maskCount)
    {
        int shaderMasks = Math.Min(maskCount, maxShaderMasks);
        bool scissorChanged = useScissor != scissorOn || (useScissor && clip != scissorRect);
        bool masksChanged = shaderMasks != appliedMaskCount || (shaderMasks > 0 && MasksDiffer(shaderMasks));
        if (!scissorChanged && !masksChanged) return;
        // What was gathered draws under the clipping it was gathered with.
        DrawBatch();
        Rlgl.DrawRenderBatchActive();

        if (scissorChanged)
        {
            if (scissorOn) Raylib.EndScissorMode();
            scissorOn = useScissor;
            scissorRect = clip;
            if (useScissor)
            {
                int x = (int)MathF.Floor(clip.xMin), right = (int)MathF.Ceiling(clip.xMax);
                int top = (int)MathF.Floor(screenHeight - clip.yMax), bottom = (int)MathF.Ceiling(screenHeight - clip.yMin);
                Raylib.BeginScissorMode(x, top, Math.Max(0, right - x), Math.Max(0, bottom - top));
            }
        }

        if (masksChanged)
        {
            if (shaderMasks == 0)
            {
                Raylib.EndShaderMode();
            }
            else
            {
                EnsureShader();
                for (int i = 0; i < shaderMasks; i++)
                {
                    MaskShape shape = walker.masks[i];
                    maskRects[i] = new Vector4(shape.rect.xMin, shape.rect.yMin, shape.rect.xMax, shape.rect.yMax);
                    maskRadii[i] = shape.cornerRadius;
                }
                Raylib.BeginShaderMode(clipShader);
                fixed (Vector4* rects = maskRects)
                    Raylib.SetShaderValueV(clipShader, rectsLocation, rects, ShaderUniformDataType.Vec4, shaderMasks);
                fixed (float* radii = maskRadii)
                    Raylib.SetShaderValueV(clipShader, radiiLocation, radii, ShaderUniformDataType.Float, shaderMasks);
                int count = shaderMasks;
                Raylib.SetShaderValue(clipShader, countLocation, &count, ShaderUniformDataType.Int);
            }
            appliedMaskCount = shaderMasks;
        }
    }

    bool MasksDiffer(int count)
    {
        for (int i = 0; i < count; i++)
        {
            MaskShape shape = walker.masks[i];
            if (maskRects[i] != new Vector4(shape.rect.xMin, shape.rect.yMin, shape.rect.xMax, shape.rect.yMax) || maskRadii[i] != shape.cornerRadius)
                return true;
        }
        return false;
    }

    void EnsureShader()
    {
        if (shaderLoaded) return;
        shaderLoaded = true;
        // No vertex shader of our own: raylib's default one feeds fragTexCoord and fragColor.
        nint source = System.Runtime.InteropServices.Marshal.StringToCoTaskMemUTF8(clipFragmentShader);
        try
        {
            clipShader = Raylib.LoadShaderFromMemory(null, (sbyte*)source);
        }
        finally
        {
            System.Runtime.InteropServices.Marshal.FreeCoTaskMem(source);
        }
        rectsLocation = Raylib.GetShaderLocation(clipShader, "clipRects");
        radiiLocation = Raylib.GetShaderLocation(clipShader, "clipRadii");
        countLocation = Raylib.GetShaderLocation(clipShader, "clipCount");
    }

    /// <summary>Frees the batch's buffers; the window's context frees the rest when it closes.</summary>
    public void Dispose() => quads.Dispose();

    uint TextureIdFor(Texture2D? texture) => textures.idFor(texture);

    RlFont AtlasFor(string path, float pixelSize)
    {
        int size = atlasSizes[^1];
        for (int i = 0; i < atlasSizes.Length; i++)
        {
            if (atlasSizes[i] >= pixelSize)
            {
                size = atlasSizes[i];
                break;
            }
        }
        // Glyphs come in runs of one font and size: the last atlas is kept at hand rather than hashing the path per glyph.
        if (size == lastAtlasSize && ReferenceEquals(path, lastAtlasPath)) return lastAtlas;
        if (!fonts.TryGetValue((path, size), out RlFont font))
        {
            int[] codepoints = atlasCodepoints ??= BuildCodepoints();
            font = RaylibFontAtlas.load(path, size, codepoints);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            fonts[(path, size)] = font;
        }
        lastAtlasPath = path;
        lastAtlasSize = size;
        lastAtlas = font;
        lastGlyphIndex = GlyphIndexTable(font);
        return font;
    }

    int[] lastGlyphIndex = [];

    /// <summary>The glyph of a codepoint in the atlas last returned by <see cref="AtlasFor"/>: a table look-up, not raylib's search of every glyph.</summary>
    int GlyphIndex(RlFont atlas, int codepoint)
    {
        int[] table = lastGlyphIndex;
        int index = (uint)codepoint < (uint)table.Length ? table[codepoint] : -1;
        return index >= 0 ? index : Raylib.GetGlyphIndex(atlas, codepoint);
    }

    int[] GlyphIndexTable(RlFont atlas)
    {
        if (glyphIndexByAtlas.TryGetValue(atlas.Texture.Id, out int[]? table)) return table;
        int highest = -1;
        for (int i = 0; i < atlas.GlyphCount; i++) highest = Math.Max(highest, atlas.Glyphs[i].Value);
        table = new int[highest + 1];
        Array.Fill(table, -1);
        // The first glyph of a codepoint wins, as in raylib's search.
        for (int i = atlas.GlyphCount - 1; i >= 0; i--)
        {
            int value = atlas.Glyphs[i].Value;
            if (value >= 0) table[value] = i;
        }
        glyphIndexByAtlas[atlas.Texture.Id] = table;
        return table;
    }

    string? lastAtlasPath;
    int lastAtlasSize;
    RlFont lastAtlas;

    /// <summary>The characters put in each atlas: Latin-1, Latin Extended-A and common punctuation.</summary>
    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x25CF });
        return list.ToArray();
    }
}
