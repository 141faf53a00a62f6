/*
 * Builds UI shapes on bare game objects and compares their generated meshes with vertices and
 * triangle indices worked out by hand, then checks the records, material settings and gradient
 * effect that feed them. The shape helper makes a graphic centred on the origin; a test sets its
 * fields, calls GetMesh and hands the result to assertVertices or reads the lists directly.
 * GetMesh returns one mesh object per shape and refills it when the geometry is dirty, so tests
 * call SetVerticesDirty before expecting a new result and copy the lists before comparing two
 * builds.
 */
using System.Numerics;
using Engine;

namespace Platform.Tests;

/// <summary>The shape meshes against hand-computed vertices, and the shape records on their graphics.</summary>
public sealed class UIShapeMeshTests : ElementsTestBase
{
    /// <summary>
    /// Anchors and pivot in the middle make the rectangle run from minus half the size to plus
    /// half, so a 100 x 50 shape has corners at (±50, ±25). The rectangle is sized before the
    /// graphic is added.
    /// </summary>
    static T shape<T>(float width = 100, float height = 50) where T : UIShape, new()
    {
        var go = new GameObject("shape");
        var rect = go.AddComponent<RectTransform>();
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = new Vector2(width, height);
        return go.AddComponent<T>();
    }

    static void assertVertices(VertexHelper mesh, (float x, float y, float u, float v)[] expected)
    {
        // The count is checked first, since the loop runs over the expected entries and would
        // overlook extra vertices at the end of the mesh.
        Assert.Equal(expected.Length, mesh.vertices.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            UIVertex vertex = mesh.vertices[i];
            var position = new Vector2(vertex.position.X, vertex.position.Y);
            var uv = new Vector2(vertex.uv0.X, vertex.uv0.Y);
            // Positions may differ by a thousandth of a unit and texture coordinates by a
            // ten-thousandth, because arcs come from float trigonometry. Depth must be exactly
            // zero.
            Assert.True(Vector2.Distance(position, new Vector2(expected[i].x, expected[i].y)) < 1e-3f
                        && Vector2.Distance(uv, new Vector2(expected[i].u, expected[i].v)) < 1e-4f && vertex.position.Z == 0,
                $"vertex {i}: {position} uv {uv}");
        }
    }

    [Fact]
    public void A_rounded_rectangle_is_a_fan_of_a_hub_four_corner_arcs_and_a_closing_vertex()
    {
        var r = shape<UIRoundRect>();
        // One step per corner leaves two rim points for each arc, few enough to list by hand: a
        // hub, 4 x 2 rim points and the closing copy make 10 vertices.
        r.Steps = 1;
        r.color = new Color(1, 0.5f, 0, 1);
        VertexHelper mesh = r.GetMesh();
        // Half size (50, 25), radius 10: corner centres (±40, ±15); texture coordinates x / 100 + 0.5, y / 50 + 0.5.
        assertVertices(mesh,
        [
            (0, 0, 0.5f, 0.5f),
            (50, 15, 1f, 0.8f), (40, 25, 0.9f, 1f),
            (-40, 25, 0.1f, 1f), (-50, 15, 0f, 0.8f),
            (-50, -15, 0f, 0.2f), (-40, -25, 0.1f, 0f),
            (40, -25, 0.9f, 0f), (50, -15, 1f, 0.2f),
            (50, 15, 1f, 0.8f),
        ]);
        // The rim runs counter-clockwise from the right, and a triangle names the hub, the later
        // rim point, then the earlier one, which makes it clockwise. The final triangle uses
        // vertex 9, the copy of vertex 1, to close the fan.
        Assert.Equal([0, 2, 1, 0, 3, 2, 0, 4, 3, 0, 5, 4, 0, 6, 5, 0, 7, 6, 0, 8, 7, 0, 9, 8], mesh.indices);
        // 0.5 x 255 = 127.5 rounds to the even 128.
        Assert.All(mesh.vertices, v => Assert.Equal(new Color32(255, 128, 0, 255), v.color));

        r.Steps = 4;
        r.SetVerticesDirty();
        // Four corners of steps + 1 points, plus hub and closing vertex, give 4 x steps + 6
        // vertices, here 22. There is one triangle per rim point, so 20 triangles and 60 indices.
        Assert.Equal((4 * 4 + 6, (4 * 4 + 4) * 3), (r.GetMesh().vertices.Count, r.GetMesh().indices.Count));
    }

