/*
 * Checks how a note gets into a chest: which text and name it carries, and when spawning is
 * refused. The constructor loads the player scene, wires chest, world object and spawner on one
 * inactive object, then activates it. The tests call SpawnItem, which respects the mark of an
 * earlier save, and ReSpawnItem, which passes over it.
 */
using Tidewrack.Engine;
using Tidewrack.Engine.Tests;
using Tidewrack.Game.Core;
using Tidewrack.Game.Inventory;

namespace Tidewrack.Game.Tests.Player;

/// <summary>The note spawner filling a chest in the player test scene (hub, database and texts loaded).</summary>
public sealed class SpecialItemsSpawnerTests : EngineTest
{
    private readonly BITemContainer chest;
    private readonly CSpecialItemsNoteSpawner spawner;

    public SpecialItemsSpawnerTests()
    {
        SceneLoader.Install(Engine, GameAssembly.Assembly);
        Assert.True(Engine.Scenes.LoadNow("PlayerTest"));
        Host.Step();
        var go = new GameObject("Chest");
        // Inactive until the references are set, so the components start fully wired.
        go.SetActive(false);
        var record = go.AddComponent<CWorldObjectBase>();
        chest = go.AddComponent<BITemContainer>();
        chest.noReload = true;
        // Two empty entries give the chest the two slots that the tests read.
        chest.DefaultContentIDs = new[] { new BIITemShort(), new BIITemShort() };
        spawner = go.AddComponent<CSpecialItemsNoteSpawner>();
        (spawner.container, spawner.worldObject, spawner.noteTranslation) = (chest, record, 20);
        // The "scene note" text is there to be replaced: the spawned slot must carry translation
        // 20 instead.
        spawner.item = new BIItem { id = 40, count = 3, textNote = "scene note" };
        go.SetActive(true);
        Host.Step();
    }

    [Theory]
    [InlineData(TextAutoTranslateLanguageTag.EN, "I can't build here.")]
    [InlineData(TextAutoTranslateLanguageTag.RU, "Здесь нельзя строить.")]
    public void ANoteCarriesItsTextInTheLanguageCurrentAtSpawnTimeEvenWhereStorageIsBlocked(TextAutoTranslateLanguageTag language, string text)
    {
        // Changed after the spawner has started, so a text fetched at start-up would be in the
        // wrong language for one of the cases.
        CGameManager.manager!.currentLanguage = language;
        Assert.False(chest.isStorageOfItemsAllowed);
        spawner.SpawnItem();
        var slot = chest.Content[0];
        Assert.Equal(40, slot.id);
        Assert.Equal(3, slot.count);
        Assert.Equal(text, slot.textNote);
        Assert.Equal(CGameManager.manager.objectsCollection!.GetItemById(40)!.name, slot.name);
    }

    [Fact]
    public void AChestSavedOnceIsNotFilledAgainButARespawnIgnoresThat()
    {
        // A filled stringVarible02 is the mark of a saved chest; SpawnItem then leaves the first
        // slot empty.
        spawner.worldObject!.parameters.stringVarible02 = "Chest";
        spawner.SpawnItem();
        Assert.Equal(0, chest.Content[0].id);
        spawner.ReSpawnItem();
        Assert.Equal(40, chest.Content[0].id);
        // Without a world object even a respawn adds nothing. The second slot is checked because
        // the first already holds a note.
        spawner.worldObject = null;
        spawner.ReSpawnItem();
        Assert.Equal(0, chest.Content[1].id);
    }
}
