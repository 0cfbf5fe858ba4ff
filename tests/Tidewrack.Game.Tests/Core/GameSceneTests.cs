using Tidewrack.Engine;
using Tidewrack.Engine.Tests;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Tests.Core;

/// <summary>The repository's game scene wires the hub, the item database and the texts together.</summary>
public sealed class GameSceneTests : EngineTest
{
    [Fact]
    public void TheGameSceneWiresTheHubTheDatabaseAndTheTexts()
    {
        SceneLoader.Install(Engine, GameAssembly.Assembly);
        Assert.True(Engine.Scenes.LoadNow("MainIslandScene"));
        Host.Step();

        var hub = CGameManager.manager;
        Assert.True(hub.IsAlive());
        Assert.Equal(CGameManager.ObjectName, hub.GameObject.Name);
        Assert.Same(GameObject.Find("OBJECTS_COLLECTION")!.GetComponent<BIItemCollection>(), hub.objectsCollection);
        Assert.True(hub.objectsCollection!.loadFromJsonFile);
        Assert.Equal("GameData/Items", hub.objectsCollection.gameDataFileName);
        Assert.Same(hub.translations, hub.objectsCollection.itemsTranslations);
        Assert.Equal("GameData/ItemTexts", hub.translations!.translationsResource);
        Assert.Same(hub, FloatingTextController.gameManager);
        Assert.Same(hub.canvasPlayer, FloatingTextController.canvas);
        Assert.Equal("CanvasPlayer", FloatingTextController.canvas!.Name);
        Assert.Equal(TextAutoTranslateLanguageTag.RU, hub.currentLanguage);
    }
}