    [Fact]
    public void An_arc_is_a_pie_slice_of_the_inscribed_ellipse()
    {
        var arc = shape<UIArc>();
        // The default arc covers 0 to 90 degrees, so two sides put rim points at 0, 45 and 90
        // degrees. They are scaled by the half sizes 50 and 25, which puts the middle one at (50c,
        // 25c) with c = √0.5.
        arc.Sides = 2;
        VertexHelper mesh = arc.GetMesh();
        float c = MathF.Sqrt(0.5f);
        assertVertices(mesh,
        [
            (0, 0, 0.5f, 0.5f),
            (50, 0, 1f, 0.5f),
            (50 * c, 25 * c, 0.5f + 0.5f * c, 0.5f + 0.5f * c),
            (0, 25, 0.5f, 1f),
        ]);
        Assert.Equal([0, 2, 1, 0, 3, 2], mesh.indices);
        // These corners describe the whole rectangle, not the quarter that the slice covers.
        Assert.Equal((new Vector2(-50, -25), new Vector2(50, 25)), (arc.BottomLeft, arc.UpRight));
    }

    [Fact]
    public void A_round_rectangle_border_and_a_circle_border_are_strips_of_outer_and_inner_vertices()
    {
        var border = shape<UIRoundRectBorder>();
        border.Steps = 1;
        border.Width = 2;
        VertexHelper mesh = border.GetMesh();
        // Eight rim points and a repeat of the first make 9 pairs, or 18 vertices. The 8 quads
        // between neighbouring pairs take two triangles each, or 48 indices.
        Assert.Equal((8 + 10, (8 + 8) * 3), (mesh.vertices.Count, mesh.indices.Count));
        // Takes the first and last pairs, which must coincide to close the strip. Outer vertices
        // have even indices and inner ones odd; the inner one lies 2 further in, at x = 48, with
        // texture coordinate 48 / 100 + 0.5 = 0.98.
        assertVertices(new VertexHelper { vertices = { mesh.vertices[0], mesh.vertices[1], mesh.vertices[16], mesh.vertices[17] } },
            [(50, 15, 1f, 0.8f), (48, 15, 0.98f, 0.8f), (50, 15, 1f, 0.8f), (48, 15, 0.98f, 0.8f)]);
        Assert.Equal([0, 1, 2, 1, 3, 2, 2, 3, 4], mesh.indices.Take(9));

        // A ring as thick as the radius is a disc: every inner vertex at the centre.
        var ring = shape<UICircleBorder>(60, 60);
        ring.Sides = 4;
        ring.Width = 30;
        VertexHelper ringMesh = ring.GetMesh();
        Assert.Equal(10, ringMesh.vertices.Count);
        // Starts at 1 and skips by two to visit the inner vertices of the five pairs.
        for (int i = 1; i < 10; i += 2) Assert.True(ringMesh.vertices[i].position.Length() < 1e-4f);
        // Vertex 2 is the outer point of the second pair. With four sides that is 90 degrees, the
        // top of the ring.
        Assert.True(Vector3.Distance(new Vector3(0, 30, 0), ringMesh.vertices[2].position) < 1e-4f);
    }

    [Fact]
    public void A_dashed_material_opens_gaps_in_a_ring()
    {
        // Every 90 degrees a dash of half its interval, from 45 degrees: four dashes of one step each.
        var ring = shape<UICircleBorder>(60, 60);
        ring.Sides = 8;
        ring.Width = 10;
        ring.material = new Material(Color.white);
        // Eight sides are 45 degrees each, so a 90 degree interval with half of it a gap fits the
        // steps exactly: drawn pieces run 45 to 90, 135 to 180, 225 to 270 and 315 to 360 degrees.
        ring.material.setDashConfig(90f, 0.5f, 45f);
        VertexHelper mesh = ring.GetMesh();

        // A dash has two ends of an outer and an inner vertex, so four dashes need 16. Dashes
        // share no vertices, or a triangle would bridge the gap.
        Assert.Equal(16, mesh.vertices.Count);
        Assert.Equal(4 * 2 * 3, mesh.indices.Count);
        float r = 30f, h = r * MathF.Sqrt(0.5f);
        // The second dash runs from 135 to 180 degrees on the outer rim; its triangles use its own vertices.
        Assert.True(Vector3.Distance(new Vector3(-h, h, 0), mesh.vertices[4].position) < 1e-3f);
        Assert.True(Vector3.Distance(new Vector3(-r, 0, 0), mesh.vertices[6].position) < 1e-3f);
        // The first dash uses six indices, so skipping six reaches the second, whose vertices
        // start at 4.
        Assert.Equal([4, 5, 6, 5, 7, 6], mesh.indices.Skip(6).Take(6));
    }

