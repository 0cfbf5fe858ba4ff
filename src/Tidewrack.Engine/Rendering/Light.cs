namespace Tidewrack.Engine;

/// <summary>A light shining along its object's forward axis (the sun).</summary>
public sealed class Light : Component
{
    public LightType Type = LightType.Directional;

    public Color Color = new(1f, 0.96f, 0.88f);

    public float Intensity = 1f;

    /// <summary>The enabled directional light the host draws with: the brightest one.</summary>
    public static Light? Sun => EnabledComponents<Light>.Current.Where(l => l.Type == LightType.Directional).MaxBy(l => l.Intensity);

    protected internal override void OnEnable() => EnabledComponents<Light>.Of(Engine.Current).Add(this);

    protected internal override void OnDisable() => EnabledComponents<Light>.Of(Engine.Current).Remove(this);
}
