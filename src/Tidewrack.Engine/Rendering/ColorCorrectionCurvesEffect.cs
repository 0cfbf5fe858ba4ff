namespace Tidewrack.Engine;

/// <summary>A colour grading of a camera's picture, switched through <see cref="Component.Enabled"/>. The window
/// host draws it as a tint over the 3D view while any effect is switched on, whether or not its camera is the one
/// drawing: the game switches the player camera's effect while another camera shows the world.</summary>
public sealed class ColorCorrectionCurvesEffect : Component
{
    /// <summary>The colour laid over the view; its alpha is how strongly.</summary>
    public Color Tint = new(0.55f, 0.8f, 1f, 0.16f);

    /// <summary>The first effect that is switched on, made (created) and not destroyed; null when none is.</summary>
    public static ColorCorrectionCurvesEffect? Shown()
    {
        if (!Engine.HasCurrent)
        {
            return null;
        }

        var all = Registry.Of(Engine.Current).Items;
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i].Enabled && all[i].GameObject.IsAlive())
            {
                return all[i];
            }
        }

        return null;
    }

    protected internal override void OnCreate() => Registry.Of(Engine.Current).Items.Add(this);

    protected internal override void OnDestroy() => Registry.Of(Engine.Current).Items.Remove(this);

    private sealed class Registry : IEngineSystem
    {
        public readonly List<ColorCorrectionCurvesEffect> Items = new();

        public static Registry Of(Engine engine) => engine.GetOrAddSystem(static () => new Registry());
    }
}
