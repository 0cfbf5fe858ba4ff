/*
 * Plain data with no behaviour of its own: CQuestDataBase moves it between its lists and changes
 * its counters, script and completion time in place.
 */
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Quests;

/// <summary>A quest: a definition on the registry, and the same record while active or done.</summary>
public sealed class CQuest
{
    public int id;
    public string name = "";
    public string description = "";
    public EQuestType type;
    public bool rewardOnGo;
    public bool locationTied;
    public int markerToReveal;
    public int markerToReturn;
    /// <summary>
    /// Counts down: kills still to make, lowered by InformKillZombie and stopping at 0.
    /// </summary>
    public int killedCounter;
    public BIItem[] neededItems = Array.Empty<BIItem>();
    public CQuestBaseScript? questScript;
    public CQuestBaseScript? questScriptSpawnedObject;
    public CWorldObjectBase? objectToKill;
    public bool isRepeatable;
    public int hoursToRepeat = 24;
    public int repeated;
    public JsonDateTime dateTimeCompletion;
    public bool isAutoSaveNeeded;
    public int expirienceForCompletion;
}
