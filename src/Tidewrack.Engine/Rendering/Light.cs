namespace Tidewrack.Engine;

/// <summary>A light shining along its object's forward axis (the sun).</summary>
public sealed class Light : Component
{
    public LightType Type = LightType.Directional;

    public Color Color = new(1f, 0.96f, 0.88f);

    public float Intensity = 1f;

    /// <summary>The enabled directional light the host draws with: the brightest one.</summary>
    public static Light? Sun
    {
        get
        {
            Light? sun = null;
            var all = EnabledComponents<Light>.Current;
            for (var i = 0; i < all.Count; i++)
            {
                if (all[i].Type == LightType.Directional && (sun == null || all[i].Intensity > sun.Intensity))
                {
                    sun = all[i];
                }
            }

            return sun;
        }
    }

    protected internal override void OnEnable() => EnabledComponents<Light>.Of(Engine.Current).Add(this);

    protected internal override void OnDisable() => EnabledComponents<Light>.Of(Engine.Current).Remove(this);
}
