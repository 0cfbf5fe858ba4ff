namespace Tidewrack.Engine;

/// <summary>Hears a walk of the canvases in drawing order. An object, not a pair of lambdas, so a walk made
/// every frame (hit tests of the pointers) can reuse one visitor and make nothing.</summary>
internal interface IUiVisitor
{
    void Visit(in UiVisit visit);

    /// <summary>The clip rectangle changes (null: no clipping) for the pictures that follow.</summary>
    void Clip(UiRect? clip)
    {
    }
}
