namespace Tidewrack.Engine;

/// <summary>A light: directional (the sun, shining along its object's forward axis) or a point light (a fire, a
/// torch, a muzzle flash) that shines from its object's position and fades to nothing at <see cref="Range"/>.</summary>
public sealed class Light : Component
{
    public LightType Type = LightType.Directional;

    public Color Color = new(1f, 0.96f, 0.88f);

    public float Intensity = 1f;

    /// <summary>How far a point light reaches, in units.</summary>
    public float Range = 10f;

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

    /// <summary>Every enabled light on an active object, in enabling order.</summary>
    public static IReadOnlyList<Light> AllEnabled => EnabledComponents<Light>.Current;

    /// <summary>A point light that lights anything: some intensity and some range.</summary>
    public bool Shines => Type == LightType.Point && Intensity > 0f && Range > 0f;

    protected internal override void OnEnable() => EnabledComponents<Light>.Of(Engine.Current).Add(this);

    protected internal override void OnDisable() => EnabledComponents<Light>.Of(Engine.Current).Remove(this);
}
