namespace Tidewrack.Engine;

/// <summary>Something visible in the world. Every enabled renderer on an active object is drawn each frame
/// with its own <see cref="Material"/>.</summary>
public abstract class Renderer : Component
{
    public Material Material = new();

    // 1 + its index in the render list's moving renderers; 0 when it is not there.
    [NotCopied]
    internal int movingSlot;

    /// <summary>Every renderer that is enabled on an active object, in enabling order.</summary>
    public static IReadOnlyList<Renderer> Visible => Engine.HasCurrent ? EnabledComponents<Renderer>.Of(Engine.Current) : Array.Empty<Renderer>();

    /// <summary>What this renderer draws this frame, at game time <paramref name="time"/>.</summary>
    public abstract void CollectDrawItems(List<DrawItem> into, float time);

    /// <summary>The same seen through <paramref name="view"/>: a renderer small on screen may draw less.</summary>
    public virtual void CollectDrawItems(List<DrawItem> into, float time, in ViewScale view) => CollectDrawItems(into, time);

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

    protected internal override void OnEnable()
    {
        EnabledComponents<Renderer>.Of(Engine.Current).Add(this);
        RenderList.Of(Engine.Current).Add(this);
    }

    protected internal override void OnDisable()
    {
        EnabledComponents<Renderer>.Of(Engine.Current).Remove(this);
        RenderList.Of(Engine.Current).Remove(this);
    }
}
