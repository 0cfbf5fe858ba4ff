/*
 * Checks shipped data instead of behaviour: the Zombie and Wolf templates, and the creature
 * objects placed in three game scenes. The template tests read components straight from Templates
 * without instantiating them, and follow loot ids through the item world templates to the
 * pickables they name. The scene test loads a scene, steps once and goes through CGameManager to
 * the spawner and the health bar. A failure here can come from edited data alone, with no code
 * changed.
 */
using Tidewrack.Engine;
using Tidewrack.Engine.Tests;
using Tidewrack.Game.Core;
using Tidewrack.Game.Creatures;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Tests.Core;

namespace Tidewrack.Game.Tests.Creatures;

/// <summary>The shipped creature templates and the scenes that carry creatures.</summary>
public sealed class CreatureDataTests : EngineTest
{
    /// <summary>
    /// Maps an item id to the name of the template that represents it in the world; the loot check
    /// looks up its ids here.
    /// </summary>
    private Dictionary<int, string> WorldTemplateNames() => ItemWorldTemplates.Names(DataPath);

    /// <summary>
    /// The loot ids are compared as a sequence, so reordering a template's loot table fails the
    /// test just as a changed id does.
    /// </summary>
    [Theory]
    [InlineData("Zombie", new[] { 53, 54, 111, 121, 270 }, 2f, "Zombie", "Зомби", "僵尸")]
    [InlineData("Wolf", new[] { 102, 52, 58 }, 3f, "Wolf", "Волк", "狼")]
    public void A_creature_is_an_aggressive_target_that_drops_pickables_and_carries_its_name_in_three_languages(
        string name, int[] loot, float reach, string en, string ru, string cn)
    {
        var template = Templates.Get(name)!;
        Assert.Equal(("AgressiveNPC", "Attackable"), (template.Tag, Layers.LayerToName(template.Layer)));
        var creature = template.GetComponent<CAIHunter>()!;
        Assert.True(creature.parameters.replaceNeeded);
        Assert.True(creature.parameters.health > 0f);
        Assert.Equal(0, creature.dayAfterWhichAIWouldAppearOnMap);
        Assert.Equal(reach, creature.attackDistance);
        // The reach has to exceed the constant of the creature's own class, so raising ShortOfPrey
        // or ShortOfTarget can fail this test with the template untouched.
        Assert.True(reach > (name == "Wolf" ? CAIWolf.ShortOfPrey : CAIHunter.ShortOfTarget));
        Assert.Equal(8, creature.ticksToAutoDestroy);
        Assert.Equal((12f, 3f, 10f), (creature.viewDistance, creature.ViewConeSmall.X, creature.ViewConeWide.X));
        Assert.Equal(Layers.GetMask("Building", "Obstacle"), creature.collideMask);
        Assert.True(creature.canRoam && creature.roamtimer > 0f);
        // The agent field is expected to be empty in the template even though a NavMeshAgent
        // component sits on it, as the next line checks.
        Assert.True(creature.collisionObject.IsAlive() && creature.animController.IsAlive() && creature.agent == null);
        Assert.NotNull(template.GetComponent<NavMeshAgent>());
        Assert.True(creature.stunStatusObject.IsAlive() && !creature.stunStatusObject.ActiveSelf);
        Assert.True(creature.fakeShadow.IsAlive() && creature.bloodParticleSystem.IsAlive());
        foreach (var path in new[] { creature.SoundEvent_Zombie_TakeDamage, creature.SoundEvent_Zombie_Roam, creature.SoundEvent_Zombie_Attack })
        {
            Assert.True(SoundSystem.Current.HasEvent(path), path);
        }

        var names = WorldTemplateNames();
        Assert.Equal(loot, creature.lootTable.Select(r => r.itemID));
        foreach (var row in creature.lootTable)
        {
            // A percentage with both ends allowed; a row with chance 0 would fail.
            Assert.InRange(row.dropChance, 1f, 100f);
            // Follows the id to a template name, then to its pickable, and back to the same id. An
            // id missing from the map throws at the lookup, while a missing template or component
            // gives null and the message below.
            var pickable = Templates.Get(names[row.itemID])?.GetComponent<CPickableItem>();
            Assert.True(pickable != null, $"{name}: item {row.itemID} lies in the world as no pickable");
            Assert.Equal(row.itemID, pickable.itemId);
        }

        var texts = template.GetComponent<BIItemCollectionTranslations>()!;
        Assert.Equal([en, ru, cn], new[] { TextAutoTranslateLanguageTag.EN, TextAutoTranslateLanguageTag.RU, TextAutoTranslateLanguageTag.CN }
            .Select(l => texts.GetTranslationFor(CAIBase.NameTextId, l)!.name));
    }

