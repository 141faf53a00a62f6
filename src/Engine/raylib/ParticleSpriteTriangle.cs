namespace Engine;

/// <summary>
/// The one triangle a particle is drawn as, around its round sprite: its corners in halves of the particle's size
/// across the camera's right and up directions from its centre (the sprite's square runs -1 to 1), and the sprite's
/// texture coordinates there. The sprite is clear outside the disc inscribed in its square, and bilinear filtering
/// lets that clear rim's neighbours reach at most √2 texels further (32.9 of the 32 texels to its side): an
/// equilateral triangle whose inner circle is 1.035 halves wide holds all the sprite shows, so the one triangle draws
/// the picture the quad's two did, each pixel once, where its clear remainder leaves what lies under it.
/// </summary>
internal static class ParticleSpriteTriangle
{
    const float inradius = 1.035f;

    public static readonly Vector2 corner0 = new(0f, 2f * inradius);
    public static readonly Vector2 corner1 = new(-1.7320508f * inradius, -inradius);
    public static readonly Vector2 corner2 = new(1.7320508f * inradius, -inradius);

    /// <summary>How far the corners lie from the centre, in halves of the size (a little over twice the inner circle's radius).</summary>
    public const float reach = 2.08f;

    /// <summary>The sprite's texture coordinates at the corners (its square runs 0 to 1).</summary>
    public static readonly Vector2 uv0 = (corner0 + Vector2.One) * 0.5f;
    public static readonly Vector2 uv1 = (corner1 + Vector2.One) * 0.5f;
    public static readonly Vector2 uv2 = (corner2 + Vector2.One) * 0.5f;
}

/// <summary>
/// The particle triangle's corners turned to face a camera: from a particle's centre for a size of 2, and the camera's
/// right and up, all in raylib's frame (Z mirrored), worked out once a camera.
/// </summary>
internal readonly struct AimedSpriteTriangle
{
    public readonly Vector3 toCorner0, toCorner1, toCorner2, right, up;

    public AimedSpriteTriangle(Vector3 right, Vector3 up)
    {
        toCorner0 = ParticleGathering.mirror(right * ParticleSpriteTriangle.corner0.X + up * ParticleSpriteTriangle.corner0.Y);
        toCorner1 = ParticleGathering.mirror(right * ParticleSpriteTriangle.corner1.X + up * ParticleSpriteTriangle.corner1.Y);
        toCorner2 = ParticleGathering.mirror(right * ParticleSpriteTriangle.corner2.X + up * ParticleSpriteTriangle.corner2.Y);
        this.right = ParticleGathering.mirror(right);
        this.up = ParticleGathering.mirror(up);
    }
}
