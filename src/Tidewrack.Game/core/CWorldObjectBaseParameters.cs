/*
 * Holds a world object's state as plain fields and can overwrite itself from another record.
 * CopyFrom assigns the scalar fields one by one, then hands the item rows to CopyRows, which
 * copies their contents into row objects this record owns. A field added here reaches a live
 * object only if CopyFrom assigns it too.
 */
using tornel;

namespace Tidewrack.Game.Core;

/// <summary>The generic saved record of a world object. Field order and names are the save format.</summary>
public sealed class CWorldObjectBaseParameters
{
    public bool destroyNeeded;
    public bool replaceNeeded;
    public float health;
    public int type;
    public int creatureType;
    public int creatureNoise;
    public BIITemShort[]? ItemsContentById;
    public float floatVarible02;
    public float floatVarible03;
    public int intVarible01;
    public int intVarible02;
    public int intVarible03;
    public string stringVarible01 = "";
    public string stringVarible02 = "";
    public float time;
    public bool boolVarible01;
    public bool boolVarible02;
    public bool armed;
    public string textNote = "";
    public string? debugString;
    public EPlayer_MovementType movementType;
    public EPlayer_AttackType currentAttackType;
    public EPlayer_WeaponType currentWeaponType;

    /// <summary>Copies a saved record into this live one; the creature kind and noise stay live.</summary>
    public void CopyFrom(CWorldObjectBaseParameters? from)
    {
        // A null record leaves the live values untouched, unlike a record with null rows, which
        // empties the live ones.
        if (from == null)
        {
            return;
        }

        destroyNeeded = from.destroyNeeded;
        replaceNeeded = from.replaceNeeded;
        health = from.health;
        type = from.type;
        floatVarible02 = from.floatVarible02;
        floatVarible03 = from.floatVarible03;
        intVarible01 = from.intVarible01;
        intVarible02 = from.intVarible02;
        intVarible03 = from.intVarible03;
        stringVarible01 = from.stringVarible01;
        stringVarible02 = from.stringVarible02;
        time = from.time;
        boolVarible01 = from.boolVarible01;
        boolVarible02 = from.boolVarible02;
        armed = from.armed;
        textNote = from.textNote;
        debugString = from.debugString;
        movementType = from.movementType;
        currentAttackType = from.currentAttackType;
        currentWeaponType = from.currentWeaponType;
        // Not a plain assignment: sharing the array would let changes to the live rows alter the
        // saved record.
        CopyRows(from.ItemsContentById);
    }

    private void CopyRows(BIITemShort[]? source)
    {
        if (source == null || source.Length == 0)
        {
            if (ItemsContentById != null)
            {
                // Rows are zeroed in place, so the array keeps its length and its row objects;
                // null rows are skipped.
                foreach (var row in ItemsContentById)
                {
                    row?.Zero();
                }
            }

            return;
        }

        // Only a missing or too short array is replaced: with 4 live rows and 6 in the source, a
        // new array of 6 is made. A longer one is kept, so its length never shrinks here.
        if (ItemsContentById == null || ItemsContentById.Length < source.Length)
        {
            ItemsContentById = new BIITemShort[source.Length];
            for (var i = 0; i < source.Length; i++)
            {
                ItemsContentById[i] = new BIITemShort();
            }
        }

        for (var i = 0; i < source.Length; i++)
        {
            // Rows are copied by value; a missing source row counts as empty.
            (ItemsContentById[i] ??= new BIITemShort()).CopyFrom(source[i] ?? new BIITemShort());
        }
    }
}