    [Fact]
    public void A_multi_colour_ring_splits_its_steps_into_equal_runs_and_draws_magenta_without_colours()
    {
        var ring = shape<UIMultiColorCircleBorder>();
        Color a = new(1, 0, 0, 1), b = new(0, 1, 0, 1), c = new(0, 0, 1, 1);
        ring.colors = [a, b, c];
        VertexHelper mesh = ring.GetMesh();
        // The list matches step x 3 / 10 rounded down, with the last step held at the last colour.
        // Step 3 gives 0.9 and is still a, step 4 gives 1.2 and is b, step 7 gives 2.1 and is c,
        // and step 10 would give 3 and stays c.
        Color32[] expected = [a, a, a, a, b, b, b, c, c, c, c];
        for (int step = 0; step <= 10; step++)
        {
            // Both vertices of a pair carry the same colour, so the colour changes along the ring
            // and not across its width.
            Assert.Equal(expected[step], mesh.vertices[2 * step].color);
            Assert.Equal(expected[step], mesh.vertices[2 * step + 1].color);
        }
        ring.colors = null;
        ring.SetVerticesDirty();
        Assert.All(ring.GetMesh().vertices, v => Assert.Equal(new Color32(255, 0, 255, 255), v.color));
    }

    [Fact]
    public void A_line_is_a_band_on_the_left_of_its_points_and_draws_nothing_with_fewer_than_two()
    {
        var line = shape<UILine>();
        Assert.Empty(line.GetMesh().vertices);
        line.AddPosition(0, 0);
        line.SetVerticesDirty();
        // A single point has no direction to build a band from, so there are no triangles.
        Assert.Empty(line.GetMesh().indices);
        line.AddPosition(new Vector2(100, 0));
        line.SetVerticesDirty();
        VertexHelper mesh = line.GetMesh();
        // The line runs to the right, so its left side is up: the band goes from y = 0 to y = 10.
        // The first texture coordinate falls from 1 at the first point to 0 at the last; the
        // second is 0 on the points and 1 on the far edge.
        assertVertices(mesh, [(0, 0, 1, 0), (0, 10, 1, 1), (100, 0, 0, 0), (100, 10, 0, 1)]);
        Assert.Equal([0, 1, 2, 1, 3, 2], mesh.indices);

        line.ClearPositions();
        // Clearing the points does not mark the geometry dirty. GetMesh still hands back the old
        // four vertices until SetVerticesDirty is called.
        Assert.Equal(4, line.GetMesh().vertices.Count);
        line.SetVerticesDirty();
        Assert.Empty(line.GetMesh().vertices);
    }

    /// <summary>
    /// Holds factories instead of finished shapes, so a shape is created inside the test that uses
    /// it. The entries with a body set what their shape needs to exercise a dash, a colour change
    /// or a bend.
    /// </summary>
    public static TheoryData<string, Func<UIShape>> shapes => new()
    {
        { "rectangle", () => shape<UIRect>() },
        { "rounded rectangle", () => shape<UIRoundRect>() },
        { "rounded rectangle border", () => shape<UIRoundRectBorder>() },
        { "arc", () => shape<UIArc>() },
        { "arc border", () => shape<UIArcBorder>() },
        { "circle", () => shape<UICircle>() },
        { "circle border", () => shape<UICircleBorder>() },
        { "dashed circle border", () =>
            {
                var ring = shape<UICircleBorder>(60, 60);
                ring.material = new Material(Color.white);
                ring.material.setDashConfig(90f, 0.5f, 45f);
                return ring;
            }
        },
        { "multi-colour ring", () =>
            {
                var ring = shape<UIMultiColorCircleBorder>();
                ring.colors = [new Color(1, 0, 0, 1), new Color(0, 0, 1, 1)];
                return ring;
            }
        },
        { "line", () =>
            {
                var line = shape<UILine>();
                line.AddPosition(0, 0);
                line.AddPosition(new Vector2(50, 10));
                line.AddPosition(new Vector2(100, 0));
                return line;
            }
        },
    };

