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
}
