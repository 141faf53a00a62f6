namespace Engine;

/// <summary>
/// One level of a <see cref="LODGroup"/>: its renderers show while the group's height on screen, as a share of
/// the view's height, is at least <see cref="screenRelativeTransitionHeight"/> (and the level before did not).
/// </summary>
public sealed class LOD : IDeepCopied
{
    public LOD(float screenRelativeTransitionHeight, Renderer?[] renderers)
    {
        this.screenRelativeTransitionHeight = screenRelativeTransitionHeight;
        this.renderers = renderers ?? [];
    }

    public float screenRelativeTransitionHeight;
    public Renderer?[] renderers;

    object IDeepCopied.copyFor(CopyContext context) =>
        new LOD(screenRelativeTransitionHeight, renderers.Select(r => context.Remap(r)).ToArray());
}

/// <summary>
/// Levels of detail: renderers grouped by how large the object appears. For each camera the first level whose
/// transition height the group's screen height reaches shows, the renderers of the other levels are not drawn;
/// below the last level nothing of the group shows. The screen height is <see cref="size"/> (times the largest
/// scale of the transform) over the view's height at the distance of the group's reference point.
/// </summary>
public sealed class LODGroup : Behaviour, IPresentationComponent
{
    internal static List<LODGroup> runningGroups => GameWorld.current.runningGroups;

    [Copied(CopyMode.Elements)] List<LOD> lods = new();

    /// <summary>The group's size in local units (its largest extent).</summary>
    [Copied] public float size = 1f;

    /// <summary>The point, in local space, whose distance from the camera counts.</summary>
    [Copied] public Vector3 localReferencePoint;

    int forcedLevel = -1;

    public int lodCount => lods.Count;

    /// <summary>The level the last camera that drew showed: an index into the levels, or -1 when none showed.</summary>
    public int currentLevel { get; private set; } = -1;

    public LOD[] GetLODs() => lods.Select(l => new LOD(l.screenRelativeTransitionHeight, (Renderer?[])l.renderers.Clone())).ToArray();

    /// <summary>Replaces the levels; their transition heights must fall from one level to the next.</summary>
    public void SetLODs(LOD[] levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        for (int i = 1; i < levels.Length; i++)
        {
            if (levels[i].screenRelativeTransitionHeight > levels[i - 1].screenRelativeTransitionHeight)
                throw new ArgumentException("LODGroup: the transition heights must fall from one level to the next", nameof(levels));
        }

        // Renderers the new levels leave out must not stay hidden by the old ones.
        foreach (LOD lod in lods) setHidden(lod, false);
        lods = levels.Select(l => new LOD(l.screenRelativeTransitionHeight, (Renderer?[])l.renderers.Clone())).ToList();
        currentLevel = -1;
    }

    /// <summary>Shows this level whatever the distance; a negative index goes back to choosing by screen height.</summary>
    public void ForceLOD(int index) => forcedLevel = index;

    /// <summary>Recalculates <see cref="size"/> and the reference point from the bounds of the levels' renderers.</summary>
    public void RecalculateBounds()
    {
        bool any = false;
        var all = new Bounds();
        foreach (LOD lod in lods)
        {
            foreach (Renderer? r in lod.renderers)
            {
                if (r == null || r.isDestroyed) continue;
                if (!any) all = r.bounds;
                else all.Encapsulate(r.bounds);
                any = true;
            }
        }

        if (!any) return;
        Vector3 s = transform.lossyScale;
        float scale = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        Vector3 extent = all.size;
        size = MathF.Max(extent.X, MathF.Max(extent.Y, extent.Z)) / (scale > 0f ? scale : 1f);
        localReferencePoint = transform.InverseTransformPoint(all.center);
    }

    /// <summary>The group's height on screen as a share of the camera's view height.</summary>
    public float screenRelativeHeight(Camera camera)
    {
        Vector3 s = transform.lossyScale;
        float worldSize = size * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        if (camera.orthographic) return worldSize / (2f * camera.orthographicSize);
        float distance = Vector3.Distance(camera.transform.position, transform.TransformPoint(localReferencePoint));
        float viewHeight = 2f * distance * MathF.Tan(camera.fieldOfView * (MathF.PI / 360f));
        return viewHeight <= 0f ? float.PositiveInfinity : worldSize / viewHeight;
    }

    /// <summary>The level to show for a camera, or -1 for none.</summary>
    public int levelFor(Camera camera)
    {
        if (lods.Count == 0) return -1;
        if (forcedLevel >= 0) return Math.Min(forcedLevel, lods.Count - 1);
        float height = screenRelativeHeight(camera);
        for (int i = 0; i < lods.Count; i++)
        {
            if (height >= lods[i].screenRelativeTransitionHeight) return i;
        }

        return -1;
    }

    /// <summary>Before a camera draws: each running group hides the renderers of the levels it does not show.</summary>
    internal static void selectFor(Camera camera)
    {
        foreach (LODGroup group in runningGroups) group.select(group.levelFor(camera));
    }

    void select(int level)
    {
        currentLevel = level;
        // A renderer may sit in several levels: hide them all first, then show the chosen level's.
        foreach (LOD lod in lods) setHidden(lod, true);
        if (level >= 0) setHidden(lods[level], false);
    }

    static void setHidden(LOD lod, bool hidden)
    {
        foreach (Renderer? r in lod.renderers)
        {
            if (r != null && !r.isDestroyed) r.hiddenByLod = hidden;
        }
    }

    internal override void onRunningChanged(bool isRunning)
    {
        if (isRunning) world.runningGroups.Add(this);
        else
        {
            world.runningGroups.Remove(this);
            foreach (LOD lod in lods) setHidden(lod, false);
            currentLevel = -1;
        }
    }
}
