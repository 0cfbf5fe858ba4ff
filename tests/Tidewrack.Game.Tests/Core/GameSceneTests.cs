/*
 * Loads scenes by name through the real loader and checks the objects they produce, so a broken
 * reference or resource in the data shows up here. The first test looks at the links between hub,
 * database, texts and popup controller. The second lets the interface scene run for a set time and
 * looks at its popup and bars, so its numbers depend on the timing in that scene's driver.
 */
using System.Numerics;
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
        Assert.Equal("GAMEMANAGER", hub.GameObject.Name);
        // Same, not Equal: the hub must refer to the very component in the scene, since a second
        // database would not share its contents.
        Assert.Same(GameObject.Find("OBJECTS_COLLECTION")!.GetComponent<BIItemCollection>(), hub.objectsCollection);
        Assert.True(hub.objectsCollection!.loadFromJsonFile);
        Assert.Equal("GameData/Items", hub.objectsCollection.gameDataFileName);
        Assert.Same(hub.translations, hub.objectsCollection.itemsTranslations);
        Assert.Equal("GameData/ItemTexts", hub.translations!.translationsResource);
        Assert.Same(hub, FloatingTextController.gameManager);
        Assert.Same(hub.canvasPlayer, FloatingTextController.canvas);
        Assert.Equal("CanvasPlayer", FloatingTextController.canvas!.Name);
        Assert.Equal(TextAutoTranslateLanguageTag.RU, hub.currentLanguage);

        // The shipped resources read in full; templates not made yet are only noted.
        Assert.Empty(LogCapture.Errors);
        Assert.NotEmpty(hub.objectsCollection.pickableCollection);
        Assert.NotEmpty(hub.translations.setsOfTranslations);
    }

    [Fact]
    public void TheInterfaceTestSceneShowsPopupsOverTheCrateAndFillsItsBars()
    {
        SceneLoader.Install(Engine, GameAssembly.Assembly);
        Assert.True(Engine.Scenes.LoadNow("CoreUiTest"));
        // The time is chosen so that one popup is alive; the percent bar must then be between 50
        // and 55.
        Host.StepSeconds(2.1f);

        var popups = Engine.FindObjectsOfType<FloatingText>();
        Assert.Single(popups);
        var over = Camera.Main!.WorldToScreenPoint(GameObject.Find("Crate")!.Transform.Position + GameObject.Find("Driver")!.GetComponent<CoreUiTestDriver>()!.shift);
        // The popup lives on the screen canvas, so it is expected at the projected point of the
        // crate plus the driver's shift, with depth set to 0.
        Assert.Equal(new Vector3(over.X, over.Y, 0), popups[0].Transform.Position);
        // Bounds the projected height itself, as the comparison above would also pass if both
        // points were equally far off.
        Assert.InRange(over.Y, 400f, 700f);
        Assert.Equal("+1 Wood", popups[0].animator!.GetComponent<Text>()!.Value);

        var percent = GameObject.Find("/CanvasPlayer/PercentBar")!.GetComponent<CProgressBar>()!;
        Assert.InRange(percent.progressValue, 50f, 55f);
        Assert.EndsWith(" %", GameObject.Find("/CanvasPlayer/PercentBar/Counter")!.GetComponent<Text>()!.Value);
        Assert.Equal("4.0 / 8", GameObject.Find("/CanvasPlayer/CountBar/Counter")!.GetComponent<Text>()!.Value);

        // By 3.6 seconds in total the popup must have removed itself, with no other one showing.
        Host.StepSeconds(1.5f);
        Assert.Empty(Engine.FindObjectsOfType<FloatingText>());
        Assert.Empty(LogCapture.Errors);
    }
}
