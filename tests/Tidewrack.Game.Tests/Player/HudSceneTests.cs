/*
 * Loads the real scenes and templates and checks that their objects are wired as the player code
 * needs them: HUD buttons, statistics page, skins, footstep rows, camp comments and loot bag.
 * Tests that need a running game load a scene and step a frame, so that CGameManager.manager leads
 * to the player; others read a template directly or instantiate it in the empty scene. Buttons are
 * pressed by invoking their OnClick, which also proves that the scene data connects them. Several
 * tests end by asserting that no error was logged.
 */
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Engine.Tests;
using Tidewrack.Game.Core;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Player;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Tests.Player;

/// <summary>What the shipped scenes and templates give the HUD, the skins, the footsteps, the camp's comments and
/// the loot bag.</summary>
public sealed class HudSceneTests : EngineTest
{
    public HudSceneTests()
    {
        Settings.SetString("Language", "EN");
        SceneLoader.Install(Engine, GameAssembly.Assembly);
    }

    private void LoadGameScene()
    {
        // Stored before the load, because the skin test expects the scene to dress the player from
        // this setting.
        Settings.SetInt("PlayerSkin", 2);
        Assert.True(Engine.Scenes.LoadNow("MainIslandScene"));
        Host.Step();
    }

    private static CGameManager Hub => CGameManager.manager!;

    /// <summary>
    /// Maps a sprite to its picture in the data folder by name, so that the tests can check that
    /// the file exists.
    /// </summary>
    private string SpriteFile(Sprite? sprite) => Path.Combine(DataPath, "sprites", sprite!.Name + ".png");

    /// <summary>Every caption under the object names a row the table has in English, Russian and Chinese.</summary>
    internal static void AssertCaptionsInThreeLanguages(GameObject root)
    {
        // Inactive objects are included because pages and dialogs may be hidden. The check for at
        // least one row matters: the loop would pass on an object without captions.
        var rows = root.GetComponentsInChildren<CTranslationRow>(includeInactive: true);
        Assert.NotEmpty(rows);
        foreach (var row in rows)
        {
            var texts = row.GetComponent<TextAutoTranslate>()!.translations;
            Assert.True(texts.Length == 3 && texts.All(t => t.text.Length > 0), $"'{row.GameObject.Name}' has text {row.id} in {texts.Length} languages");
        }
    }

    [Fact]
    public void The_players_HUD_has_its_statistic_buttons_context_icons_statistics_page_and_overlay()
    {
        LoadGameScene();
        var player = Hub.playerObject!;
        var inventory = Hub.playerInventory!;

        var buttons = player.GetComponentsInChildren<CLoadStatsOnButton>(includeInactive: true);
        // Compares the order as well as the kinds, so the buttons must follow each other in the
        // hierarchy as listed.
        Assert.Equal(
            [ELoadStatsOnButtonType.health, ELoadStatsOnButtonType.food, ELoadStatsOnButtonType.water, ELoadStatsOnButtonType.clock],
            buttons.Select(b => b.type));
        Assert.All(buttons, b => Assert.True(File.Exists(SpriteFile(b.imageObject!.GetComponent<Image>()!.Sprite))));

        var context = inventory.pickButton!;
        Assert.Same(context.GameObject, inventory.uiPickButton);
        var icons = new[] { context.handSprite, context.useSprite, context.openSprite, context.speakSprite, context.lookSprite };
        // Five different names mean that no two actions share an icon.
        Assert.Equal(5, icons.Select(s => s!.Name).Distinct().Count());
        Assert.All(icons, s => Assert.True(File.Exists(SpriteFile(s)), s!.Name));

        var page = inventory.uiStats!;
        Assert.False(page.ActiveSelf);
        Assert.NotNull(page.GetComponent<CPlayerCharacteristicsUI>());
        Assert.NotNull(page.GetComponent<CLockPlayerInteraction>());
        Assert.Equal("DamageOverlay", Hub.playerStats!.damageIndication!.GameObject.Name);

        // The statistics button opens the page; its close button shuts it again.
        player.Transform.Find("PlayerHud/StatsButton")!.GameObject.GetComponent<Button>()!.OnClick.Invoke();
        // Gives the opened page some frames to fill in its texts and take its lock before they are
        // read.
        Host.StepSeconds(0.3f);
        Assert.True(page.ActiveSelf);
        Assert.True(Hub.playerInteraction!.mouseLockRaycast);
        Assert.Equal("1000", page.GetComponent<CPlayerCharacteristicsUI>()!.textExperienceToLvlUp!.Value);
        AssertCaptionsInThreeLanguages(page);
        page.Transform.Find("Panel/Close")!.GameObject.GetComponent<Button>()!.OnClick.Invoke();
        Assert.False(page.ActiveSelf);

        // The inventory screen's stats tab opens the same page, with the player held.
        player.Transform.Find("Interface/Screen/TabBar/TabStats")!.GameObject.GetComponent<Button>()!.OnClick.Invoke();
        // The page was closed just above, so it can only be open again through the tab.
        Assert.True(page.ActiveSelf);
        Assert.True(Hub.playerInteraction.actionsLock);
        Assert.Empty(LogCapture.Errors);
    }

