using System.Collections;
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Services;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Player;

/// <summary>Death and respawn. At health 0 the player leaves about half of his backpack in a loot bag where he fell,
/// the death screen comes up, and 1.6 s later he is brought back with part of his health, food and water: on the home
/// island at his home point or the safe point, 5.7 s later on his feet; from any other island by a travel home.</summary>
public partial class CPlayerStats
{
    /// <summary>Done at the first death, with no flash or banner.</summary>
    public const int FirstDeathQuestId = 2;

    /// <summary>Once done, a death costs only 5 of each statistic.</summary>
    public const int GentleRespawnQuestId = 18;

    public const int RespawnLine = 30;
    public const int HomeIslandId = 0;
    public const float GentleRespawnLoss = 5f;
    public const float RespawnHealthLoss = 20f;
    public const float RespawnFoodShare = 0.5f;
    public const string NoLootBagMessage = "CPlayerStats: no loot bag template with a container; the backpack is left whole.";

    private static readonly WaitSeconds DeathScreenWait = new(1.3f);
    private static readonly WaitSeconds ShortDeathWait = new(0.3f);
    private static readonly WaitSeconds WakeUpWait = new(5f);
    private static readonly WaitSeconds CameraUpWait = new(0.1f);

    private bool GameOverSoundValid => SoundEventInstance_gameover != null && SoundEventInstance_gameover.IsValid();

    /// <summary>The death sequence; a second start while it runs does nothing.</summary>
    public IEnumerator Death()
    {
        if (death)
        {
            yield break;
        }

        eventDeath.Invoke();
        var hub = Hub;
        var cycle = hub != null && hub.dayNightCycle.IsAlive() ? hub.dayNightCycle : null;
        if (AnalyticsReporter.Instance.IsAlive())
        {
            AnalyticsReporter.Instance.ReportDeath(cycle?.currentDay ?? 0, parameters.foodCurrent, parameters.waterCurrent,
                cycle != null && cycle.IsNight());
        }

        death = true;
        if (GameOverSoundValid)
        {
            SoundEventInstance_gameover!.Start();
        }

        DropHalfOfLoot();
        ClosePanels(hub);
        if (cycle != null)
        {
            cycle.spottedEnemies = 0f;
            cycle.EnemyDespotted();
        }

        SetCameraLow(hub, true);
        var quests = hub?.questDataBase;
        if (quests.IsAlive() && !quests.IsQuestDone(FirstDeathQuestId))
        {
            quests.AddQuest(FirstDeathQuestId, false);
            quests.QuestComplete(FirstDeathQuestId, false);
        }

        // The screen comes up before the controller takes its locks: the screen's own tap lock then remembers the
        // living player's state and gives that back when it closes, not the dead one's.
        SetShown(hub?.uiDeathScreen, true);
        if (hub != null && hub.playerInteraction.IsAlive())
        {
            hub.playerInteraction.Death();
        }

        yield return DeathScreenWait;
        yield return ShortDeathWait;
        StartRoutine(DeadsPart2());
    }

    /// <summary>The respawn: at home after a pause, from another island by travelling home at once. A scene without
    /// an islands registry counts as the home island.</summary>
    public IEnumerator DeadsPart2()
    {
        var islands = Hub?.worldsManager;
        if (!islands.IsAlive() || islands.IsItAHomeWorld())
        {
            CGameLevelBase.PlaceAtHomeOrSafePoint(Hub);
            yield return ShortDeathWait;
            ApplyRespawnValues();
            yield return WakeUpWait;
            SetShown(Hub?.uiDeathScreen, false);
            yield return ShortDeathWait;
            SetCameraLow(Hub, false);
            yield return CameraUpWait;
            Say(RespawnLine);
            death = false;
            if (GameOverSoundValid)
            {
                SoundEventInstance_gameover!.Stop(SoundStopMode.AllowFadeOut);
            }

            yield break;
        }

        ApplyRespawnValues();
        SetShown(Hub?.uiDeathScreen, false);
        yield return WaitEndOfFrame.Instance;
        death = false;
        var menu = CMainMenu.Instance;
        if (menu.IsAlive())
        {
            // The level start on the home island places him, seeing this flag.
            menu.isPlayerWasDead = true;
            islands.ChangingWorld(HomeIslandId);
        }
        else
        {
            // No travel without a menu: he gets up where he fell, and the camera with him.
            SetCameraLow(Hub, false);
        }
    }

