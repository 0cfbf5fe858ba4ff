using System.Numerics;
using Raylib_cs;
using Tidewrack.Engine;
using EngineColor = Tidewrack.Engine.Color;

namespace Tidewrack.Desktop;

/// <summary>One variant of the lit shader with its uniform locations; the scene's light, point lights, shadow and fog
/// are set once a frame, the side-lighting switch and the glow only when they change.</summary>
internal sealed unsafe class LitProgram : IDisposable
{
    /// <summary>The material map the shadow map is bound through, so every mesh drawn carries it.</summary>
    public const MaterialMapIndex ShadowMapSlot = MaterialMapIndex.Brdf;

    private readonly int lightDir, lightColor, sky, equator, ground, viewPos, fogMode, fogColor, fogParams, twoSided;
    private readonly int pointCount, pointPosition, pointColor, pointRange, glow, lightVP, shadowBias, shadowSize;
    private int sided = -1;
    private Vector4 glowValue = new(-1f);

    public LitProgram(bool textured, bool fog, bool shadows, bool lights, bool flat, bool instanced = false)
    {
        Shadows = shadows;
        Lights = lights;
        Shader = Raylib.LoadShaderFromMemory(LitShader.VertexFor(shadows, lights, flat, instanced), LitShader.FragmentFor(textured, fog, shadows, lights, flat));
        if (instanced)
        {
            InstanceModel = Raylib.GetShaderLocationAttrib(Shader, "instanceModel");
            InstanceColor = Raylib.GetShaderLocationAttrib(Shader, "instanceColor");
            ViewProjection = Raylib.GetShaderLocation(Shader, "viewProjection");
        }

        lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        sky = Raylib.GetShaderLocation(Shader, "ambientSky");
        equator = Raylib.GetShaderLocation(Shader, "ambientEquator");
        ground = Raylib.GetShaderLocation(Shader, "ambientGround");
        viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        fogMode = Raylib.GetShaderLocation(Shader, "fogMode");
        fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        fogParams = Raylib.GetShaderLocation(Shader, "fogParams");
        twoSided = Raylib.GetShaderLocation(Shader, "twoSided");
        pointCount = Raylib.GetShaderLocation(Shader, "pointCount");
        pointPosition = Raylib.GetShaderLocation(Shader, "pointPosition");
        pointColor = Raylib.GetShaderLocation(Shader, "pointColor");
        pointRange = Raylib.GetShaderLocation(Shader, "pointRange");
        glow = Raylib.GetShaderLocation(Shader, "glow");
        lightVP = Raylib.GetShaderLocation(Shader, "lightVP");
        shadowBias = Raylib.GetShaderLocation(Shader, "shadowBias");
        shadowSize = Raylib.GetShaderLocation(Shader, "shadowSize");
        if (shadows)
        {
            var map = Raylib.GetShaderLocation(Shader, "shadowMap");
            Shader.Locs[(int)ShaderLocationIndex.MapDiffuse + (int)ShadowMapSlot] = map;
            Raylib.SetShaderValue(Shader, map, (int)ShadowMapSlot, ShaderUniformDataType.Int);
        }
    }

    public Shader Shader { get; }

    /// <summary>For an instanced program: the first of the four attribute locations of each instance's matrix, that of
    /// its colour, and the view and projection's uniform; -1 otherwise.</summary>
    public int InstanceModel { get; } = -1;

    public int InstanceColor { get; } = -1;

    public int ViewProjection { get; } = -1;

    public bool Shadows { get; }

    /// <summary>Whether it draws the point lights and the glow.</summary>
    public bool Lights { get; }

    /// <summary>Light, ambient and fog of the scene; <paramref name="dir"/> and <paramref name="eye"/> already in
    /// the host's mirrored space.</summary>
    public void SetScene(Vector3 dir, Vector3 light, Vector3 eye)
    {
        Set(lightDir, dir);
        Set(lightColor, light);
        Set(sky, Rgb(RenderSettings.AmbientSkyColor));
        Set(equator, Rgb(RenderSettings.AmbientEquatorColor));
        Set(ground, Rgb(RenderSettings.AmbientGroundColor));
        Set(viewPos, eye);
        var mode = !RenderSettings.Fog ? 0 : RenderSettings.FogMode switch
        {
            FogMode.Linear => 1,
            FogMode.Exponential => 2,
            _ => 3,
        };
        Raylib.SetShaderValue(Shader, fogMode, mode, ShaderUniformDataType.Int);
        Set(fogColor, Rgb(RenderSettings.FogColor));
        Set(fogParams, new Vector3(RenderSettings.FogDensity, RenderSettings.FogStartDistance, RenderSettings.FogEndDistance));
    }

    /// <summary>The point lights of this frame: positions in the host's space, colours times intensity.</summary>
    public void SetPoints(int count, Vector3[] positions, Vector3[] colors, float[] ranges)
    {
        if (!Lights)
        {
            return;
        }

        Raylib.SetShaderValue(Shader, pointCount, count, ShaderUniformDataType.Int);
        if (count > 0)
        {
            fixed (Vector3* p = positions)
            fixed (Vector3* c = colors)
            fixed (float* r = ranges)
            {
                Raylib.SetShaderValueV(Shader, pointPosition, p, ShaderUniformDataType.Vec3, count);
                Raylib.SetShaderValueV(Shader, pointColor, c, ShaderUniformDataType.Vec3, count);
                Raylib.SetShaderValueV(Shader, pointRange, r, ShaderUniformDataType.Float, count);
            }
        }
    }

    /// <summary>The sun's view and projection in column form, how much nearer than the map a surface must be to
    /// count as lit, and the map's size in texels.</summary>
    public void SetShadow(Matrix4x4 lightViewProjection, float bias, int size)
    {
        Raylib.SetShaderValueMatrix(Shader, lightVP, lightViewProjection);
        Raylib.SetShaderValue(Shader, shadowBias, bias, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, shadowSize, (float)size, ShaderUniformDataType.Float);
    }

    /// <summary>Open surfaces turn their normals toward the eye; closed shapes keep theirs.</summary>
    public void SetTwoSided(bool on)
    {
        var value = on ? 1 : 0;
        if (value != sided)
        {
            sided = value;
            Raylib.SetShaderValue(Shader, twoSided, value, ShaderUniformDataType.Int);
        }
    }

    /// <summary>The outline glow of what is drawn next (clear for none).</summary>
    public void SetGlow(EngineColor color)
    {
        var value = new Vector4(color.R, color.G, color.B, color.A);
        if (value != glowValue)
        {
            glowValue = value;
            Raylib.SetShaderValue(Shader, glow, value, ShaderUniformDataType.Vec4);
        }
    }

    private void Set(int location, Vector3 value) => Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);

    private static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
