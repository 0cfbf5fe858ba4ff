/*
 * Copies its fields into the static RenderSettings once per enable, so the component enabled last
 * wins and a field edited afterwards shows only at the next enable.
 */
namespace Tidewrack.Engine;

/// <summary>A scene's ambient colours and fog, handed to <see cref="RenderSettings"/> when the object is enabled,
/// so scene files can carry them.</summary>
public sealed class SceneLighting : Component
{
    /// <summary>
    /// These defaults match RenderSettings.Reset, so an untouched component gives the reset look;
    /// change both together.
    /// </summary>
    public Color AmbientSkyColor = new(0.55f, 0.6f, 0.7f);

    public Color AmbientEquatorColor = new(0.4f, 0.4f, 0.4f);

    public Color AmbientGroundColor = new(0.25f, 0.23f, 0.2f);

    public bool Fog;

    public Color FogColor = new(0.5f, 0.5f, 0.5f);

    public FogMode FogMode = FogMode.ExponentialSquared;

    public float FogDensity = 0.01f;

    public float FogStartDistance;

    public float FogEndDistance = 300f;

    /// <summary>
    /// Nothing here is undone on disable: the values stay until something else writes
    /// RenderSettings.
    /// </summary>
    protected internal override void OnEnable()
    {
        RenderSettings.AmbientSkyColor = AmbientSkyColor;
        RenderSettings.AmbientEquatorColor = AmbientEquatorColor;
        RenderSettings.AmbientGroundColor = AmbientGroundColor;
        RenderSettings.Fog = Fog;
        RenderSettings.FogColor = FogColor;
        RenderSettings.FogMode = FogMode;
        RenderSettings.FogDensity = FogDensity;
        RenderSettings.FogStartDistance = FogStartDistance;
        RenderSettings.FogEndDistance = FogEndDistance;
    }
}
