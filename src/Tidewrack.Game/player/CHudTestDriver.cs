using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Generation;
using Tidewrack.Game.Inventory;

namespace Tidewrack.Game.Player;

/// <summary>For the HUD test scene: once the island stands, the player is put beside one of the camp's comment
/// objects and the screen is set up for one picture, chosen by the stored setting "HudTestShot": "hud" (the food
/// button pressed again and again so it shows its number, a small hit every half second so the red overlay
/// flashes), "stats" (the statistics page open), "lootbag" (a loot bag dropped beside him with half of his
/// backpack, its panel open as soon as it is his nearest container, the bar emptying) or "death" (he dies there,
/// and a moment later game time stops so the death screen over him and his bag holds for the picture).</summary>
public class CHudTestDriver : Component
{
    public const string ShotKey = "HudTestShot";

    /// <summary>Seeds the game's random draws before the island is made, so every run shows the same island; 0 leaves
    /// them unseeded.</summary>
    public int seed;

    public IslandPreviewStarter? preview;
    public CLoadStatsOnButton? statButton;
    public float pressEvery = 1.2f;
    public float hitEvery = 0.5f;
    public float hitDamage = 1f;
    public string standBeside = "Sign";
    public Vector3 besideOffset = new(-1.5f, 0.05f, 1f);
    public Vector3 bagOffset = new(1.2f, 0f, -1.2f);

    /// <summary>Game seconds from the death to the stop of game time.</summary>
    public float holdDeathAfter = 1.2f;

    /// <summary>The container panel of this scene and its grid (the player's screen has none of its own yet).</summary>
    public GameObject? containerPanel;
    public BIUIItemContainer? containerGrid;

    [NotCopied] private string shot = "";
    [NotCopied] private bool staged;
    [NotCopied] private float nextPress;
    [NotCopied] private float nextHit;
    [NotCopied] private BITemContainer? bag;
    [NotCopied] private bool bagOpened;
    [NotCopied] private float diedAt = -1f;

    private static CGameManager? Hub => CGameManager.HasManager ? CGameManager.manager : null;

    protected override void OnCreate()
    {
        if (seed != 0)
        {
            Rand.Seed(seed);
        }
    }

    protected override void OnUpdate()
    {
        if (!staged)
        {
            if (preview.IsAlive() && preview.done)
            {
                Stage();
            }

            return;
        }

        var now = Time.TimeSinceLevelLoad;
        if (shot == "hud")
        {
            if (now >= nextPress && statButton.IsAlive())
            {
                nextPress = now + pressEvery;
                statButton.Show();
            }

            if (now >= nextHit && Hub?.playerStats is { } stats && stats.IsAlive())
            {
                nextHit = now + hitEvery;
                stats.TakeDamage(new CDamage(hitDamage, null));
            }
        }
        else if (shot == "lootbag" && !bagOpened)
        {
            OpenBagWhenNearest();
        }
        else if (diedAt >= 0f && now >= diedAt + holdDeathAfter)
        {
            diedAt = -1f;
            Time.TimeScale = 0f;
        }
    }

    protected override void OnDestroy() => Time.TimeScale = 1f;

    private void Stage()
    {
        staged = true;
        shot = Settings.GetString(ShotKey, "hud");
        var hub = Hub;
        var player = hub?.playerObject;
        var beside = GameObject.Find(standBeside);
        if (player.IsAlive() && beside.IsAlive())
        {
            player.Transform.Position = beside.Transform.Position + besideOffset;
        }

        if (shot == "stats" && hub?.playerInventory is { } inventory && inventory.IsAlive() && inventory.uiStats.IsAlive())
        {
            inventory.uiStats.SetActive(true);
        }
        else if (shot == "lootbag")
        {
            DropBag();
        }
        else if (shot == "death" && hub?.playerStats is { } stats && stats.IsAlive())
        {
            stats.parameters.healthCurrent = 0f;
            diedAt = Time.TimeSinceLevelLoad;
        }
    }

    /// <summary>Every other filled backpack slot goes whole into a new bag, as a death would leave it.</summary>
    private void DropBag()
    {
        var hub = Hub;
        var stats = hub?.playerStats;
        var inventory = hub?.playerInventory;
        if (!stats.IsAlive() || !stats.lootDropContainerPrefab.IsAlive() || !inventory.IsAlive() || !inventory.inventoryBackpack.IsAlive())
        {
            Log.Error("HUD test: no loot bag template or backpack to drop from.");
            return;
        }

        var at = hub!.playerObject.IsAlive() ? hub.playerObject.Transform.Position + bagOffset : bagOffset;
        var made = GameObject.Instantiate(stats.lootDropContainerPrefab, at, Quaternion.Identity);
        bag = made.GetComponent<BITemContainer>();
        stats.lastLootContainer = made;
        if (!bag.IsAlive())
        {
            return;
        }

        bag.noReload = true;
        var slots = inventory.inventoryBackpack.Content;
        var filled = 0;
        for (var i = 0; i < slots.Length; i++)
        {
            if (slots[i].id <= 0 || filled++ % 2 == 1)
            {
                continue;
            }

            var item = new BIItem(slots[i]);
            var rest = bag.PutItem(item);
            if (rest == null || rest.count <= 0)
            {
                slots[i].Clear();
            }
        }

        inventory.inventoryBackpack.UpdateUI();
        if (containerPanel.IsAlive())
        {
            inventory.uiInventoryContainer = containerPanel;
            inventory.biUIInventoryContainer = containerGrid;
        }
    }

    /// <summary>What opening the nearest container does to its view: the panel's grid shows the bag.</summary>
    private void OpenBagWhenNearest()
    {
        var inventory = Hub?.playerInventory;
        if (!bag.IsAlive() || !inventory.IsAlive() || !ReferenceEquals(inventory.nearestContainer, bag) || !containerGrid.IsAlive() || !containerPanel.IsAlive())
        {
            return;
        }

        // The panel first: a grid makes its cells at its first enable, and would make them twice.
        bagOpened = true;
        containerPanel.SetActive(true);
        bag.uiContainer = containerGrid;
        containerGrid.itemContainer = bag;
        containerGrid.RecreateCells();
        containerGrid.LoadContainerContents();
    }
}
