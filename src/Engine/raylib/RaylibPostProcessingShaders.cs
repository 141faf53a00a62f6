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
    /// Depth of field (the blurred copy mixed in by the blur circle of each pixel's depth), bloom added, then
    /// colour grading: exposure and filter, white balance, hue rotation about the grey axis, saturation, contrast.
    /// </summary>
    public const string combineFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D bloomTexture;
        uniform vec3 bloomAmount;
        uniform sampler2D blurTexture;
        uniform sampler2D depthTexture;
        uniform int dofOn;
        uniform vec3 dofParams;
        uniform vec2 clipPlanes;
        uniform int gradingOn;
        uniform vec4 exposureFilter;
        uniform vec2 balance;
        uniform vec3 hueSaturationContrast;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            if (dofOn == 1)
            {
                float z = texture(depthTexture, fragTexCoord).r * 2.0 - 1.0;
                float n = clipPlanes.x;
                float f = clipPlanes.y;
                float d = 2.0 * n * f / (f + n - z * (f - n));
                float share = dofParams.y * abs(d - dofParams.x) / max(d, 0.0001);
                c = mix(c, texture(blurTexture, fragTexCoord).rgb, clamp(share / dofParams.z, 0.0, 1.0));
            }
            c += texture(bloomTexture, fragTexCoord).rgb * bloomAmount;
            if (gradingOn == 1)
            {
                c *= exposureFilter.a * exposureFilter.rgb;
                c *= vec3(1.0 + 0.2 * balance.x, 1.0 - 0.2 * balance.y, 1.0 - 0.2 * balance.x);
                vec3 k = vec3(0.57735);
                float angle = hueSaturationContrast.x;
                c = c * cos(angle) + cross(k, c) * sin(angle) + k * dot(k, c) * (1.0 - cos(angle));
                float luminance = dot(c, vec3(0.2126, 0.7152, 0.0722));
                c = vec3(luminance) + (c - vec3(luminance)) * hueSaturationContrast.y;
                c = (c - vec3(0.5)) * hueSaturationContrast.z + vec3(0.5);
                c = max(c, vec3(0.0));
            }
            finalColor = vec4(c, 1.0);
        }
        """;
}
