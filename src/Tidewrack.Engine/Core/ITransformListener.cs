namespace Tidewrack.Engine;

/// <summary>Told when a transform it listens to changes: its position, rotation or scale, its parent, or any of
/// these on an ancestor (<see cref="Transform.Version"/> goes up at the same time). Subsystems keep lists of what
/// moved this way instead of scanning every object. The call comes in the middle of the change: take note of
/// the transform (queue it) and read it later, never change transforms from here.</summary>
public interface ITransformListener
{
    void OnTransformChanged(Transform transform);
}
