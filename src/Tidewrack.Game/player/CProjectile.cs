using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Player;

/// <summary>A bullet: flies straight, hurts the first living attackable thing on its way and stops at
/// walls and obstacles. Its path is swept every frame, so no speed lets it pass through a thin target.</summary>
public class CProjectile : Component
{
    /// <summary>How long a bullet that struck a wall stays in sight.</summary>
    public const float StuckSeconds = 1f;

    /// <summary>How many colliders one frame's sweep may pass over (the shooter, the dead) before it gives up.</summary>
    public const int MaxPassesPerFrame = 16;

    private const float PassOverStep = 1e-3f;

    public Vector3 direction;
    public float speed;
    public float damage;
    public float autoDestroyTimer = 5f;
    public int attackLayerMask;
    public ParticleEmitter? particles;
    public bool stop;
    public GameObject? damageSender;

    private int targetLayer;
    private int wallLayer;
    private int obstacleLayer;
    private int sweepMask;
    private bool startChecked;

    protected override void OnCreate()
    {
        attackLayerMask = Layers.GetMask("Attackable", "Obstacle");
        targetLayer = Layers.NameToLayer("Attackable");
        wallLayer = Layers.NameToLayer("Building");
        obstacleLayer = Layers.NameToLayer("Obstacle");
        sweepMask = Layers.GetMask("Attackable", "Building", "Obstacle");
        GameObject.Destroy(GameObject, autoDestroyTimer);
    }

    protected override void OnUpdate()
    {
        if (stop)
        {
            return;
        }

        if (!startChecked)
        {
            startChecked = true;
            if (CheckStart())
            {
                return;
            }
        }

        var from = Transform.Position;
        var step = direction * (Time.DeltaTime * speed);
        Transform.Position = from + step;
        Sweep(from, step);
    }

    /// <summary>A bullet made inside a collider meets it at once (a ray from inside does not see it).</summary>
    private bool CheckStart()
    {
        foreach (var collider in Physics.OverlapSphere(Transform.Position, 0f, sweepMask, QueryTriggerInteraction.Collide))
        {
            if (Meet(collider, Transform.Position))
            {
                return true;
            }
        }

        return false;
    }

    private void Sweep(Vector3 from, Vector3 step)
    {
        var length = step.Length();
        if (length <= 0f)
        {
            return;
        }

        var dir = step / length;
        for (var pass = 0; pass < MaxPassesPerFrame && length > 0f; pass++)
        {
            if (!Physics.Raycast(from, dir, out var hit, length, sweepMask, QueryTriggerInteraction.Collide) || hit.Collider == null)
            {
                return;
            }

            if (Meet(hit.Collider, hit.Point))
            {
                return;
            }

            var advance = hit.Distance + PassOverStep;
            from += dir * advance;
            length -= advance;
        }
    }

    /// <summary>What meeting one collider does: true when the bullet is spent or stuck.</summary>
    private bool Meet(Collider collider, Vector3 point)
    {
        var other = collider.GameObject;
        if (IsSender(other))
        {
            return false;
        }

        var layer = other.Layer;
        if (layer == targetLayer)
        {
            var worldObject = other.GetComponent<CWorldObjectBase>();
            if (worldObject.IsAlive() && worldObject.parameters.health <= 0f)
            {
                return false;
            }

            other.SendMessage(CDamage.Message, new CDamage(damage, damageSender), SendMessageOptions.RequireReceiver);
            GameObject.Destroy(GameObject);
            stop = true;
            return true;
        }

        if (layer == wallLayer || layer == obstacleLayer)
        {
            Transform.Position = point;
            if (particles.IsAlive())
            {
                particles.Play();
            }

            Transform.LookAt(other.Transform.Position);
            stop = true;
            GameObject.Destroy(GameObject, StuckSeconds);
            return true;
        }

        return false;
    }

    /// <summary>The shooter and whatever hangs under it never stop its own bullet.</summary>
    private bool IsSender(GameObject other)
    {
        if (!damageSender.IsAlive())
        {
            return false;
        }

        for (var t = other.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject == damageSender)
            {
                return true;
            }
        }

        return false;
    }
}