    [Theory]
    [MemberData(nameof(shapes))]
    public void A_shapes_mesh_rebuilt_again_is_written_into_its_own_lists_with_the_same_vertices_and_triangles(string name, Func<UIShape> make)
    {
        var shape = make();
        var mesh = shape.GetMesh();
        // Copies are needed because the rebuild below writes into the same mesh; comparing the
        // mesh with itself would prove nothing.
        var vertices = mesh.vertices.ToArray();
        var indices = mesh.indices.ToArray();
        Assert.True(indices.Length > 0, name);

        shape.SetVerticesDirty();
        // The first GetMesh has already grown the lists, so a rebuild of equal size should fit in
        // them. The counter belongs to the current thread, and between its two readings come just
        // the rebuild and the identity check, so one allocated byte fails the test.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Same(mesh, shape.GetMesh());
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(vertices, mesh.vertices);
        Assert.Equal(indices, mesh.indices);
    }

    [Fact]
    public void Group_radius_reaches_the_corners_at_the_next_frame_without_rebuilding_the_mesh()
    {
        var r = shape<UIRoundRect>();
        int before = r.GetMesh().vertices.Count;
        // Vertex 0 is the hub, so vertex 1 is the first point on the rim. A rebuild with radius 20
        // would move it from (50, 15) to (50, 5), which makes it a good witness that the mesh is
        // untouched.
        Vector3 firstRim = r.GetMesh().vertices[1].position;
        r.GroupRadius = 20;
        // The group radius is copied to the four corner radii when a frame runs, not in the
        // setter, so the frame has to pass before they are read.
        frames();
        Assert.Equal((20f, 20f, 20f, 20f, 20f), (r.GroupRadiusInternal, r.RadiusUpLeft, r.RadiusUpRight, r.RadiusBottomLeft, r.RadiusBottomRight));
        Assert.False(r.isGeometryDirty);
        Assert.Equal((before, firstRim), (r.GetMesh().vertices.Count, r.GetMesh().vertices[1].position));
    }

    [Fact]
    public void Reapplying_an_unchanged_circle_record_rebuilds_nothing_and_ring_widths_within_a_ten_thousandth_count_as_unchanged()
    {
        var element = new GameObjectElement(null, useRectTransform: true);
        UICircle circle = element.apply(new CircleProperties { sides = 8, color = new Color(1, 0, 0, 1) });
        Assert.NotNull(element.gameObject!.GetComponent<CanvasRenderer>());
        Assert.Equal((8, (Material?)null), (circle.Sides, circle.material));
        // Building the mesh clears the dirty flag left by the first apply. Without this call the
        // check after the second apply could not show that nothing changed.
        circle.GetMesh();
        element.apply(new CircleProperties { sides = 8, color = new Color(1, 0, 0, 1) });
        Assert.False(circle.isGeometryDirty);

        var ringElement = new GameObjectElement(null, useRectTransform: true);
        UICircleBorder ring = ringElement.apply(new CircleBorderProperties { width = 5 });
        ring.GetMesh();
        // The difference of 0.00005 is below the threshold, so the record is treated as unchanged
        // and the stored width remains exactly 5. The later 5.001 differs by 0.001, which is
        // enough to write the width and mark the mesh dirty.
        ringElement.apply(new CircleBorderProperties { width = 5.00005f });
        Assert.False(ring.isGeometryDirty);
        Assert.Equal(5f, ring.Width);
        ringElement.apply(new CircleBorderProperties { width = 5.001f });
        Assert.True(ring.isGeometryDirty);
        Assert.Equal((5.001f, 16), (ring.Width, ring.Sides));
    }

    [Fact]
    public void Round_rectangle_records_set_every_corner_and_a_gradient_ring_without_texture_is_magenta()
    {
        var element = new GameObjectElement(null, useRectTransform: true);
        UIRoundRect r = element.apply(new RoundRectProperties { radius = 7, steps = 3 });
        // One radius in the record must reach the group radius and the four corners at once, with
        // no frame in between.
        Assert.Equal((3, 7f, 7f, 7f, 7f, 7f), (r.Steps, r.GroupRadius, r.RadiusUpLeft, r.RadiusUpRight, r.RadiusBottomRight, r.RadiusBottomLeft));
        UIRoundRectBorder border = element.apply(new RoundRectBorderProperties { radius = 4, width = 2, steps = 3 });
        Assert.Equal((2f, 4f, 10), (border.Width, border.RadiusBottomLeft, border.Steps));

        UIMultiColorCircleBorder gradient = element.apply(new GradientCircleBorderProperties());
        // With no texture to take colours from, the ring gets a single magenta entry in place of
        // an empty list.
        Assert.Equal([new Color(1, 0, 1, 1)], gradient.colors!);
    }

