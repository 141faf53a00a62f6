namespace Engine;

/// <summary>
/// Keeps colliders and rigid bodies that start running while it is open out of the physics world, and records, in
/// order, every start and stop of those it kept, so that <see cref="replay"/> later lets the world see exactly that
/// sequence: an object built early (a vehicle's rig while its match loads) then enters the world at the moment, and
/// in the order, it would have entered it had it been built then. Components already in the world when they stop
/// running leave it at once, as always (starting again while the hold is open, they are held like the others). A hold
/// keeps the components of the world it was opened in; one hold is open at a time in a world, and an engine reset
/// forgets the process world's.
/// </summary>
public sealed class PhysicsJoinHold
{
    readonly GameWorld world;
    readonly List<(Behaviour component, bool isRunning)> changes = new();

    /// <summary>Where each recorded join's transform was when it joined, in the order of the joins.</summary>
    readonly List<(Vector3 position, Quaternion rotation, Vector3 scale)> joinPoses = new();

    bool isOpen = true;
    bool replayed;
    bool changedAfterJoin;

    /// <summary>Opens a hold; it records until <see cref="close"/>.</summary>
    public PhysicsJoinHold()
    {
        world = GameWorld.current;
        if (world.openJoinHold != null) throw new InvalidOperationException("A physics join hold is open already");
        world.openJoinHold = this;
    }

    /// <summary>Stops recording: components starting or stopping from now on meet the world directly.</summary>
    public void close()
    {
        if (!isOpen) return;
        isOpen = false;
        if (world.openJoinHold == this) world.openJoinHold = null;
    }

    /// <summary>
    /// Whether a replay gives the world the very sequence it would have seen. Not when a recorded component has been
    /// destroyed (the world no longer takes a destroyed component in, so its joining and leaving would be missing),
    /// when a held collider's shape settings changed after it joined (the world would have built its shape again),
    /// when a rigid body was held (the world would have taken each later change of its settings at once), when a
    /// joined component's transform is no longer where it was when it joined (the world would have placed it there),
    /// or when a recorded component started or stopped after the hold closed (it then met the world directly, or is
    /// no longer in the state its last recorded change left it in). A replay cannot restore creation order either: what
    /// was built while the hold was open keeps the instance ids it drew then.
    /// </summary>
    public bool canReplayFaithfully
    {
        get
        {
            if (changedAfterJoin) return false;
            var seen = new HashSet<Behaviour>(ReferenceEqualityComparer.Instance);
            for (int i = changes.Count - 1; i >= 0; i--)
            {
                (Behaviour component, bool isRunning) = changes[i];
                if (!seen.Add(component)) continue;
                // Its last recorded change is the state it must still be in, and still out of the world.
                if (component.isActiveAndEnabled != isRunning || component is Collider { worldIndex: >= 0 }) return false;
            }

            int join = 0;
            foreach ((Behaviour component, bool isRunning) in changes)
            {
                if (component is not Collider || component.isDestroyed || component.isDestroyPending) return false;
                if (!isRunning) continue;
                Transform t = component.transform;
                (Vector3 position, Quaternion rotation, Vector3 scale) = joinPoses[join++];
                if (t.position != position || t.rotation != rotation || t.lossyScale != scale) return false;
            }

            return true;
        }
    }

    /// <summary>Takes the component's start or stop instead of the world, when this hold keeps it.</summary>
    internal static bool tryRecord(Behaviour component, int worldIndex, bool isRunning)
    {
        // Only what is not in the world is kept back; a component in the world that stops running leaves it now.
        if (component.world.openJoinHold is not { } hold || worldIndex >= 0) return false;
        hold.changes.Add((component, isRunning));
        if (isRunning)
        {
            Transform t = component.transform;
            hold.joinPoses.Add((t.position, t.rotation, t.lossyScale));
            if (component is Collider collider) collider.heldBy = hold;
        }

        return true;
    }

    /// <summary>A held collider's shape settings changed after it joined.</summary>
    internal void noteShapeChange() => changedAfterJoin = true;

    /// <summary>Lets the world see the recorded starts and stops, in their order, once; the hold closes first.</summary>
    public void replay()
    {
        close();
        if (replayed) throw new InvalidOperationException("A physics join hold is replayed only once");
        replayed = true;
        release();
        // Closed, the hold no longer takes them: each start or stop goes where it would have gone then.
        foreach ((Behaviour component, bool isRunning) in changes) component.onRunningChanged(isRunning);

        changes.Clear();
        joinPoses.Clear();
    }

    /// <summary>Forgets what was recorded (the components it kept stay out of the world); the hold closes first.</summary>
    public void discard()
    {
        close();
        release();
        changes.Clear();
        joinPoses.Clear();
    }

    /// <summary>The held colliders stop reporting their shape changes here.</summary>
    void release()
    {
        foreach ((Behaviour component, _) in changes)
        {
            if (component is Collider collider && collider.heldBy == this) collider.heldBy = null;
        }
    }
}
