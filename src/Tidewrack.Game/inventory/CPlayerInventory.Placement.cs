using System.Globalization;
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Crafting;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Inventory;

/// <summary>Build mode: the placement menu with its building page (known building recipes) and its placing page
/// (building items of the backpack), the build camera, the preview on the marker, and the build button, which
/// builds from a recipe out of backpack ingredients or places a finished building item.</summary>
public partial class CPlayerInventory
{
    /// <summary>Interface text "I can't build here.".</summary>
    public const int CannotBuildHereTextId = 20;

    /// <summary>Interface text "I don't have enough materials.".</summary>
    public const int NotEnoughMaterialsTextId = 22;

    /// <summary>Experience for every structure built from a recipe.</summary>
    public const int BuildExperience = 20;

    /// <summary>Structures whose building saves the game at once.</summary>
    public int[] savingBuildingIds = [301, 305, 306, 311, 312, 313, 315, 316, 317, 318, 320];

    /// <summary>The build button of the play screen, and using a building item: opens the placement menu, or
    /// closes it when it is open.</summary>
    public virtual void OpenPlacement()
    {
        HideShopAndPets();
        HideTabBar();
        Hide(uiClothes);
        SetAttackLock(true);
        LockTapsNow(false);
        Hide(uiInventoryCraft);
        Hide(uiCraft);
        Hide(uiLearn);
        Hide(uiInventory);
        Hide(uiInventoryContainer);
        Hide(uiInventoryUIObject);
        Hide(uiMap);
        Hide(uiQuests);
        if (uiPlacement.IsAlive() && uiPlacement.ActiveInHierarchy)
        {
            SetAttackLock(false);
            HidePlacement();
            SwitchToBuilderMode(false);
            LockActionsNow(false);
        }
        else
        {
            Show(uiPlacement);
            SwitchToBuilderMode(true);
            RebuildBuildPreview(uiBuildingInventoryBackpackUI);
            Show(buildingMarkerObject);
        }

        Reload(uiPlacementRecepies);
        Reload(uiBuildingInventoryBackpackUI);
        Show(uiBuilding);
        Hide(uiPlacing);
    }

    /// <summary>In build mode the build camera shows the world where the player camera stood, the sticks go, and
    /// every structure tints itself by its health.</summary>
    public void SwitchToBuilderMode(bool enter)
    {
        var hub = PanelsHub;
        var playerCamera = hub?.playerCamera;
        var buildCamera = hub?.playerCameraBuild;
        var grading = playerCamera.IsAlive() ? playerCamera.GetComponent<ColorCorrectionCurvesEffect>() : null;
        if (grading != null)
        {
            grading.Enabled = enter;
        }

        if (enter)
        {
            // Without a build camera the player camera keeps showing the world.
            if (buildCamera.IsAlive())
            {
                if (playerCamera.IsAlive())
                {
                    buildCamera.Transform.Position = playerCamera.Transform.Position;
                }

                buildCamera.GameObject.SetActive(true);
                Hide(playerCamera.IsAlive() ? playerCamera.GameObject : null);
            }

            Hide(uiJoystick);
            Hide(uiJoystick2);
        }
        else
        {
            Hide(buildCamera.IsAlive() ? buildCamera.GameObject : null);
            Show(playerCamera.IsAlive() ? playerCamera.GameObject : null);
            Show(uiJoystick);
            Show(uiJoystick2);
        }

        foreach (var structure in GameObject.FindGameObjectsWithTag(BuildableItemTag))
        {
            var buildable = structure.GetComponent<CBuildableItem>();
            if (buildable.IsAlive())
            {
                buildable.InBuilderMode(enter);
            }
        }
    }

    /// <summary>The page of known building recipes.</summary>
    public void SwitchToBuildingInPlacementMenu()
    {
        Show(uiBuilding);
        Hide(uiPlacing);
        RefreshForPreview(uiBuildingInventoryBackpackUI);
    }

    /// <summary>The page of building items in the backpack; using a building item opens it.</summary>
    public virtual void SwitchToPlacingInPlacementMenu()
    {
        LockTapsNow(false);
        Hide(uiBuilding);
        Show(uiPlacing);
        var recipes = uiPlacementRecepies;
        if (recipes.IsAlive())
        {
            recipes.LoadContainerContents();
            recipes.DeselectOther(0);
            if (recipes.itemContainer.IsAlive())
            {
                recipes.itemContainer.UpdateUI();
            }
        }

        RefreshForPreview(uiBuildingInventoryBackpackUI);
    }

    private void RefreshForPreview(BIUIItemContainer? grid)
    {
        if (!grid.IsAlive())
        {
            return;
        }

        grid.LoadContainerContents();
        if (grid.itemContainer.IsAlive())
        {
            grid.itemContainer.UpdateUI();
        }

        RebuildBuildPreview(grid);
    }

    private static void Reload(BIUIItemContainer? grid)
    {
        if (grid.IsAlive())
        {
            grid.LoadContainerContents();
        }
    }

