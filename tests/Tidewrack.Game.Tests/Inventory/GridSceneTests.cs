/*
 * Loads whole window scenes by name in the headless engine and checks what they put on show. Each
 * test goes through Load, which stores the language, installs the game assembly, loads the scene,
 * runs two frames and fails on a logged error. The tests then find objects by name and read their
 * components, or walk the visible renderers.
 */
using Tidewrack.Engine;
using Tidewrack.Engine.Tests;
using Tidewrack.Game.Core;
using Tidewrack.Game.Inventory;

namespace Tidewrack.Game.Tests.Inventory;

/// <summary>The window test scenes of the grid, loaded headless as the window host loads them.</summary>
public sealed class GridSceneTests : EngineTest
{
    // The scene in the game's language, run two frames (the grid refills after the first), loaded without an error.
    private void Load(string scene, string language = "RU")
    {
        // Stored before the scene loads, because the texts checked afterwards depend on it.
        Settings.SetString("Language", language);
        SceneLoader.Install(Engine, GameAssembly.Assembly);
        Assert.True(Engine.Scenes.LoadNow(scene));
        Host.Step(2);
        Assert.Empty(LogCapture.Errors);
    }

    [Fact]
    public void TheBackpackSceneShowsStacksBarsASelectionAndARussianBubbleForThreeSeconds()
    {
        Load("InventoryGridTest");

        var grid = GameObject.Find("Grid")!.GetComponent<BIUIItemContainer>()!;
        Assert.Equal(20, grid.cells!.Length);
        // Slot 0 is a stack and shows its count; slot 3 shows a durability bar at 65% and a blank
        // counter.
        Assert.Equal("37", grid.cells[0].counterText!.Value);
        Assert.Equal("", grid.cells[3].counterText!.Value);
        Assert.True(grid.cells[3].healthBarImage!.GameObject.ActiveSelf);
        Assert.Equal(0.65f, grid.cells[3].healthBarImage!.FillAmount, 3);
        Assert.Equal("icons/icon_wood", grid.cells[0].contentsImage!.Sprite!.Name);
        Assert.False(grid.cells[0].iconTileImage!.GameObject.ActiveSelf);
        // Used slots, a single backslash, then all slots: 12 of 20.
        Assert.Equal("12\\20", grid.storageCounterText!.Value);
        Assert.Equal((3, 3), (grid.currentSelection, grid.currentSelectionAlt));
        Assert.True(grid.cells[3].IsSelectedVisual);
        Assert.Equal("Рюкзак", GameObject.Find("Title")!.GetComponent<Text>()!.Value);

        var bubble = GameObject.Find("PlayerSpeech")!.GetComponent<CSpeech>()!;
        Assert.True(bubble.speechController!.ActiveSelf);
        Assert.Equal("Там, в темноте, что-то шевелится...", bubble.speechText!.Value);
        // 2.9 s and then 0.2 s more make 3.1 s, so the two checks bracket the bubble's three
        // seconds.
        Host.StepSeconds(2.9f);
        Assert.True(bubble.speechController.ActiveSelf);
        Host.StepSeconds(0.2f);
        Assert.False(bubble.speechController.ActiveSelf);

        // The draw list proves that the count is really drawn, not just held by the component.
        var commands = UiDrawList.Build(Engine);
        Assert.Contains(commands.OfType<UiTextCommand>(), t => t.Pieces.Any(p => p.Text == "37"));
    }

    [Theory]
    [InlineData("EN", "Backpack", "Axe — An iron axe. Fells trees twice as fast.")]
    [InlineData("RU", "Рюкзак", "Топор — Железный топор. Рубит деревья вдвое быстрее.")]
    [InlineData("CN", "背包", "斧头 — 铁斧，砍树快一倍。")]
    public void TheIconSceneFillsTheBackpackWithIconsAndNamesTheSelectedItemInTheGamesLanguage(string language, string title, string line)
    {
        Load("LookIcons", language);

        var grid = GameObject.Find("Grid")!.GetComponent<BIUIItemContainer>()!;
        // Checked first, since the Assert.All calls below would pass on an empty array.
        Assert.Equal(35, grid.cells!.Length);
        Assert.All(grid.cells, c => Assert.StartsWith("icons/", c.contentsImage!.Sprite!.Name));
        Assert.All(grid.cells, c => Assert.False(c.iconTileImage!.GameObject.ActiveSelf));
        Assert.Equal(title, GameObject.Find("Title")!.GetComponent<Text>()!.Value);
        Assert.Equal(line, GameObject.Find("PlayerSpeech")!.GetComponent<CSpeech>()!.speechText!.Value);
    }

    [Fact]
    public void TheCampSceneDrawsEveryModelItSetsOut()
    {
        Load("LookCamp");

        // Renderers with no model are skipped here, while one whose model is empty stays in and
        // fails below.
        var modelled = Renderer.Visible.OfType<MeshRenderer>().Where(r => r.Model != null).ToList();
        Assert.True(modelled.Count > 40, $"{modelled.Count} models");
        Assert.All(modelled, r => Assert.False(r.Model!.IsEmpty, r.Name));
        // Null and empty figure models are dropped, so a figure that did not load lowers the count
        // below 4.
        var figures = Renderer.Visible.OfType<FigureRenderer>().Where(f => f.Model is { IsEmpty: false }).ToList();
        Assert.Equal(4, figures.Count);
        Assert.Single(figures, f => f.Kind == FigureKind.FourLegged);
    }
}
