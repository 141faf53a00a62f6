using System.Globalization;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// Makes its object a moving body of the physics world, together with the colliders on it and below it (up to
/// the next rigid body). Dynamic bodies are moved by <see cref="Physics.simulate"/> and contacts, and their
/// pose is written back to the transform after each step; kinematic bodies follow their transform (or
/// <see cref="MovePosition"/>) and push dynamic bodies without being pushed. Bodies never fall asleep, and
/// gravity acts only when <see cref="useGravity"/> is set. Disabling the component takes the body out of
/// physics; its colliders then stand still as scenery.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    [Copied] bool _isKinematic;
    [Copied] float _mass = 1f;
    Vector3 _velocity;
    Vector3 _angularVelocity;
    [Copied] bool _useGravity;
    [Copied] float _drag;
    [Copied] float _angularDrag;
    [Copied] CollisionDetectionMode _collisionDetectionMode;

    // ----- physics world state (owned by PhysicsWorld) -----

    internal int worldIndex = -1;
    internal RigidBody? body;
    internal readonly List<Collider> attached = new();
    internal int syncedVersion;
    internal bool massDirty;

    /// <summary>The transform's world scale at the world's last sync, and whether that sync found it changed.</summary>
    internal Vector3 syncedLossyScale;

    internal bool lossyScaleChanged;

    /// <summary>Whether the world's running sync passes over every collider of this body that has no body of its own.</summary>
    internal bool syncPassesOver;
    internal Vector3? pendingPosition;
    internal Quaternion? pendingRotation;

    /// <summary>A kinematic body is moved only by its transform or <see cref="MovePosition"/>/<see cref="MoveRotation"/>.</summary>
    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            if (body != null && value) readBack();
            _isKinematic = value;
            applyToBody();
        }
    }

    /// <summary>Mass in kilograms; the colliders share it in proportion to their volumes.</summary>
    public float mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) throw new ArgumentOutOfRangeException(nameof(value), value.ToString(CultureInfo.InvariantCulture), "A mass is finite and above zero");
            if (_mass == value) return;
            _mass = value;
            massDirty = true;
            world.existingPhysics?.markChanged();
        }
    }

    /// <summary>Velocity in m/s, world space. A kinematic body keeps the value but does not move by it.</summary>
    [Copied]
    public Vector3 velocity
    {
        get
        {
            if (body != null && !_isKinematic) _velocity = PhysicsWorld.fromJ(body.Velocity);
            return _velocity;
        }
        set
        {
            _velocity = PhysicsChecks.requireFinite(value, nameof(value));
            if (body != null && !_isKinematic) body.Velocity = PhysicsWorld.toJ(value);
        }
    }

    /// <summary>Angular velocity in radians per second, world space.</summary>
    [Copied]
    public Vector3 angularVelocity
    {
        get
        {
            if (body != null && !_isKinematic) _angularVelocity = PhysicsWorld.fromJ(body.AngularVelocity);
            return _angularVelocity;
        }
        set
        {
            _angularVelocity = PhysicsChecks.requireFinite(value, nameof(value));
            if (body != null && !_isKinematic) body.AngularVelocity = PhysicsWorld.toJ(value);
        }
    }

    /// <summary>
    /// Sets <see cref="velocity"/> and <see cref="angularVelocity"/> together. With continuous detection on, each
    /// velocity change of an awake body takes every one of its shapes out of the broad phase and puts it back for
    /// the new sweep; setting both at once does that once instead of twice and leaves the body as the two setters
    /// in turn would.
    /// </summary>
    public void SetVelocities(Vector3 velocity, Vector3 angularVelocity)
    {
        PhysicsChecks.requireFinite(velocity, nameof(velocity));
        PhysicsChecks.requireFinite(angularVelocity, nameof(angularVelocity));
        JVector angular = PhysicsWorld.toJ(angularVelocity);
        if (body is { MotionType: MotionType.Dynamic, IsActive: true, AllowedMotion: MotionAxes.All } awake && !_isKinematic && awake.AngularVelocity != angular)
        {
            // The angular write below sweeps the shapes again with both new values; the linear one need not.
            _velocity = velocity;
            awake.Data.Velocity = PhysicsWorld.toJ(velocity);
            this.angularVelocity = angularVelocity;
            return;
        }

        this.velocity = velocity;
        this.angularVelocity = angularVelocity;
    }

    /// <summary>
    /// Sets <see cref="position"/>, <see cref="rotation"/>, <see cref="velocity"/> and <see cref="angularVelocity"/>
    /// at once, leaving the body as the four setters in turn would. Each pose write moves the body in the broad
    /// phase (and with continuous detection on, so does each velocity change); an awake dynamic body gets all four
    /// values straight into its data and is moved once for them.
    /// </summary>
    public void SetPoseAndVelocities(Vector3 position, Quaternion rotation, Vector3 velocity, Vector3 angularVelocity)
    {
        PhysicsChecks.requireFinite(position, nameof(position));
        PhysicsChecks.requireFinite(velocity, nameof(velocity));
        PhysicsChecks.requireFinite(angularVelocity, nameof(angularVelocity));
        if (body is not { MotionType: MotionType.Dynamic, IsActive: true, AllowedMotion: MotionAxes.All } awake || _isKinematic)
        {
            this.position = position;
            this.rotation = rotation;
            SetVelocities(velocity, angularVelocity);
            return;
        }

        Transform t = transform;
        if (world.existingPhysics is { } physicsWorld && ReferenceEquals(awake.World, physicsWorld.world)) physicsWorld.placeBodyTransform(t, position, rotation);
        else t.SetPositionAndRotation(position, rotation);
        ref var data = ref awake.Data;
        bool moved = false;
        int version = t.version;
        if (version != syncedVersion)
        {
            // As the world's sync places a body: only a pose the body does not have yet is written.
            syncedVersion = version;
            JVector newPosition = PhysicsWorld.toJ(t.position);
            JQuaternion newOrientation = PhysicsWorld.toJ(t.rotation);
            if (data.Position != newPosition)
            {
                data.Position = newPosition;
                moved = true;
            }

            if (data.Orientation.X != newOrientation.X || data.Orientation.Y != newOrientation.Y || data.Orientation.Z != newOrientation.Z
                || data.Orientation.W != newOrientation.W)
            {
                data.Orientation = newOrientation;
                moved = true;
            }
        }

        _velocity = velocity;
        _angularVelocity = angularVelocity;
        JVector linear = PhysicsWorld.toJ(velocity), angular = PhysicsWorld.toJ(angularVelocity);
        bool swept = awake.EnableCcd && (data.Velocity != linear || data.AngularVelocity != angular);
        data.Velocity = linear;
        data.AngularVelocity = angular;
        if (moved)
        {
            world.existingPhysics?.bodyMoved();
            PhysicsWorld.moveBody(awake);
        }
        else if (swept) PhysicsWorld.sweepBody(awake);
    }

    /// <summary>Whether <see cref="Physics.gravity"/> pulls this body. Off by default.</summary>
    public bool useGravity
    {
        get => _useGravity;
        set => _useGravity = value;
    }

    /// <summary>Linear damping per second (0: none, the default).</summary>
    public float drag
    {
        get => _drag;
        set
        {
            _drag = PhysicsChecks.requireNonNegative(value, "Drag");
        }
    }

    /// <summary>Angular damping per second (0: none, the default).</summary>
    public float angularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = PhysicsChecks.requireNonNegative(value, "Angular drag");
        }
    }

    /// <summary>
    /// Continuous detection sweeps the body along its motion each step so fast bodies do not pass through thin walls. With
    /// <see cref="Physics.sweepOnlyWithinReach"/> the step turns the sweep on only while something lies within the body's
    /// reach; turned discrete, the body stops sweeping at once.
    /// </summary>
    public CollisionDetectionMode collisionDetectionMode
    {
        get => _collisionDetectionMode;
        set
        {
            _collisionDetectionMode = value;
            if (body != null) applyDetectionMode();
        }
    }

    /// <summary>A discrete body never sweeps; a continuous one always does, unless each step chooses for its reach.</summary>
    void applyDetectionMode()
    {
        if (_collisionDetectionMode == CollisionDetectionMode.Discrete) body!.EnableCcd = false;
        else if (!Physics.sweepOnlyWithinReach) body!.EnableCcd = true;
    }

    /// <summary>World position of the body (its object's position).</summary>
    public Vector3 position
    {
        get
        {
            world.existingPhysics?.syncBody(this);
            return body != null ? PhysicsWorld.fromJ(body.Position) : transform.position;
        }
        set
        {
            transform.position = PhysicsChecks.requireFinite(value, nameof(value));
            world.existingPhysics?.syncBody(this);
        }
    }

    /// <summary>World rotation of the body (its object's rotation).</summary>
    public Quaternion rotation
    {
        get
        {
            world.existingPhysics?.syncBody(this);
            return body != null ? PhysicsWorld.fromJ(body.Orientation) : transform.rotation;
        }
        set
        {
            transform.rotation = value;
            world.existingPhysics?.syncBody(this);
        }
    }

    /// <summary>
    /// Moves the body to <paramref name="target"/> during the next step. A kinematic body travels there with the
    /// matching velocity, pushing what it meets; a dynamic body is placed there at once.
    /// </summary>
    public void MovePosition(Vector3 target)
    {
        PhysicsChecks.requireFinite(target, nameof(target));
        if (body == null || !_isKinematic) position = target;
        else pendingPosition = target;
    }

    /// <summary>Turns the body to <paramref name="target"/> during the next step, like <see cref="MovePosition"/>.</summary>
    public void MoveRotation(Quaternion target)
    {
        if (body == null || !_isKinematic) rotation = target;
        else pendingRotation = Rotations.Normalize(target);
    }

    /// <summary>Hands the motion settings and velocities to the body (a kinematic body holds still unless moved).</summary>
    internal void applyToBody()
    {
        if (body == null) return;
        body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = false;
        applyDetectionMode();
        body.Velocity = _isKinematic ? JVector.Zero : PhysicsWorld.toJ(_velocity);
        body.AngularVelocity = _isKinematic ? JVector.Zero : PhysicsWorld.toJ(_angularVelocity);
    }

    /// <summary>Keeps the velocities of a body that leaves the world or turns kinematic.</summary>
    internal void readBack()
    {
        if (body == null || _isKinematic) return;
        _velocity = PhysicsWorld.fromJ(body.Velocity);
        _angularVelocity = PhysicsWorld.fromJ(body.AngularVelocity);
    }

    internal override void onRunningChanged(bool isRunning)
    {
        if (PhysicsJoinHold.tryRecord(this, worldIndex, isRunning)) return;
        if (isRunning) world.physics.addRigidbody(this);
        else world.existingPhysics?.removeRigidbody(this);
    }
}
