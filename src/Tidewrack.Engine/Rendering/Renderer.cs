namespace Tidewrack.Engine;

/// <summary>Something visible in the world. Every enabled renderer on an active object is drawn each frame
/// with its own <see cref="Material"/>.</summary>
public abstract class Renderer : Component
{
    public Material Material = new();

    /// <summary>Every renderer that is enabled on an active object, in enabling order.</summary>
    public static IReadOnlyList<Renderer> Visible => Engine.HasCurrent ? Registry.Of(Engine.Current).Items : Array.Empty<Renderer>();

    /// <summary>What this renderer draws this frame, at game time <paramref name="time"/>.</summary>
    public abstract void CollectDrawItems(List<DrawItem> into, float time);

    /// <summary>All draw items of the visible renderers.</summary>
    public static List<DrawItem> CollectAll(float time)
    {
        var list = new List<DrawItem>();
        foreach (var r in Visible)
        {
            if (r.IsActiveAndEnabled)
            {
                r.CollectDrawItems(list, time);
            }
        }

        return list;
    }

    protected internal override void OnEnable() => Registry.Of(Engine.Current).Items.Add(this);

    protected internal override void OnDisable() => Registry.Of(Engine.Current).Items.Remove(this);

    private sealed class Registry : IEngineSystem
    {
        public readonly List<Renderer> Items = new();

        public static Registry Of(Engine engine) => engine.GetOrAddSystem(() => new Registry());
    }
}
