namespace Tidewrack.Desktop;

/// <summary>GLSL of the shader every mesh is drawn with: a directional light and a three-colour ambient (sky above,
/// equator at the horizon, ground below), worked out per vertex, which on flat low-poly faces is the same as per
/// pixel; fog by distance per pixel from the interpolated world position, which is exact. It comes in four
/// variants, with and without a texture and with and without fog, so no pixel pays for what it does not use.</summary>
internal static class LitShader
{
    public const string Vertex = """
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
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragLight;
        out vec3 fragPosition;
        void main()
        {
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            // Open surfaces are lit from the side the eye is on; closed shapes only show their outer side.
            if (twoSided != 0 && dot(n, viewPos - position) < 0.0) n = -n;
            vec3 ambient = n.y >= 0.0 ? mix(ambientEquator, ambientSky, n.y) : mix(ambientEquator, ambientGround, -n.y);
            fragLight = ambient + lightColor * max(dot(n, -lightDir), 0.0);
            fragColor = vertexColor * colDiffuse;
            fragTexCoord = vertexTexCoord;
            fragPosition = position;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragLight;
        in vec3 fragPosition;
        uniform sampler2D texture0;
        uniform vec3 viewPos;
        uniform int fogMode;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            vec4 albedo = texture(texture0, fragTexCoord) * fragColor;
        #else
            vec4 albedo = fragColor;
        #endif
            vec3 color = albedo.rgb * fragLight;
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

    /// <summary>The fragment shader with a texture or without, with fog or without.</summary>
    public static string FragmentFor(bool textured, bool fog)
    {
        var defines = (textured ? "#define TEXTURED\n" : "") + (fog ? "#define FOG\n" : "");
        var firstLine = Fragment.IndexOf('\n') + 1;
        return Fragment[..firstLine] + defines + Fragment[firstLine..];
    }
}