    [Fact]
    public void The_game_scenes_skin_selector_dresses_the_player_in_the_stored_skin()
    {
        LoadGameScene();
        var selector = Hub.playerSkinSelector!;

        // The stored skin has index 2, so fewer than three skins would make the lookups below
        // fail.
        Assert.True(selector.skins.Length >= 3);
        Assert.All(selector.skins, s => Assert.True(s.skin!.Width > 1 && File.Exists(SpriteFile(s.icon)), s.skin.Name));
        Assert.True(File.Exists(SpriteFile(selector.defaultSprite)));
        // The selector must hold the renderer of the player's own model; with another one the
        // texture would change and the player would not.
        Assert.Same(Hub.playerObject!.Transform.Find("Model")!.GameObject.GetComponent<FigureRenderer>(), selector.playerMeshRenderer);
        Assert.Same(selector.skins[2].skin, selector.playerMeshRenderer!.Material.MainTexture);
        Assert.Same(selector.skins[2].skin, Hub.playerStats!.playerTexture);

        // A loaded player file brings its own skin.
        CWorld.ApplyPlayerRecord(new CPLayerJSON { playerSkin = 1 }, full: true);
        // The record's skin 1 wins over the stored 2 and is written back to both the setting and
        // the selector's counter, so the next load agrees with it.
        Assert.Equal((1, 1), (Settings.GetInt("PlayerSkin", -1), selector.skinCounter));
        Assert.Same(selector.skins[1].skin, selector.playerMeshRenderer.Material.MainTexture);
    }

    [Fact]
    public void The_menus_arrows_choose_a_skin_and_starting_a_game_stores_it()
    {
        Assert.True(Engine.Scenes.LoadNow("MainMenu"));
        Host.Step();
        var selector = CMainMenu.Instance!.skinSelector!;
        // Reached through its parent's transform because the dialog may still be hidden; it is
        // then opened by hand.
        var dialog = GameObject.Find("/MenuCanvas")!.Transform.Find("NewGameDialog")!.GameObject;
        dialog.SetActive(true);
        var (left, right) = (dialog.Transform.Find("SkinLeft")!.GameObject, dialog.Transform.Find("SkinRight")!.GameObject);
        // The choice begins at the first skin, so there is nothing to the left and that arrow is
        // hidden.
        Assert.Equal((false, true), (left.ActiveSelf, right.ActiveSelf));

        right.GetComponent<Button>()!.OnClick.Invoke();
        right.GetComponent<Button>()!.OnClick.Invoke();
        // Two presses lead from skin 0 to skin 2, the last one, where the right arrow disappears.
        Assert.Equal((true, false), (left.ActiveSelf, right.ActiveSelf));
        Assert.Equal("skin_2", selector.playerMeshRenderer!.Material.MainTexture!.Name);
        // The preview figure must wear the same skin as the renderer held by the selector.
        Assert.Equal("skin_2", GameObject.Find("/SkinPreview")!.GetComponent<FigureRenderer>()!.Material.MainTexture!.Name);
        AssertCaptionsInThreeLanguages(dialog);

        GameObject.Find("/MenuCanvas/NewGameDialog/Start")!.GetComponent<Button>()!.OnClick.Invoke();
        // The fallback of -1 shows that the start button really wrote the choice.
        Assert.Equal(2, Settings.GetInt("PlayerSkin", -1));
        Assert.Empty(LogCapture.Errors);
    }

    [Fact]
    public void The_player_steps_on_every_ground_of_the_home_island_and_raises_dust_on_sand()
    {
        var footsteps = Templates.Get("Player")!.GetComponent<ZPlayerFootsteps>()!;
        // The grounds are the colours of the island's surface materials plus 0.5, the type that
        // steps fall back to on water and off the map. Distinct keeps it from counting twice if a
        // material has it too.
        var grounds = Templates.Get("HomeIslandWorld")!.GetComponent<CWorld>()!.surfaceMaterials!.Select(m => m.materialColor).Append(0.5f).Distinct();

        // Both lists are sorted and compared whole, so a ground without a row, a row without a
        // ground and a doubled row all fail.
        Assert.Equal(grounds.Order(), footsteps.surfaceSounds.Select(r => r.surface).Order());
        Assert.All(footsteps.surfaceSounds, r => Assert.True(SoundSystem.Current.HasEvent(r.SoundEvent_footstep_sound), r.SoundEvent_footstep_sound));
        var dusty = Assert.Single(footsteps.surfaceSounds, r => r.particles != null);
        Assert.Equal(0.75f, dusty.surface);
        Assert.NotNull(dusty.particles!.GetComponent<ParticleEmitter>());
    }

