namespace Engine.Tests.render;

/// <summary>
/// What a camera's particle gathering hands the batch: each particle's triangle where its system's space puts it, at
/// its size and colour over lifetime, and nothing for a particle out of view or clear. The batch's corners are read
/// back as a draw would upload them (raylib's frame mirrors Z).
/// </summary>
public class ParticleGatheringTests : EngineTestBase
{
    // Systems are local by default: a row that needs the world's space sets it. The view is the overlap tests': from
    // the origin down +z; the camera's right and up are x and y.

    static float bits(uint pattern) => BitConverter.UInt32BitsToSingle(pattern);

    public sealed record Case(string name, Action<ParticleSystem> setUp, Vector3 emittedAt, float startSize, Color startColor, Vector3? drawnAt, float half, Color32 color)
    {
        public override string ToString() => name;
    }

    static readonly Color white = Color.white;

    public static TheoryData<Case> Cases => new()
    {
        // A world-space system's particle is where it was emitted, wherever the system's object stands.
        new Case("world space, the object moved away", s =>
            {
                s.main.simulationSpace = ParticleSystemSimulationSpace.World;
                s.transform.position = new Vector3(100f, 0f, 0f);
            },
            new Vector3(0f, 1f, 10f), 2f, white, new Vector3(0f, 1f, 10f), 1f, new Color32(255, 255, 255, 255)),
        // A local-space system's particle moves and turns with its object: a quarter turn about y takes local +x to -z.
        new Case("local space, moved and turned", s =>
            {
                s.main.simulationSpace = ParticleSystemSimulationSpace.Local;
                s.transform.position = new Vector3(1f, 0f, 20f);
                s.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
            },
            new Vector3(4f, 0f, 0f), 2f, white, new Vector3(1f, 0f, 16f), 1f, new Color32(255, 255, 255, 255)),
        // Emitted at the view's centre in the object's frame, but the object stands behind the camera.
        new Case("local space, the object behind the view", s =>
            {
                s.main.simulationSpace = ParticleSystemSimulationSpace.Local;
                s.transform.position = new Vector3(0f, 0f, -30f);
            },
            new Vector3(0f, 0f, 10f), 2f, white, null, 0f, default),
        new Case("world space, behind the view", s => s.main.simulationSpace = ParticleSystemSimulationSpace.World, new Vector3(0f, 0f, -10f), 2f, white, null, 0f, default),
        new Case("size and colour over lifetime", s =>
            {
                s.sizeOverLifetime.enabled = true;
                s.sizeOverLifetime.size = new MinMaxCurve(0.5f);
                s.colorOverLifetime.enabled = true;
                s.colorOverLifetime.color = new MinMaxGradient(new Color(1f, 0.5f, 0.25f, 1f));
            },
            new Vector3(0f, 0f, 10f), 4f, white, new Vector3(0f, 0f, 10f), 1f, new Color32(255, 128, 64, 255)),
        // An alpha of 0.5/255 rounds to the even 0: clear, left out; 1.5/255 rounds to 2 and is drawn.
        new Case("an alpha that rounds to nothing", _ => { }, new Vector3(0f, 0f, 10f), 2f, new Color(1f, 1f, 1f, bits(0x3b008081)), null, 0f, default),
        new Case("an alpha that rounds to 2", _ => { }, new Vector3(0f, 0f, 10f), 2f, new Color(1f, 1f, 1f, bits(0x3bc0c0c1)), new Vector3(0f, 0f, 10f), 1f, new Color32(255, 255, 255, 2)),
        // Faded out by the colour over lifetime's alpha, though the start colour is opaque.
        new Case("faded by the colour over lifetime", s =>
            {
                s.colorOverLifetime.enabled = true;
                s.colorOverLifetime.color = new MinMaxGradient(new Color(1f, 1f, 1f, 0.001f));
            },
            new Vector3(0f, 0f, 10f), 2f, white, null, 0f, default),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_particle_is_gathered_where_its_space_puts_it_at_its_size_and_colour_or_not_at_all(Case c)
    {
        Frustum seen = FrustumOverlapTests.frustum();
        var system = new GameObject("fx").AddComponent<ParticleSystem>();
        system.main.startLifetime = new MinMaxCurve(100f);
        system.emission.rateOverTime = new MinMaxCurve(0f);
        c.setUp(system);
        system.Emit(new ParticleSystem.EmitParams { position = c.emittedAt, velocity = Vector3.Zero, startSize = c.startSize, startColor = c.startColor }, 1);
        var aim = new AimedSpriteTriangle(Vector3.UnitX, Vector3.UnitY);
        using var batch = new RaylibQuadBatch(triangles: true);

        int handed = ParticleGathering.gather(system, seen, aim, batch, null, 7);

        ReadOnlySpan<QuadVertex> corners = batch.gatheredCorners;
        if (c.drawnAt is not Vector3 at)
        {
            Assert.Equal(0, handed);
            Assert.Equal(0, corners.Length);
            return;
        }

        Assert.Equal(1, handed);
        Assert.Equal(3, corners.Length);
        var centre = new Vector3(at.X, at.Y, -at.Z);
        Vector3[] toCorners = [aim.toCorner0, aim.toCorner1, aim.toCorner2];
        Vector2[] uvs = [ParticleSpriteTriangle.uv0, ParticleSpriteTriangle.uv1, ParticleSpriteTriangle.uv2];
        for (int i = 0; i < 3; i++)
        {
            AssertVector.Near(centre + toCorners[i] * c.half, corners[i].position);
            Assert.Equal(uvs[i], corners[i].uv);
            Assert.Equal(c.color, corners[i].color);
        }
    }

    static void emit(ParticleSystem system, Vector3 at, Vector3 velocity = default, float size = 2f) =>
        system.Emit(new ParticleSystem.EmitParams { position = at, velocity = velocity, startSize = size, startColor = Color.white }, 1);

    // The view looks down +z from the origin: (0, 0, 10) is in it, (0, 0, -20) behind it. Each row ends with a world-space
    // system whose box of particles, if taken as it stood, would lie outside the view while a particle is in it.
    public static TheoryData<string, Action<ParticleSystem>, int> Spreads => new()
    {
        { "emitted into the view after the step", s =>
            {
                emit(s, new Vector3(0f, 0f, -20f));
                frames();
                emit(s, new Vector3(0f, 0f, 10f));
            }, 1 },
        // At 900 m/s the particle is at z = -5 after one step, in the view at z = 10 after the next, which the speed
        // limit (with nothing to limit) takes through the module passes instead of the one walk.
        { "moved into the view by the passes", s =>
            {
                emit(s, new Vector3(0f, 0f, -20f), new Vector3(0f, 0f, 900f));
                frames();
                s.limitVelocityOverLifetime.enabled = true;
                s.limitVelocityOverLifetime.limit = new MinMaxCurve(1e6f);
                frames();
            }, 1 },
        // A local-space system's box is in its own frame: its object 20 m ahead puts the particle at z = 10.
        { "a local-space system moved", s =>
            {
                s.main.simulationSpace = ParticleSystemSimulationSpace.Local;
                s.transform.position = new Vector3(0f, 0f, 20f);
                emit(s, new Vector3(0f, 0f, -10f));
                frames();
            }, 1 },
        // 12 m off the side at z = 10 (5.77 m wide there, the side plane at 0.866 of a unit a unit off): a 2 m particle
        // is 5.4 m outside, but grown fourfold it reaches in.
        { "grown by its size over lifetime", s =>
            {
                s.sizeOverLifetime.enabled = true;
                s.sizeOverLifetime.size = new MinMaxCurve(10f);
                emit(s, new Vector3(12f, 0f, 10f));
                frames();
            }, 1 },
        // The same place without the module, the particle itself 20 m across (its ball 14.1 m): its own size reaches in.
        { "large enough to reach in", s =>
            {
                emit(s, new Vector3(12f, 0f, 10f), size: 20f);
                frames();
            }, 1 },
        // One in view, one that is not a number, one behind: the box must still hold the first.
        { "a particle that is not a number between two", s =>
            {
                emit(s, new Vector3(0f, 0f, 10f));
                emit(s, new Vector3(float.NaN, 0f, float.NaN));
                emit(s, new Vector3(0f, 0f, -20f));
                frames();
            }, 1 },
        { "a particle at infinity beside one in view", s =>
            {
                emit(s, new Vector3(0f, 0f, 10f));
                emit(s, new Vector3(float.PositiveInfinity, 0f, 10f));
                frames();
            }, 1 },
        // The plain case: every particle behind the view, the system passed over, none handed.
        { "every particle behind the view", s =>
            {
                emit(s, new Vector3(0f, 0f, -20f));
                emit(s, new Vector3(3f, 1f, -30f));
                frames();
            }, 0 },
    };

    [Theory]
    [MemberData(nameof(Spreads))]
    public void A_system_is_passed_over_only_when_the_box_of_its_particles_lies_outside_the_view(string name, Action<ParticleSystem> steps, int drawn)
    {
        Frustum seen = FrustumOverlapTests.frustum();
        var system = new GameObject(name).AddComponent<ParticleSystem>();
        system.main.simulationSpace = ParticleSystemSimulationSpace.World;
        system.main.startLifetime = new MinMaxCurve(100f);
        system.emission.rateOverTime = new MinMaxCurve(0f);
        steps(system);
        using var batch = new RaylibQuadBatch(triangles: true);

        Assert.Equal(drawn, ParticleGathering.gather(system, seen, new AimedSpriteTriangle(Vector3.UnitX, Vector3.UnitY), batch, null, 7));
    }
}
