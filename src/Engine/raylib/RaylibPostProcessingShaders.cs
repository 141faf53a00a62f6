namespace Engine;

/// <summary>The GLSL (OpenGL 3.3) of the post-processing passes, over raylib's default vertex shader.</summary>
internal static class RaylibPostProcessingShaders
{
    /// <summary>Keeps what is brighter than the threshold, with a soft knee: threshold = (level, knee, 0.25 / knee).</summary>
    public const string prefilterFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 threshold;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            float brightness = max(c.r, max(c.g, c.b));
            float soft = clamp(brightness - threshold.x + threshold.y, 0.0, 2.0 * threshold.y);
            soft = soft * soft * threshold.z;
            float contribution = max(soft, brightness - threshold.x) / max(brightness, 0.00001);
            finalColor = vec4(c * contribution, 1.0);
        }
        """;

    /// <summary>Four bilinear taps a texel apart: halving a picture, or blurring it on the way back up.</summary>
    public const string downsampleFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        void main()
        {
            vec3 sum = texture(texture0, fragTexCoord + vec2(-texel.x, -texel.y)).rgb
                + texture(texture0, fragTexCoord + vec2(texel.x, -texel.y)).rgb
                + texture(texture0, fragTexCoord + vec2(-texel.x, texel.y)).rgb
                + texture(texture0, fragTexCoord + vec2(texel.x, texel.y)).rgb;
            finalColor = vec4(sum * 0.25, 1.0);
        }
        """;

    /// <summary>
    /// Depth of field (the blurred copy mixed in by the blur circle of each pixel's depth), bloom added, then colour
    /// grading as one affine map (<see cref="ColorGradingTransform"/>). Depth of field and bloom are compiled in
    /// only where they are on (<see cref="combineVariant"/>): a software renderer runs both sides of a branch for
    /// every pixel, so their texture reads cost the whole picture even when a uniform switched them off.
    /// </summary>
    public const string combineFragment = """
        #version 330
        //VARIANT
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D bloomTexture;
        uniform vec3 bloomAmount;
        uniform sampler2D blurTexture;
        uniform sampler2D depthTexture;
        uniform vec3 dofParams;
        uniform vec2 clipPlanes;
        uniform int gradingOn;
        uniform vec3 gradingRow0;
        uniform vec3 gradingRow1;
        uniform vec3 gradingRow2;
        uniform vec3 gradingOffset;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb;
        #ifdef DOF_ON
            {
                float z = texture(depthTexture, fragTexCoord).r * 2.0 - 1.0;
                float n = clipPlanes.x;
                float f = clipPlanes.y;
                float d = 2.0 * n * f / (f + n - z * (f - n));
                float share = dofParams.y * abs(d - dofParams.x) / max(d, 0.0001);
                c = mix(c, texture(blurTexture, fragTexCoord).rgb, clamp(share / dofParams.z, 0.0, 1.0));
            }
        #endif
        #ifdef BLOOM_ON
            c += texture(bloomTexture, fragTexCoord).rgb * bloomAmount;
        #endif
            if (gradingOn == 1)
            {
                c = max(vec3(dot(gradingRow0, c), dot(gradingRow1, c), dot(gradingRow2, c)) + gradingOffset, vec3(0.0));
            }
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>The combine's source with depth of field and bloom compiled in as asked (variant = dof + 2 × bloom).</summary>
    public static string combineVariant(int variant) =>
        combineFragment.Replace("//VARIANT", ((variant & 1) != 0 ? "#define DOF_ON\n" : "") + ((variant & 2) != 0 ? "#define BLOOM_ON\n" : ""), StringComparison.Ordinal);
}
