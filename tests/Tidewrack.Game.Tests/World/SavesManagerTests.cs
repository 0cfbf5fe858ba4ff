/*
 * Checks the slot summaries and the deletion of a single island's save against real files in the
 * test's slot folders. Manager puts a new CSavesManager in the hub; each test then prepares files
 * through the save code or directly, and looks at the result in the manager's fields and on disk.
 * No menu is created here, and the island archives land in slot 1.
 */
using Tidewrack.Engine;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Tests.World;

public sealed class SavesManagerTests : WorldTest
{
    private CSavesManager Manager()
    {
        var manager = new GameObject("SaveSlotSelection").AddComponent<CSavesManager>();
        Hub.savesManager = manager;
        return manager;
    }

    [Fact]
    public void SummariesAreWrittenAsPlainJsonAndReadBackPerSlot()
    {
        var saves = Manager();
        saves.SaveBaseInfo(2, skinID: 4, worldID: 1, daysSurvived: 12);
        saves.SaveBaseInfo(2, skinID: 5, worldID: 0, daysSurvived: 13);

        Assert.Equal("{\"skinID\":5,\"worldID\":0,\"daysSurvived\":13}", File.ReadAllText(Path.Combine(SlotPath(2), "info.json")));
        saves.LoadSaves();
        Assert.Null(saves.save01);
        Assert.Equal((5, 0, 13), (saves.save02!.skinID, saves.save02.worldID, saves.save02.daysSurvived));
        Assert.Null(saves.save03);
    }

    /// <summary>
    /// The cases are JSON cut off in the middle, a valid document that yields no object, and
    /// escapes for half a surrogate pair in a key and in a value.
    /// </summary>
    [Theory]
    [InlineData("{\"skinID\":")]
    [InlineData("null")]
    [InlineData("{\"\\ud800\":1}")]
    [InlineData("{\"worldID\":\"\\udc00\"}")]
    public void AMalformedSummaryIsLoggedAndShowsAsAnEmptySlot(string content)
    {
        Directory.CreateDirectory(SlotPath(3));
        var path = CSavesManager.SlotFolder(3) + "info.json";
        File.WriteAllText(path, content);

        Assert.Null(Manager().LoadSaveInfo(3));
        Assert.StartsWith("Cannot read the slot summary " + path + ": ", Assert.Single(LogCapture.Errors));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(7, false)]
    public void DeletingAnIslandsSaveTouchesOnlyThatIsland(int worldID, bool deleted)
    {
        var saves = Manager();
        var home = MakeWorld(2);
        var sideObject = new GameObject("Side");
        // The second island stays inactive, as the test needs only its name and file.
        sideObject.SetActive(false);
        var side = sideObject.AddComponent<CWorld>();
        side.worldName = "Side";
        var islands = new GameObject("Islands").AddComponent<CWorldsManager>();
        islands.worlds = new[] { new CWorldsManagerItem { id = 0, world = home }, new CWorldsManagerItem { id = 1, world = side } };
        Hub.worldsManager = islands;
        CWorld.WriteDataToFile("{}", home.WorldFileName);
        CWorld.WriteDataToFile("{}", side.WorldFileName);
        saves.SaveBaseInfo(1, 1, 1, 3);
        // With the field cleared, a summary seen there after deleting the unknown id 7 can only
        // have been read again from disk. For id 1 it stays empty.
        saves.save01 = null;

        saves.DeleteWorldSaveAtSlot(1, worldID);

        Assert.True(File.Exists(Path.Combine(SlotPath(1), "quick_World.zip")));
        Assert.Equal(!deleted, File.Exists(Path.Combine(SlotPath(1), "quick_WorldSide.zip")));
        Assert.Equal(!deleted, saves.save01 != null);
    }
}
