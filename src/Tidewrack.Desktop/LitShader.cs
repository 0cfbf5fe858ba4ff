namespace Tidewrack.Desktop;

/// <summary>GLSL of the one shader every mesh is drawn with: a directional light, a three-colour ambient
/// (sky above, equator at the horizon, ground below) and fog.</summary>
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
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientEquator;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform int fogMode;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            vec3 toEye = viewPos - fragPosition;
            if (dot(n, toEye) < 0.0) n = -n;
            vec3 ambient = n.y >= 0.0 ? mix(ambientEquator, ambientSky, n.y) : mix(ambientEquator, ambientGround, -n.y);
            vec3 lit = ambient + lightColor * max(dot(n, -lightDir), 0.0);
            vec3 color = albedo.rgb * lit;
            float d = length(toEye);
            float keep = 1.0;
            if (fogMode == 1) keep = fogParams.z > fogParams.y ? (fogParams.z - d) / (fogParams.z - fogParams.y) : 1.0;
            else if (fogMode == 2) keep = exp(-fogParams.x * d);
            else if (fogMode == 3) keep = exp(-pow(fogParams.x * d, 2.0));
            color = mix(fogColor, color, clamp(keep, 0.0, 1.0));
            finalColor = vec4(color, albedo.a);
        }
        """;
}