    [Fact]
    public void The_zombie_wears_one_of_three_textured_skins_and_one_of_two_variations_and_the_wolf_stands_on_four_legs()
    {
        var zombie = Templates.Get("Zombie")!.GetComponent<CAIZombie>()!;
        Assert.True(zombie.randomSkinOnAwake);
        Assert.Equal(3, zombie.graphicModels.Length);
        // Compares texture names, so two skins sharing one texture would give fewer than three.
        Assert.Equal(3, zombie.graphicModels.Select(m => m.GetComponent<FigureRenderer>()!.Material.MainTexture!.Name).Distinct().Count());
        Assert.Equal(2, zombie.graphicModelVariations.Count);
        // A width above 1 rules out a single-pixel texture standing where a real skin belongs.
        Assert.All(zombie.graphicModels.Select(m => m.GetComponent<FigureRenderer>()!.Material.MainTexture!), t => Assert.True(t.Width > 1));
        Assert.All(zombie.graphicModels, m => Assert.Equal("figures/Zombie", m.GetComponent<FigureRenderer>()!.Model!.Name));

        var wolf = Templates.Get("Wolf")!.GetComponent<CAIWolf>()!;
        // Needed before the checks below, because Assert.All passes on an empty collection.
        Assert.NotEmpty(wolf.graphicModelVariations);
        Assert.All(wolf.graphicModelVariations, v =>
        {
            var figure = v.GetComponent<FigureRenderer>()!;
            Assert.Equal(FigureKind.FourLegged, figure.Kind);
            Assert.True(figure.Material.MainTexture!.Width > 1);
            Assert.Equal("figures/Wolf", figure.Model!.Name);
        });
        // The variations hang under the first graphic model, so they depend on that object staying
        // their ancestor.
        Assert.All(wolf.graphicModelVariations, v => Assert.True(v.Transform.IsChildOf(wolf.graphicModels[0].Transform)));
        Assert.Equal("Wolf", wolf.animController!.GraphName);
        Assert.Empty(LogCapture.Errors);
    }

    [Theory]
    [InlineData("HomeIsland")]
    [InlineData("HomeIslandNight")]
    [InlineData("MainIslandScene")]
    public void The_game_scenes_carry_the_night_spawner_and_the_enemy_bar_in_the_players_hud(string scene)
    {
        // Has to come before LoadNow; the step after loading lets the scene's objects start before
        // they are read.
        SceneLoader.Install(Engine, GameAssembly.Assembly);
        Assert.True(Engine.Scenes.LoadNow(scene));
        Host.Step();
        var spawner = GameObject.Find("NightSpawner")!.GetComponent<CEnemySpawner>()!;
        Assert.Equal("Zombie", spawner.enemyToSpawn!.Name);
        Assert.NotNull(spawner.enemyToSpawn.GetComponent<CAIZombie>());
        var hub = CGameManager.manager!;
        var bar = hub.enemyHealthBarShower!;
        // Compares the very object, so the hub must point at the bar inside the player's own HUD
        // and not at another one elsewhere in the scene.
        Assert.Same(hub.playerObject!.Transform.Find("HUD/EnemyHealthBar")!.GameObject, bar.GameObject);
        Assert.False(bar.HealthUI!.ActiveSelf);
        bar.ShowEnemy("Zombie", 50f, 100f);
        // Half health gives a width of 100, so the shipped bar is 200 wide when full.
        Assert.Equal(100f, bar.uiEnemyHealthBar!.SizeDelta.X);
        Assert.Equal("Zombie", bar.enemyNameText!.Value);
        Assert.True(bar.HealthUI.ActiveSelf);
        Assert.Empty(LogCapture.Errors);
    }
}
