using Tidewrack.Engine;

namespace Tidewrack.Game.Core;

/// <summary>The payload of the "TakeDamage" message. Receivers may consume <see cref="damage"/>,
/// so later receivers of the same record see what is left.</summary>
public sealed class CDamage
{
    public GameObject? sender;
    public float damage;
    public EDamageType type;

    public CDamage(float damage, GameObject? sender)
        : this(damage, sender, EDamageType.normal)
    {
    }

    public CDamage(float damage)
        : this(damage, null, EDamageType.normal)
    {
    }

    public CDamage(float damage, GameObject? sender, EDamageType type)
    {
        this.damage = damage;
        this.sender = sender;
        this.type = type;
    }

    public const string Message = "TakeDamage";
}