    [Fact]
    public void Material_settings_write_the_dash_and_gradient_properties()
    {
        var m = new Material(Shader.standard);
        m.setDashConfig(intervalDegrees: 30, gapPercent: 0.25f, spinDegrees: 5);
        Assert.Equal((0.25f, 30f, 5f), (m.GetFloat("_DashGapPercent"), m.GetFloat("_DashIntervalDegrees"), m.GetFloat("_DashSpinDegrees")));

        // The numbers are all different, so two properties written to each other's names would
        // show up below. A spin of 90 degrees becomes the direction (cos 90, sin 90) = (0, 1).
        m.setGradientConfig(new GradientConfig(new Color(1, 0, 0, 1), new Color(0, 0, 1, 1), spin: 90)
        {
            stretch = 2, exponent = 3, offset = 4, radialFactor = 5, ignoreImageRgbPercent = 6, mirrorFactor = 7, centerOffset = new Vector2(8, 9),
        });
        Vector4 direction = m.GetVector("_GradientDirection");
        // Uses a tolerance because the cosine of 90 degrees in floats is not exactly zero.
        Assert.True(Vector4.Distance(new Vector4(0, 1, 0, 0), direction) < 1e-6f, direction.ToString());
        Assert.Equal((new Color(1, 0, 0, 1), new Color(0, 0, 1, 1), new Vector4(8, 9, 0, 0)),
            (m.GetColor("_GradientStartColor"), m.GetColor("_GradientEndColor"), m.GetVector("_CenterOffset")));
        // The expected numbers follow the order of the names in this list, not the order in which
        // the settings were assigned above.
        Assert.Equal([5f, 7f, 3f, 2f, 4f, 6f], new[] { "_GradientRadialFactor", "_GradientMirrorFactor", "_GradientExponent", "_GradientStretch", "_GradientOffset", "_IgnoreImageRGB" }.Select(m.GetFloat));
    }

    // A gradient image of 100 x 50 about its centre: the quad's corners bottom-left, top-left, top-right, bottom-right.
    public static TheoryData<string, float, float, Color32[]> gradients => new()
    {
        // Spin -90 runs top to bottom: the start colour along the top edge, the end colour along the bottom (alpha 0.15 is 38 of 255).
        { "down, white at 0.15 to clear", -90f, 1f, [new(255, 255, 255, 0), new(255, 255, 255, 38), new(255, 255, 255, 38), new(255, 255, 255, 0)] },
        // Spin 0 runs left to right.
        { "across, white at 0.15 to clear", 0f, 1f, [new(255, 255, 255, 38), new(255, 255, 255, 38), new(255, 255, 255, 0), new(255, 255, 255, 0)] },
        // A stretch of 0.5 about the centre leaves the edges a quarter in from either end: 0.15 x 0.75 and 0.15 x 0.25 (28.7 and 9.6 of 255).
        { "down, stretched by a half", -90f, 0.5f, [new(255, 255, 255, 10), new(255, 255, 255, 29), new(255, 255, 255, 29), new(255, 255, 255, 10)] },
    };

    [Theory]
    [MemberData(nameof(gradients))]
    public void A_gradient_images_corners_take_the_gradients_colour_at_their_place(string what, float spin, float stretch, Color32[] corners)
    {
        var go = new GameObject("gradient");
        var rect = go.AddComponent<RectTransform>();
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = new Vector2(100, 50);
        var image = go.AddComponent<Image>();
        image.material = new Material(Shader.Find("UI/Gradient Transparent"));
        image.material.setGradientConfig(new GradientConfig(new Color(1, 1, 1, 0.15f), new Color(1, 1, 1, 0), spin) { stretch = stretch });
        // The effect must be on the object before GetMesh runs, since its result is read from the
        // vertex colours of that mesh.
        go.AddComponent<UIGradientEffect>();
        VertexHelper mesh = image.GetMesh();
        Assert.True(mesh.vertices.Count == 4, what);
        // Compares bytes exactly, so the expected alphas are already rounded: 28.7 is listed as 29
        // and 9.6 as 10.
        Assert.Equal(corners, mesh.vertices.Select(vertex => vertex.color).ToArray());
    }
}
