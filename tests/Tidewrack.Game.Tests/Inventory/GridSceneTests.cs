using Tidewrack.Engine;
using Tidewrack.Engine.Tests;
using Tidewrack.Game.Core;
using Tidewrack.Game.Inventory;

namespace Tidewrack.Game.Tests.Inventory;

/// <summary>The window test scene, loaded headless as the window host loads it.</summary>
public sealed class GridSceneTests : EngineTest
{
    [Fact]
    public void TheBackpackSceneShowsStacksBarsASelectionAndARussianBubbleForThreeSeconds()
    {
        Settings.SetString("Language", "RU");
        SceneLoader.Install(Engine, GameAssembly.Assembly);
        Assert.True(Engine.Scenes.LoadNow("InventoryGridTest"));
        Host.Step(2);
        Assert.Empty(LogCapture.Errors);

        var grid = GameObject.Find("Grid")!.GetComponent<BIUIItemContainer>()!;
        Assert.Equal(20, grid.cells!.Length);
        Assert.Equal("37", grid.cells[0].counterText!.Value);
        Assert.Equal("", grid.cells[3].counterText!.Value);
        Assert.True(grid.cells[3].healthBarImage!.GameObject.ActiveSelf);
        Assert.Equal(0.65f, grid.cells[3].healthBarImage!.FillAmount, 3);
        Assert.Equal("icons/icon_wood", grid.cells[0].contentsImage!.Sprite!.Name);
        Assert.False(grid.cells[0].iconTileImage!.GameObject.ActiveSelf);
        Assert.Equal("12\\20", grid.storageCounterText!.Value);
        Assert.Equal((3, 3), (grid.currentSelection, grid.currentSelectionAlt));
        Assert.True(grid.cells[3].IsSelectedVisual);
        Assert.Equal("Рюкзак", GameObject.Find("Title")!.GetComponent<Text>()!.Value);

        var bubble = GameObject.Find("PlayerSpeech")!.GetComponent<CSpeech>()!;
        Assert.True(bubble.speechController!.ActiveSelf);
        Assert.Equal("Там, в темноте, что-то шевелится...", bubble.speechText!.Value);
        Host.StepSeconds(2.9f);
        Assert.True(bubble.speechController.ActiveSelf);
        Host.StepSeconds(0.2f);
        Assert.False(bubble.speechController.ActiveSelf);

        var commands = UiDrawList.Build(Engine);
        Assert.Contains(commands.OfType<UiTextCommand>(), t => t.Pieces.Any(p => p.Text == "37"));
    }
}