    /// <summary>The preview of the grid's selected building on the marker, with its collision checker tied to the
    /// marker; a recipe the player holds none of shows none.</summary>
    protected virtual void RebuildBuildPreview(BIUIItemContainer? grid)
    {
        if (!buildingMarkerObject.IsAlive() || !grid.IsAlive())
        {
            return;
        }

        var item = SelectedSlotOf(grid);
        if (item == null || !item.buildingRepresentationPrefab.IsAlive())
        {
            return;
        }

        if (ReferenceEquals(grid, uiPlacementRecepies) && item.count < 1)
        {
            return;
        }

        if (MarkerPose is not { } pose)
        {
            return;
        }

        foreach (var child in pose.Children.ToArray())
        {
            // Off at once, so the old preview's trigger tells the marker nothing more before it is gone.
            child.GameObject.SetActive(false);
            child.SetParent(null);
            GameObject.Destroy(child.GameObject);
        }

        var preview = GameObject.Instantiate(item.buildingRepresentationPrefab, pose);
        var checker = preview.GetComponent<CBuildModeCollisionsChecker>();
        if (checker.IsAlive())
        {
            checker.buildMarker = buildingMarkerObject.GetComponent<CDraggableBuildMarker>();
            checker.Init();
        }
    }

    /// <summary>Where buildings go: the marker's content, else the marker itself; none without a marker.</summary>
    private Transform? MarkerPose =>
        buildingMarker.IsAlive() && buildingMarker.contentTransform != null ? buildingMarker.contentTransform
        : buildingMarkerObject.IsAlive() ? buildingMarkerObject.Transform : null;

    private static BIItem? SelectedSlotOf(BIUIItemContainer grid)
    {
        var slots = grid.itemContainer.IsAlive() ? grid.itemContainer.Content : null;
        var index = grid.currentSelectionAlt;
        return slots != null && index >= 0 && index < slots.Length ? slots[index] : null;
    }

    /// <summary>The marker's "check": builds the selected recipe's structure at the marker out of the backpack,
    /// or places the selected building item when the recipe page is not shown.</summary>
    public virtual void CraftAndPlaceObjectFromInventoryToWorld()
    {
        if (MarkerPose == null)
        {
            return;
        }

        var recipes = uiPlacementRecepies;
        if (!recipes.IsAlive() || !recipes.GameObject.ActiveInHierarchy)
        {
            PlaceObjectFromInventoryToWorld();
            return;
        }

        var slots = inventoryRecepies.IsAlive() ? inventoryRecepies.Content : null;
        var index = recipes.currentSelectionAlt;
        if (slots == null || index < 0 || index >= slots.Length)
        {
            return;
        }

        var recipe = slots[index];
        if (recipe.itemType is not (EBIItemType.Building or EBIItemType.Recipe or EBIItemType.AutoRecipe) ||
            recipe.craftingIngridients is not { Length: > 0 } ingredients)
        {
            return;
        }

        var database = Database;
        if (!database.IsAlive() || !inventoryBackpack.IsAlive() || !KnowsIngredients(database, recipe, ingredients))
        {
            return;
        }

        var all = ingredients.All(i => inventoryBackpack.CheckIfHasItem(Query(database.GetItemById(i.id)!, i.count)));
        var creative = CMainMenu.Instance.IsAlive() && CMainMenu.Instance.isCreativeEnabled;
        if (!all && !creative)
        {
            SayAndRefresh(NotEnoughMaterialsTextId);
            return;
        }

        var product = database.GetItemById(recipe.idCraft);
        var template = product?.craftRepresentationPrefab;
        if (product == null || !template.IsAlive())
        {
            Log.Error("Build: recipe " + recipe.id.ToString(CultureInfo.InvariantCulture) + " makes " +
                      recipe.idCraft.ToString(CultureInfo.InvariantCulture) + ", which the game has no " +
                      (product == null ? "item" : "placed template") + " for; nothing is built.");
            return;
        }

        product.count = 1;
        var productId = product.id;
        var site = template.GetComponent<CWorldObjectBase>();
        var unsaved = false;
        if (site != null)
        {
            if (!site.CheckIfCanBuildOnThisSurface(SurfaceUnderMarker()))
            {
                SayAndRefresh(CannotBuildHereTextId);
                return;
            }

            unsaved = site.noNeedToSaveOnMap;
        }

        if (buildingMarker.IsAlive() && buildingMarker.isBlocked)
        {
            SayAndRefresh(CannotBuildHereTextId);
            return;
        }

        if (!Build(template, unsaved))
        {
            return;
        }

        AfterPlacing(productId, SoundEventInstance_pl_build);
        foreach (var ingredient in ingredients)
        {
            var query = Query(database.GetItemById(ingredient.id)!, ingredient.count);
            query.count = Math.Min(query.count, inventoryBackpack.CountItems(query));
            if (query.count > 0)
            {
                inventoryBackpack.TakeItem(query, 0);
            }
        }

        if (buildingMarker.IsAlive())
        {
            buildingMarker.BuildIsBlocked(true);
        }

        GiveBuildExperience();
        if (Array.IndexOf(savingBuildingIds ?? [], productId) >= 0 && PanelsHub?.world is { } world && world.IsAlive())
        {
            world.SaveGame();
        }

        RefreshRecipes();
    }