    /// <summary>Back to life: nearly whole once quest 18 is done, else 20 health short and half fed and watered.
    /// Hits while dead were ignored, so nothing is owed from before.</summary>
    private void ApplyRespawnValues()
    {
        var p = parameters;
        var quests = Hub?.questDataBase;
        if (quests.IsAlive() && quests.IsQuestDone(GentleRespawnQuestId))
        {
            p.healthCurrent = p.health - GentleRespawnLoss;
            p.foodCurrent = p.food - GentleRespawnLoss;
            p.waterCurrent = p.water - GentleRespawnLoss;
        }
        else
        {
            p.healthCurrent = p.health - RespawnHealthLoss;
            p.foodCurrent = p.food * RespawnFoodShare;
            p.waterCurrent = p.water * RespawnFoodShare;
        }

        incomingDamage = 0f;
        var interaction = Hub?.playerInteraction;
        if (interaction.IsAlive())
        {
            interaction.Ressurect();
        }
    }

    /// <summary>A new loot bag at the player takes each filled backpack slot with an even chance, whole: what the bag
    /// cannot hold stays in the slot, so nothing is lost. The quick bar and the clothes are never touched.</summary>
    public void DropHalfOfLoot()
    {
        var hub = Hub;
        if (!lootDropContainerPrefab.IsAlive())
        {
            Log.Error(NoLootBagMessage);
            return;
        }

        var made = GameObject.Instantiate(lootDropContainerPrefab, PlayerPosition(hub), Quaternion.Identity);
        lastLootContainer = made;
        var bag = made.GetComponent<BITemContainer>();
        if (bag == null)
        {
            Log.Error(NoLootBagMessage);
            return;
        }

        bag.noReload = true;
        var backpack = hub?.playerInventory is { } inventory && inventory.IsAlive() ? inventory.inventoryBackpack : null;
        if (!backpack.IsAlive())
        {
            return;
        }

        foreach (var slot in backpack.Content)
        {
            if (slot.id <= 0 || Rand.Range(0, 10) > 4)
            {
                continue;
            }

            var rest = bag.PutItem(new BIItem(slot));
            if (rest.count <= 0)
            {
                slot.Clear();
            }
            else
            {
                slot.count = rest.count;
            }
        }

        backpack.UpdateUI();
    }

    /// <summary>Brings the bag of the last death to where the player stands now (the death advert's reward).</summary>
    public void MoveDroppedLootToPlayerBack()
    {
        if (lastLootContainer.IsAlive())
        {
            lastLootContainer.Transform.Position = PlayerPosition(Hub);
        }
    }

    private Vector3 PlayerPosition(CGameManager? hub) => hub?.playerObjectTransform is { } player ? player.Position : Transform.Position;

    /// <summary>Every inventory panel closes and the buttons menu hides, as for a heavy hit.</summary>
    private static void ClosePanels(CGameManager? hub)
    {
        if (hub == null)
        {
            return;
        }

        if (hub.playerInventory.IsAlive())
        {
            hub.playerInventory.CloseAll();
        }

        SetShown(hub.uiButtonsMenu, false);
    }

    private static void SetCameraLow(CGameManager? hub, bool low)
    {
        if (hub != null && hub.playerCameraSF.IsAlive())
        {
            hub.playerCameraSF.isLow = low;
        }
    }

    private static void SetShown(GameObject? panel, bool shown)
    {
        if (panel.IsAlive())
        {
            panel.SetActive(shown);
        }
    }
}
