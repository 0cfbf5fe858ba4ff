using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Creatures;

public abstract partial class CAIHunter
{
    /// <summary>Line tests start this high above both ends.</summary>
    public const float EyeHeight = 1f;

    /// <summary>The lose-sight test leaves out targets nearer than this and shortens its line by
    /// <see cref="LoseSightTrim"/> at each end.</summary>
    public const float LoseSightMinDistance = 5f;

    public const float LoseSightTrim = 1.5f;

    /// <summary>How often a line test steps past a collider of one of its ends before it gives up looking.</summary>
    private const int EndCollidersToPass = 8;

    /// <summary>One buffer for every creature's scan: the game runs on one thread and no scan nests in another.</summary>
    protected static readonly List<Collider> Around = new(256);

    /// <summary>Looks for a target within <paramref name="range"/>; true when the search made the creature take one
    /// (the zombie: only a different one).</summary>
    public abstract bool FindNewTarget(float range, bool onlyBuildings, bool anyTarget);

    /// <summary>The roaming pick over the last scan: an item with a chance of one in five, failing that another
    /// creature with the same chance; true at the first pick other than <paramref name="before"/>.</summary>
    protected bool PickAnything(GameObject? before)
    {
        for (var i = 0; i < Around.Count; i++)
        {
            var go = Around[i].GameObject;
            if ((Rand.Range(0, 5) == 0 && go.CompareTag("PickableItem")) || (Rand.Range(0, 5) == 0 && go.CompareTag("Creature")))
            {
                currentTarget = go;
                if (go != before)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>The day factor of the senses: every noise threshold is doubled by day.</summary>
    protected float DayFactor => IsNight ? 1f : 2f;

    protected float PlayerNoise => playerInteraction.IsAlive() ? playerInteraction.noiseLevel : 0f;

    protected float PlayerSpeed => playerInteraction.IsAlive() ? playerInteraction.moveSpeedCurrent : 0f;

    /// <summary>Whether the object stands inside the small or the wide view cone: the triangle from the creature
    /// to the two far corners at ± the cone's offset around the point <see cref="viewDistance"/> ahead.</summary>
    public bool CheckIfObjectIsInViewCone(bool isWide, GameObject? obj)
    {
        if (!obj.IsAlive())
        {
            return false;
        }

        var p = Transform.Position;
        var rotation = Transform.Rotation;
        var ahead = p + Transform.Forward * viewDistance;
        var corner = Vector3.Transform(isWide ? ViewConeWide : ViewConeSmall, rotation);
        return PointInTriangle(obj.Transform.Position, p, ahead + corner, ahead - corner);
    }

    /// <summary>Inside or on an edge of the triangle, judged by the point's projection onto its plane.</summary>
    public static bool PointInTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c) =>
        TriangleSameSide(p, a, b, c) && TriangleSameSide(p, b, a, c) && TriangleSameSide(p, c, a, b);

    /// <summary>Whether p1 and p2 lie on the same side of the line through a and b.</summary>
    public static bool TriangleSameSide(Vector3 p1, Vector3 p2, Vector3 a, Vector3 b)
    {
        var cp1 = Vector3.Cross(b - a, p1 - a);
        var cp2 = Vector3.Cross(b - a, p2 - a);
        return Vector3.Dot(cp1, cp2) >= 0f;
    }

    /// <summary>True when the line between the player and the creature, a unit up at both ends, is blocked by a
    /// structure, a creature or an item. The colliders of the two ends never block it, and it is tested with or
    /// without a target, so the senses never see through walls.</summary>
    public bool CheckCollisionsBetweenPlayer()
    {
        if (!player.IsAlive())
        {
            return true;
        }

        var up = new Vector3(0f, EyeHeight, 0f);
        return LineBlocked(player.Transform.Position + up, Transform.Position + up, buildingLayerMask, player, out _);
    }

    /// <summary>True when the line to the target is blocked; a target on the perceived layers is always in sight.</summary>
    public bool CheckCollisionsBetweenTarget()
    {
        if (!currentTarget.IsAlive() || (buildingLayerMask & (1 << currentTarget.Layer)) != 0)
        {
            return false;
        }

        var up = new Vector3(0f, EyeHeight, 0f);
        return LineBlocked(currentTarget.Transform.Position + up, Transform.Position + up, targetBuildingsMask, currentTarget, out _);
    }

    /// <summary>The lose-sight test of a walk: a line shortened at both ends against <see cref="collideMask"/>;
    /// the name of what blocks it goes to the log.</summary>
    public bool checkLinecast(Vector3 from, Vector3 to)
    {
        if (Vector3.Distance(from, to) < LoseSightMinDistance)
        {
            return false;
        }

        var d = Vector3.Normalize(from - to);
        if (!LineBlocked(from - LoseSightTrim * d, to + LoseSightTrim * d, collideMask, currentTarget, out var hit))
        {
            return false;
        }

        Log.Info(hit.Collider!.Name);
        return true;
    }

    /// <summary>A line test against solid colliders that steps past the colliders of the creature itself and of
    /// <paramref name="otherEnd"/>.</summary>
    protected bool LineBlocked(Vector3 from, Vector3 to, int mask, GameObject? otherEnd, out RaycastHit hit)
    {
        for (var i = 0; i < EndCollidersToPass; i++)
        {
            if (!Physics.Linecast(from, to, out hit, mask, QueryTriggerInteraction.Ignore))
            {
                return false;
            }

            if (!IsEnd(hit.Collider!.Transform, otherEnd))
            {
                return true;
            }

            // Inside the collider just hit, which a ray starting there does not report.
            from = hit.Point + Vector3.Normalize(to - from) * 0.01f;
        }

        hit = default;
        return false;
    }

    private bool IsEnd(Transform hit, GameObject? otherEnd) =>
        hit.IsChildOf(Transform) || (otherEnd.IsAlive() && hit.IsChildOf(otherEnd.Transform));

    /// <summary>Alarms every creature within twice the view distance, this one included; those not alarmed yet
    /// raise the threat meter, unless <see cref="RaisesThreat"/> leaves them out.</summary>
    public void AlertEveryoneAround()
    {
        Physics.OverlapSphere(Transform.Position, 2f * viewDistance, Around, buildingLayerMask);
        for (var i = 0; i < Around.Count; i++)
        {
            var creature = Around[i].GameObject.GetComponent<CAIBase>();
            if (creature.IsAlive())
            {
                creature.Alarm(!creature.isAlarmed && RaisesThreat(creature));
            }
        }
    }

    /// <summary>Whether a creature this one alarms counts on the threat meter.</summary>
    protected abstract bool RaisesThreat(CAIBase creature);

    /// <summary>The point attackers aim at: a world object's attack point, else the object's position.</summary>
    protected static Vector3 AimPoint(GameObject target) =>
        target.GetComponent<CWorldObjectBase>() is { } wob ? wob.AttackPointWorld : target.Transform.Position;

    /// <summary>The creature on the object (the collider may sit on a child of it).</summary>
    protected static CAIBase? CreatureOf(Collider collider) =>
        collider.GameObject.GetComponent<CAIBase>() ?? collider.GameObject.GetComponentInParent<CAIBase>();
}
