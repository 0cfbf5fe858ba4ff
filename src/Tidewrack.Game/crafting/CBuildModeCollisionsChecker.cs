using Tidewrack.Engine;

namespace Tidewrack.Game.Crafting;

/// <summary>On the root of a building's preview, beside its trigger: the marker is blocked while any structure (a
/// collider on layer 11) overlaps the preview. It keeps the overlapping colliders, so moving off one of two
/// structures leaves the spot blocked; colliders switched off or destroyed meanwhile no longer count.</summary>
public class CBuildModeCollisionsChecker : Component
{
    /// <summary>The layer of placed structures.</summary>
    public const int StructureLayer = 11;

    public CDraggableBuildMarker? buildMarker;
    public bool isUnderCollision;

    [NotCopied]
    private HashSet<Collider>? overlapping;

    private HashSet<Collider> Overlapping => overlapping ??= new HashSet<Collider>();

    public void Init()
    {
        Overlapping.Clear();
        if (buildMarker.IsAlive())
        {
            buildMarker.BuildIsBlocked(false);
        }

        isUnderCollision = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Layer != StructureLayer)
        {
            return;
        }

        Overlapping.Add(other);
        Decide();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (Overlapping.Remove(other))
        {
            Decide();
        }
    }

    private void Decide()
    {
        Overlapping.RemoveWhere(c => !c.IsActiveAndEnabled);
        isUnderCollision = Overlapping.Count > 0;
        if (buildMarker.IsAlive())
        {
            buildMarker.BuildIsBlocked(isUnderCollision);
        }
    }
}
