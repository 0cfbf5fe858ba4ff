/*
 * Keeps the per-slot values that BITemContainer lays over the database prototype found by id when
 * it rebuilds its slots.
 */
namespace Tidewrack.Game.Core;

/// <summary>The compact saved row of a slot.</summary>
public sealed class BIITemShort
{
    public int id;
    public int count;
    /// <summary>
    /// Zero or less means the prototype's full durability, which is also the cap: 80 on a prototype
    /// of 50 gives 50.
    /// </summary>
    public float durability;
    public int repairsDone;

    public BIITemShort()
    {
    }

    public BIITemShort(int id, int count, float durability = 0f, int repairsDone = 0)
    {
        this.id = id;
        this.count = count;
        this.durability = durability;
        this.repairsDone = repairsDone;
    }

    public void CopyFrom(BIITemShort from)
    {
        id = from.id;
        count = from.count;
        durability = from.durability;
        repairsDone = from.repairsDone;
    }

    public void Zero()
    {
        id = 0;
        count = 0;
        durability = 0f;
        repairsDone = 0;
    }
}
