/*
 * Data only, no logic: CSavesManager.IsSlotDamaged parses a slot's player archive into this type
 * and counts the slot as damaged when that fails.
 */
using Tidewrack.Game.Core;
using Tidewrack.Game.Player;
using Tidewrack.Game.Quests;

namespace Tidewrack.Game.World;

/// <summary>The player record, entry "save" of "quick_Player.zip", shared by every island of a slot.</summary>
public sealed class CPLayerJSON
{
    /// <summary>
    /// Null until filled, like the arrays and lists below, so check before use.
    /// </summary>
    public CPlayerStatsParameters? playerStats;
    public BIItem[]? inventoryBackpack;
    public BIItem[]? inventoryHat;
    public BIItem[]? inventoryVest;
    public BIItem[]? inventoryQuickbar;
    public BIItem[]? inventoryRecepies;
    public BIItem[]? inventoryQuest;
    public BIItem[]? inventoryFuelStation;
    public BIItem[]? inventoryClothes;
    public List<CQuest>? questsActive;
    public List<CQuest>? questsDone;
    public List<int>? researchedIDs;
    public int playerSkin;
    public int daysSurvived;
    public int fuelCurrent;
    public int fuelPerHourBase;
    /// <summary>
    /// Starts as an object, so a new record has one without being filled.
    /// </summary>
    public JsonDateTime lastFuelTickTimeDate = new();
}