    /// <summary>Places the selected building item of the backpack's placing page: the ground must allow it, but a
    /// spot the marker counts as taken does not stop it. No experience, and no save.</summary>
    public void PlaceObjectFromInventoryToWorld()
    {
        var grid = uiBuildingInventoryBackpackUI;
        var backpack = inventoryBackpack;
        if (!grid.IsAlive() || !backpack.IsAlive() || MarkerPose == null)
        {
            return;
        }

        var slots = backpack.Content;
        if (slots == null || grid.currentSelectionAlt < 0 || grid.currentSelectionAlt >= slots.Length)
        {
            return;
        }

        var item = slots[grid.currentSelectionAlt];
        if (item.count <= 0 || item.itemType != EBIItemType.Building)
        {
            return;
        }

        var template = item.craftRepresentationPrefab;
        if (!template.IsAlive())
        {
            Log.Error("Place: building item " + item.id.ToString(CultureInfo.InvariantCulture) + " has no placed template; it stays in the backpack.");
            return;
        }

        var site = template.GetComponent<CWorldObjectBase>();
        if (site == null || !site.CheckIfCanBuildOnThisSurface(SurfaceUnderMarker()) || !Build(template, unsaved: false))
        {
            return;
        }

        var id = item.id;
        backpack.TakeItem(new BIItem { id = id, count = 1 }, 0);
        if (grid.itemContainer.IsAlive())
        {
            grid.itemContainer.UpdateUI();
        }

        LockActionsNow(false);
        AfterPlacing(id, SoundEventInstance_pl_craft);
    }

    /// <summary>Every ingredient names an item the game has; a recipe that names another is bad data.</summary>
    private static bool KnowsIngredients(BIItemCollection database, BIItem recipe, BIItemIngridient[] ingredients)
    {
        foreach (var ingredient in ingredients)
        {
            if (ingredient == null || database.GetItemById(ingredient.id) == null)
            {
                Log.Error("Build: recipe " + recipe.id.ToString(CultureInfo.InvariantCulture) + " needs item " +
                          (ingredient?.id ?? 0).ToString(CultureInfo.InvariantCulture) + ", which the game lacks; nothing is built.");
                return false;
            }
        }

        return true;
    }

    /// <summary>The prototype as the query of a count (prototypes serve as query records).</summary>
    private static BIItem Query(BIItem prototype, int count)
    {
        prototype.count = count;
        return prototype;
    }

    private float SurfaceUnderMarker()
    {
        var world = PanelsHub?.world;
        return world.IsAlive() && MarkerPose is { } pose ? world.GetSurfaceColorAt(pose.Position) : -1f;
    }

    /// <summary>The structure at the marker: registered in the world with the marker's pose, or, for one that keeps
    /// no map record, a plain copy standing upright at the marker. False, logged, when the world cannot make it.</summary>
    private bool Build(GameObject template, bool unsaved)
    {
        if (MarkerPose is not { } pose)
        {
            return false;
        }

        if (unsaved)
        {
            var copy = GameObject.Instantiate(template);
            copy.Transform.Position = pose.Position;
            return true;
        }

        var world = PanelsHub?.world;
        if (!world.IsAlive() || !world.TemplatesByName().TryGetValue(template.Name, out var entry) || !ReferenceEquals(entry.prefab, template))
        {
            Log.Error("Build: the island keeps no pool for '" + template.Name + "'; nothing is placed.");
            return false;
        }

        world.CreateObject(template, pose, true);
        return true;
    }

    private void AfterPlacing(int id, SoundInstance? sound)
    {
        var hub = PanelsHub;
        if (hub?.world is { } world && world.IsAlive())
        {
            world.UpdateNavigation();
        }

        var quests = questsDataBase.IsAlive() ? questsDataBase : hub?.questDataBase;
        if (quests.IsAlive())
        {
            quests.InformItemPlaced(id);
        }

        Play(sound);
    }

    private void GiveBuildExperience()
    {
        var hub = PanelsHub;
        if (hub?.playerStats is { } stats && stats.IsAlive())
        {
            stats.AddExperience(BuildExperience);
        }

        if (hub != null && hub.playerObject.IsAlive())
        {
            var text = "+ " + BuildExperience.ToString(CultureInfo.InvariantCulture) + " " + PanelsText(ExperienceTextId);
            FloatingTextController.CreateFloatingText(text, hub.playerObject.Transform, Vector3.Zero, hub.colorExperienceRecieved);
        }
    }

    /// <summary>The player says why he cannot build, and the recipe page shows the selection again.</summary>
    private void SayAndRefresh(int textId)
    {
        var speech = PanelsHub?.speechPlayer;
        if (speech.IsAlive())
        {
            speech.ShowText(PanelsText(textId), false);
        }

        RefreshRecipes();
    }

    private void RefreshRecipes()
    {
        if (uiPlacementRecepies.IsAlive())
        {
            uiPlacementRecepies.SelectionInfoUpdate();
        }

        if (inventoryRecepies.IsAlive())
        {
            inventoryRecepies.UpdateUI();
        }
    }
}
