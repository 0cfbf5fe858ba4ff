/*
 * Plays one long session through the shipped menu and game scenes: a new game in slot 2, a walk, a
 * pick-up, a save by button, a return to the menu and a load of the same slot. Each stage rests on
 * the one before, so the steps cannot be reordered. The number of world saves in the log marks the
 * progress: 1 after the start, 2 after the button, 3 after leaving. The files left by that third
 * save are what the reloaded world and player are compared with.
 */
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Engine.Tests;
using Tidewrack.Game.Core;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Tests.World;

/// <summary>The shipped scenes played through, headless, by pressing the scenes' own buttons.</summary>
public sealed class GameFlowTests : ShippedSceneTest
{
    /// <summary>
    /// Must agree with the id 40 that is searched for in the saved player text.
    /// </summary>
    private const int Wood = 40;

    private string SlotFile(string name) => Path.Combine(PersistentPath, "Save_02", name);

    /// <summary>
    /// Counts log lines because repeated saves go to the same zip name, so the file alone cannot
    /// tell a second save from the first.
    /// </summary>
    private int SavesLogged() => LogCapture.Texts.Count(t => t.StartsWith("ZIP SAVED to " + PersistentPath + "/Save_02/quick_World.zip", StringComparison.Ordinal));

    private CWorld World => Hub.world!;

    [Fact]
    public void ANewGameIsPlayedSavedLeftAndLoadedBackKeyForKey()
    {
        Assert.True(Engine.Scenes.LoadNow("MainMenu"));
        Host.Step();
        // Kept so that the menu found after the game can be shown to be a new instance.
        var firstMenu = CMainMenu.Instance;
        Assert.True(firstMenu.IsAlive());

        Press("/MenuCanvas/Main/NewGame");
        Press("/MenuCanvas/SaveSlotSelection/Panel/Slot02");
        Assert.True(GameObject.Find("/MenuCanvas/NewGameDialog")!.ActiveSelf);
        Press("/MenuCanvas/NewGameDialog/Start");
        Host.Step();
        Assert.Equal("LoadingScene", Engine.Scenes.ActiveSceneName);
        Assert.True(StepUntil(() => Engine.Scenes.ActiveSceneName == "MainIslandScene", 1.2f));
        Assert.Equal(2, CMainMenu.Instance!.selectedSave);

        // The fresh island is saved 0.6 s into the start, the loading texts go at 1.6 s.
        Assert.True(StepUntil(() => !Hub.uiLoadingMapTexts!.ActiveSelf && SavesLogged() == 1, 6f), "the fresh island was not saved");
        Assert.True(File.Exists(SlotFile("quick_Player.zip")) && File.Exists(SlotFile("info.json")));
        var player = Hub.playerObject!;
        var records = World.cells.SelectMany(c => c).SelectMany(c => c.objects).ToList();
        Assert.Contains(records, r => r.worldObject.IsAlive());

        var start = player.Transform.Position;
        var forward = Input.RegisterVirtualAxis("Vertical");
        // The axis is held for one second, then zeroed and unregistered, so that the player stands
        // still for the pick-up and the saves.
        forward.Update(1f);
        Host.StepSeconds(1f);
        forward.Update(0f);
        forward.Unregister();
        Assert.True(Vector3.Distance(start, player.Transform.Position) > 1f, "the player did not walk");

        var wood = GameObject.Instantiate(Templates.Get("Pickable_Wood")!, player.Transform.Position + new Vector3(1.5f, 0f, 0f), Quaternion.Identity);
        // Gives the new object a frame in the world before it is clicked.
        Host.Step();
        wood.GetComponent<CPickableItem>()!.MouseClick();
        Assert.True(StepUntil(() => Carried(Wood) > 0, 3f), "nothing was picked up");

        // The map is revealed around the place of the last streaming pass, and a load makes one where the player
        // stands: so that the comparison below holds, the streaming catches up with him as it does once he walks on.
        World.StartRoutine(World.StreamingPass(player.Transform.Position, CWorld.StreamingViewSize, first: false));
        Host.StepSeconds(1f);
        Press("/CanvasPlayer/MenuButton");
        Press("/CanvasPlayer/Menu/Save");
        Assert.True(StepUntil(() => SavesLogged() == 2, 3f), "the save button did not save");
        var savedWorld = CWorld.Decompress(SlotFile("quick_World.zip"));
        var savedPlayer = CWorld.Decompress(SlotFile("quick_Player.zip"));
        Assert.Contains("\"id\":40", savedPlayer);

        Press("/CanvasPlayer/MenuButton");
        Press("/CanvasPlayer/Menu/BackToMenu");
        Assert.True(StepUntil(() => Engine.Scenes.ActiveSceneName == "MainMenu", 5f));
        Assert.Equal(3, SavesLogged());
        Assert.True(CMainMenu.Instance.IsAlive());
        Assert.NotSame(firstMenu, CMainMenu.Instance);
        Assert.False(CGameManager.HasManager);
        // Leaving wrote a third save, so the texts read after the button press may be out of date;
        // both are read again.
        savedWorld = CWorld.Decompress(SlotFile("quick_World.zip"));
        savedPlayer = CWorld.Decompress(SlotFile("quick_Player.zip"));

        Press("/MenuCanvas/Main/LoadGame");
        // Only slot 2 has been played, so the load list must hide slot 1.
        Assert.False(GameObject.Find("/MenuCanvas/SaveSlotSelection/Panel")!.Transform.Find("Slot01")!.GameObject.ActiveSelf);
        Press("/MenuCanvas/SaveSlotSelection/Panel/Slot02");
        Host.Step();
        Assert.Equal("LoadingScene", Engine.Scenes.ActiveSceneName);
        Assert.True(StepUntil(() => Engine.Scenes.ActiveSceneName == "MainIslandScene", 1.7f));

        // Right after the load: the level's start-up has only just begun.
        Assert.True(StepUntil(() => LogCapture.Texts.Count(t => t.StartsWith("||||||||||||||||", StringComparison.Ordinal)) == 2, 5f));
        Assert.True(World.saveFileLoaded);
        World.SaveAllObjectsData();
        Assert.Equal(LoadGameTests.Comparable(savedWorld), LoadGameTests.Comparable(CWorldRecordCodec.Write(World.FillWorldRecord())));
        Assert.Equal(LoadGameTests.Comparable(savedPlayer), LoadGameTests.Comparable(JsonRecords.ToJson(CWorld.FillPlayerRecord(out _)!)));
        Assert.True(Carried(Wood) > 0);
        // Still three: loading wrote no world save.
        Assert.Equal(3, SavesLogged());
        Assert.Empty(LogCapture.Errors);
    }
}
