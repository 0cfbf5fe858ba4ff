namespace Tidewrack.Desktop;

/// <summary>GLSL of the shader every mesh is drawn with: the sun and a three-colour ambient (sky above, equator at
/// the horizon, ground below) worked out per vertex, which on flat low-poly faces is the same as per pixel; per pixel
/// the few point lights near the camera (a fire's glow must reach the middle of a big ground quad), the sun's shadow,
/// a material's outline glow and fog by the distance to the interpolated world position, which is exact. It comes in
/// sixteen variants, with and without a texture, fog, shadows and the per-pixel lights (point lights and glow, which
/// cost a software renderer about a third of a frame), so no pixel pays for what it does not use, each smooth and
/// flat (for chunks whose triangles take their face from their last corner); the smooth ones without the per-pixel
/// lights also come instanced, each instance placed and tinted by its own attributes.</summary>
internal static class LitShader
{
    public const int MaxPointLights = Tidewrack.Engine.PointLights.Max;

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientEquator;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform int twoSided;
        #ifdef INSTANCED
        in mat4 instanceModel;
        in vec4 instanceColor;
        uniform mat4 viewProjection;
        #endif
        out vec2 fragTexCoord;
        FACE out vec4 fragColor;
        FACE out vec3 fragLight;
        out vec3 fragPosition;
        #ifdef LIGHTS
        FACE out vec3 fragNormal;
        #endif
        #ifdef SHADOWS
        uniform mat4 lightVP;
        FACE out vec3 fragSun;
        out vec4 fragShadow;
        #endif
        void main()
        {
        #ifdef INSTANCED
            vec3 position = vec3(instanceModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(transpose(inverse(mat3(instanceModel))) * vertexNormal);
            vec4 tint = instanceColor;
        #else
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec4 tint = colDiffuse;
        #endif
            // Open surfaces are lit from the side the eye is on; closed shapes only show their outer side.
            if (twoSided != 0 && dot(n, viewPos - position) < 0.0) n = -n;
            vec3 ambient = n.y >= 0.0 ? mix(ambientEquator, ambientSky, n.y) : mix(ambientEquator, ambientGround, -n.y);
            vec3 sun = lightColor * max(dot(n, -lightDir), 0.0);
        #ifdef SHADOWS
            // The sun's part waits for the shadow test.
            fragLight = ambient;
            fragSun = sun;
        #else
            fragLight = ambient + sun;
        #endif
            fragColor = vertexColor * tint;
            fragTexCoord = vertexTexCoord;
            fragPosition = position;
        #ifdef LIGHTS
            fragNormal = n;
        #endif
        #ifdef SHADOWS
            fragShadow = lightVP * vec4(position, 1.0);
        #endif
        #ifdef INSTANCED
            gl_Position = viewProjection * vec4(position, 1.0);
        #else
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        FACE in vec4 fragColor;
        FACE in vec3 fragLight;
        in vec3 fragPosition;
        uniform sampler2D texture0;
        uniform vec3 viewPos;
        uniform int fogMode;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        #ifdef LIGHTS
        FACE in vec3 fragNormal;
        uniform int pointCount;
        uniform vec3 pointPosition[MAX_POINTS];
        uniform vec3 pointColor[MAX_POINTS];
        uniform float pointRange[MAX_POINTS];
        uniform vec4 glow;
        #endif
        #ifdef SHADOWS
        FACE in vec3 fragSun;
        in vec4 fragShadow;
        uniform sampler2D shadowMap;
        uniform float shadowBias;
        uniform float shadowSize;
        #endif
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            vec4 albedo = texture(texture0, fragTexCoord) * fragColor;
        #else
            vec4 albedo = fragColor;
        #endif
            vec3 light = fragLight;
        #ifdef SHADOWS
            // Hard shadows: the sun is hidden where the map holds something nearer to it. The four texels around
            // the point are weighed by how near it lies to each, which keeps the edge crisp but smooth.
            vec3 s = fragShadow.xyz / fragShadow.w * 0.5 + 0.5;
            if (s.x <= 0.0 || s.x >= 1.0 || s.y <= 0.0 || s.y >= 1.0 || s.z >= 1.0) light += fragSun;
            else
            {
                vec2 t = s.xy * shadowSize - 0.5;
                vec2 f = fract(t);
                vec2 at = (floor(t) + 0.5) / shadowSize;
                float depth = s.z - shadowBias;
                vec2 step = vec2(1.0 / shadowSize, 0.0);
                float a = depth <= texture(shadowMap, at).r ? 1.0 : 0.0;
                float b = depth <= texture(shadowMap, at + step).r ? 1.0 : 0.0;
                float c = depth <= texture(shadowMap, at + step.yx).r ? 1.0 : 0.0;
                float d = depth <= texture(shadowMap, at + step.xx).r ? 1.0 : 0.0;
                light += fragSun * mix(mix(a, b, f.x), mix(c, d, f.x), f.y);
            }
        #endif
        #ifdef LIGHTS
            vec3 n = normalize(fragNormal);
            for (int i = 0; i < pointCount; i++)
            {
                vec3 toLight = pointPosition[i] - fragPosition;
                float d = length(toLight);
                float fade = clamp(1.0 - d / pointRange[i], 0.0, 1.0);
                light += pointColor[i] * (fade * fade * max(dot(n, toLight / max(d, 0.0001)), 0.0));
            }
            vec3 color = albedo.rgb * light;
            // The outline glow brightens the rim, where the surface turns away from the eye.
            float rim = 1.0 - max(dot(n, normalize(viewPos - fragPosition)), 0.0);
            color += glow.rgb * (glow.a * rim * rim);
        #else
            vec3 color = albedo.rgb * light;
        #endif
        #ifdef FOG
            float d = length(viewPos - fragPosition);
            float keep = 1.0;
            if (fogMode == 1) keep = fogParams.z > fogParams.y ? (fogParams.z - d) / (fogParams.z - fogParams.y) : 1.0;
            else if (fogMode == 2) keep = exp(-fogParams.x * d);
            else if (fogMode == 3) keep = exp(-pow(fogParams.x * d, 2.0));
            color = mix(fogColor, color, clamp(keep, 0.0, 1.0));
        #endif
            finalColor = vec4(color, albedo.a);
        }
        """;

    /// <summary>Depth only, for the sun's shadow map.</summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthFragment = """
        #version 330
        void main() { }
        """;

    /// <summary>The vertex shader with shadows or without, with the per-pixel lights or without, flat or smooth, placed
    /// and tinted by a uniform or by each instance's attributes.</summary>
    public static string VertexFor(bool shadows, bool lights, bool flat, bool instanced = false) =>
        WithDefines(Vertex, Defines(false, false, shadows, lights, flat) + (instanced ? "#define INSTANCED\n" : ""));

    /// <summary>The fragment shader with a texture or without, fog, shadows, the per-pixel lights, flat or smooth.</summary>
    public static string FragmentFor(bool textured, bool fog, bool shadows, bool lights, bool flat) =>
        WithDefines(Fragment, Defines(textured, fog, shadows, lights, flat));

    // Flat: what the normal and the colour give is taken from a triangle's last corner, not blended across it.
    private static string Defines(bool textured, bool fog, bool shadows, bool lights, bool flat) =>
        "#define MAX_POINTS " + MaxPointLights + "\n" + (textured ? "#define TEXTURED\n" : "") + (fog ? "#define FOG\n" : "") +
        (shadows ? "#define SHADOWS\n" : "") + (lights ? "#define LIGHTS\n" : "") + (flat ? "#define FACE flat\n" : "#define FACE\n");

    // The defines go right after the version line, which must come first.
    private static string WithDefines(string source, string defines)
    {
        var firstLine = source.IndexOf('\n') + 1;
        return source[..firstLine] + defines + source[firstLine..];
    }
}
