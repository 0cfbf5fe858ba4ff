namespace Tidewrack.Desktop;

/// <summary>GLSL of the full-screen passes over the finished 3D view: the bloom's bright pass and blur at a quarter of
/// the size, and one composite that outlines, adds the bloom, grades the colours and darkens the edges in a single
/// pass over the window. Each part is switched by a uniform, so an effect that is off costs a branch.</summary>
internal static class PostShaders
{
    /// <summary>Raylib's default vertex stage for textured quads.</summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>What is brighter than the threshold, averaged over the four-by-four block a quarter-size pixel
    /// covers.</summary>
    public const string Bright = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        uniform float threshold;
        out vec4 finalColor;
        vec3 keep(vec3 c)
        {
            float m = max(c.r, max(c.g, c.b));
            return c * clamp((m - threshold) / max(1.0 - threshold, 0.001), 0.0, 1.0);
        }
        void main()
        {
            vec3 sum = keep(texture(texture0, fragTexCoord + texel * vec2(-1.0, -1.0)).rgb)
                + keep(texture(texture0, fragTexCoord + texel * vec2(1.0, -1.0)).rgb)
                + keep(texture(texture0, fragTexCoord + texel * vec2(-1.0, 1.0)).rgb)
                + keep(texture(texture0, fragTexCoord + texel * vec2(1.0, 1.0)).rgb);
            finalColor = vec4(sum * 0.25, 1.0);
        }
        """;

    /// <summary>A nine-tap Gaussian along one axis in five linear fetches.</summary>
    public const string Blur = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 step;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb * 0.2270270270;
            c += texture(texture0, fragTexCoord + step * 1.3846153846).rgb * 0.3162162162;
            c += texture(texture0, fragTexCoord - step * 1.3846153846).rgb * 0.3162162162;
            c += texture(texture0, fragTexCoord + step * 3.2307692308).rgb * 0.0702702703;
            c += texture(texture0, fragTexCoord - step * 3.2307692308).rgb * 0.0702702703;
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>Outlines where the inverse depth bends (flat faces keep a straight inverse depth, so only silhouettes
    /// and creases show) or the brightness jumps; then the bloom, the colour curves and the vignette's four fading
    /// bands.</summary>
    public const string Composite = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D depthTexture;
        uniform sampler2D bloomTexture;
        uniform vec2 texel;
        uniform vec2 nearFar;
        uniform float edgeStrength;
        uniform float bloomIntensity;
        uniform int curves;
        uniform vec4 tint;
        uniform vec2 saturationContrast;
        uniform vec2 vignette;
        out vec4 finalColor;
        float inverseDepth(vec2 uv)
        {
            float z = texture(depthTexture, uv).r * 2.0 - 1.0;
            // 1 / linear depth.
            return (nearFar.y + nearFar.x - z * (nearFar.y - nearFar.x)) / (2.0 * nearFar.x * nearFar.y);
        }
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            if (edgeStrength > 0.0)
            {
                vec2 dx = vec2(texel.x, 0.0);
                vec2 dy = vec2(0.0, texel.y);
                float d = inverseDepth(fragTexCoord);
                float l = inverseDepth(fragTexCoord - dx), r = inverseDepth(fragTexCoord + dx);
                float u = inverseDepth(fragTexCoord - dy), b = inverseDepth(fragTexCoord + dy);
                float bend = max(abs(l + r - 2.0 * d), abs(u + b - 2.0 * d)) / max(d, 1e-6);
                float lc = luma(c);
                float jump = max(max(abs(luma(texture(texture0, fragTexCoord - dx).rgb) - lc), abs(luma(texture(texture0, fragTexCoord + dx).rgb) - lc)),
                    max(abs(luma(texture(texture0, fragTexCoord - dy).rgb) - lc), abs(luma(texture(texture0, fragTexCoord + dy).rgb) - lc)));
                float edge = max(smoothstep(0.02, 0.06, bend), smoothstep(0.12, 0.3, jump));
                c = mix(c, c * 0.15, edge * edgeStrength);
            }
            if (bloomIntensity > 0.0)
            {
                c += texture(bloomTexture, fragTexCoord).rgb * bloomIntensity;
            }
            if (curves != 0)
            {
                c = mix(vec3(luma(c)), c, saturationContrast.x);
                c = (c - 0.5) * saturationContrast.y + 0.5;
                c = mix(c, tint.rgb, tint.a);
            }
            if (vignette.x > 0.0)
            {
                // Each edge's band fades from the edge alpha to nothing over the spread; they overlap in the corners.
                vec2 e = min(fragTexCoord, 1.0 - fragTexCoord) / max(vignette.y, 1e-4);
                vec2 dark = vignette.x * clamp(1.0 - e, 0.0, 1.0);
                c *= (1.0 - dark.x) * (1.0 - dark.y);
            }
            finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
        }
        """;
}
