using System.Numerics;
using Raylib_cs;
using Tidewrack.Engine;
using EngineColor = Tidewrack.Engine.Color;

namespace Tidewrack.Desktop;

/// <summary>One variant of the lit shader with its uniform locations; the scene's light and fog are set once a
/// frame, the side-lighting switch only when it changes.</summary>
internal sealed class LitProgram : IDisposable
{
    private readonly int lightDir, lightColor, sky, equator, ground, viewPos, fogMode, fogColor, fogParams, twoSided;
    private int sided = -1;

    public LitProgram(bool textured, bool fog)
    {
        Shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.FragmentFor(textured, fog));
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
    }

    public Shader Shader { get; }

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

    private void Set(int location, Vector3 value) => Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);

    private static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
