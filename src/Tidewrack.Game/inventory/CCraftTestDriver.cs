using System.Collections;
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Inventory;

/// <summary>For the crafting test scene: shows the player's known recipes and backpack in the scene's grids, puts a
/// hat on him, then at its time selects a recipe's cell and presses the craft button, as a player's taps would. It
/// can hold the picture still for a while, long enough for a screenshot at any frame rate.</summary>
public class CCraftTestDriver : Component
{
    public BIUIItemContainer? recipesGrid;
    public BIUIItemContainer? backpackGrid;
    public Button? craftButton;
    public int recipeId = 401;

    /// <summary>The hat he wears from the start; 0 for none.</summary>
    public int wornHatId;

    public float craftAt = 0.8f;

    /// <summary>Seconds after which game time stops so the picture holds; 0 never stops it.</summary>
    public float holdPictureAt;

    /// <summary>Real seconds the picture holds before the game goes on.</summary>
    public float holdPictureSeconds = 10f;

    private bool crafted;
    private bool held;

    private static CPlayerInventory? Inventory => CGameManager.HasManager ? CGameManager.manager!.playerInventory : null;

    protected override void OnStart()
    {
        var inventory = Inventory;
        if (!inventory.IsAlive())
        {
            return;
        }

        // The grids this scene shows are the containers' main views, as the inventory screen's would be.
        Show(inventory.inventoryRecepies, recipesGrid);
        Show(inventory.inventoryBackpack, backpackGrid);
        var database = CGameManager.manager!.objectsCollection;
        var hat = wornHatId > 0 && database.IsAlive() ? database.NewItem(wornHatId, 1) : null;
        if (hat != null && inventory.inventoryHat.IsAlive() && inventory.inventoryHat.Content is { Length: > 0 } worn)
        {
            worn[0].CopyValuesFrom(hat);
            inventory.ReloadClothes();
        }
    }

    private static void Show(BITemContainer? container, BIUIItemContainer? grid)
    {
        if (container.IsAlive() && grid.IsAlive())
        {
            container.uiContainer = grid;
            grid.LoadContainerContents();
        }
    }

    protected override void OnUpdate()
    {
        var now = Time.TimeSinceLevelLoad;
        if (!crafted && now >= craftAt)
        {
            crafted = true;
            Craft();
        }

        if (!held && holdPictureAt > 0f && now >= holdPictureAt)
        {
            held = true;
            Time.TimeScale = 0f;
            StartRoutine(GoOn());
        }
    }

    private void Craft()
    {
        var cells = recipesGrid.IsAlive() ? recipesGrid.cells ?? [] : [];
        var cell = Array.FindIndex(cells, c => c.IsAlive() && c.cellItem?.id == recipeId);
        if (cell < 0 || !craftButton.IsAlive())
        {
            Log.Error("Craft test: recipe " + recipeId.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is not among the known recipes shown, or there is no craft button.");
            return;
        }

        recipesGrid!.DeselectOther(cell);
        craftButton.onClick.Invoke();
    }

    private IEnumerator GoOn()
    {
        yield return new WaitRealSeconds(holdPictureSeconds);
        Time.TimeScale = 1f;
    }
}