    [Fact]
    public void The_camp_has_objects_the_player_comments_on_in_three_languages()
    {
        Assert.True(Engine.Scenes.LoadNow("Empty"));
        // Placed alone in the empty scene, so the comments and captions found belong to the camp
        // itself.
        var camp = GameObject.Instantiate(Templates.Get("MonumentCamp")!);
        Host.Step();

        var comments = camp.GetComponentsInChildren<CClickPlayerComment>();
        Assert.InRange(comments.Count, 2, 3);
        Assert.All(comments, c =>
        {
            // A tap needs both the "Clickable" layer and a collider to find the object, and the
            // message must not be blank.
            Assert.Equal("Clickable", Layers.LayerToName(c.GameObject.Layer));
            Assert.NotNull(c.GetComponent<Collider>());
            Assert.False(string.IsNullOrWhiteSpace(c.message));
        });
        AssertCaptionsInThreeLanguages(camp);
    }

    [Fact]
    public void The_players_loot_bag_takes_a_full_backpack_and_no_swing_can_reach_it()
    {
        Assert.True(Engine.Scenes.LoadNow("Empty"));
        // Taken from the player's own stats and not by name, so the test covers the bag that a
        // death really drops.
        var template = Templates.Get("Player")!.GetComponent<CPlayerStats>()!.lootDropContainerPrefab!;
        var backpack = Templates.Get("PlayerContainers")!.Transform.Find("Backpack")!.GameObject.GetComponent<BITemContainer>()!;
        var bag = GameObject.Instantiate(template, new Vector3(3f, 0f, 3f), Quaternion.Identity);
        Host.Step();

        var drop = bag.GetComponent<CPlayerDropContainer>()!;
        var slots = bag.GetComponent<BITemContainer>()!;
        Assert.Equal((15f, true, true), (drop.deactivateTimer, drop.showContainerProgressBar, slots.noReload));
        // Stacking cannot be relied on, so the bag needs at least as many slots as the backpack.
        Assert.True(slots.Content.Length >= backpack.DefaultContentIDs.Length);
        Assert.Contains(bag.GetComponents<Collider>(), c => c.IsTrigger);
        Assert.NotEmpty(bag.GetComponentsInChildren<MeshRenderer>());

        // A death puts every dropped slot whole: a backpack of unstackable, different items leaves no rest.
        for (var id = 1; id <= backpack.DefaultContentIDs.Length; id++)
        {
            // Each item has its own id and a stack limit of 1, so none can share a slot and every
            // call needs a free one. Either null or a count of 0 means that the whole item was
            // stored.
            var rest = slots.PutItem(new BIItem { id = id, count = 1, stackMaxSize = 1 });
            Assert.True(rest == null || rest.count == 0, $"item {id} found no slot");
        }

        Assert.DoesNotContain(bag.GetComponentsInChildren<Collider>(), c => Layers.LayerToName(c.GameObject.Layer) == "Attackable");
        // Asks the physics world as well as the layers of the bag's own colliders: nothing within
        // 2 units may answer to the mask for attackable things.
        Assert.Empty(Physics.OverlapSphere(bag.Transform.Position, 2f, Layers.GetMask("Attackable")));
    }

    [Fact]
    public void The_HUD_test_scene_drops_a_bag_beside_the_player_and_opens_it_with_its_bar()
    {
        // Has to be stored before the scene is loaded, as it tells the test scene which situation
        // to stage.
        Settings.SetString("HudTestShot", "lootbag");
        Assert.True(Engine.Scenes.LoadNow("HudTest"));
        var panel = GameObject.Find("/ContainerCanvas")!.Transform.Find("ContainerPanel")!.GameObject;

        // The scene plays by itself up to the opening; 900 frames bound the wait, and the message
        // names the failure if it runs out.
        Assert.True(Host.StepUntil(() => panel.ActiveSelf, 900), "the bag was never opened");
        Host.StepSeconds(0.5f);

        var bag = Hub.playerStats!.lastLootContainer!.GetComponent<BITemContainer>()!;
        // The open panel must belong to the bag dropped last, not to some other container near the
        // player.
        Assert.Same(bag, Hub.playerInventory!.nearestContainer);
        Assert.Contains(bag.Content, s => s.id != 0);
        var bar = panel.Transform.Find("Bar")!.GameObject.GetComponent<CProgressBar>()!;
        Assert.True(bar.GameObject.ActiveSelf);
        // The bar has only just begun to run down: half a second of a 15-second timer is about 3
        // of 100, well inside the range.
        Assert.InRange(bar.progressValue, 90f, 100f);
        Assert.Empty(LogCapture.Errors);
    }
}
