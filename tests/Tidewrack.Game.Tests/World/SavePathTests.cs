/*
 * Drives the save code with bad names, bad slot numbers, leftover temporary files and symbolic
 * links, then checks what is on disk. The refusal tests share one order: build the world, plant a
 * decoy archive where the path would lead, take a snapshot with Files, clear the log, call the
 * operations, then compare files and logged errors. The snapshot and the clearing come after the
 * setup because the setup writes files and may log by itself. The last two tests instead expect
 * changes on disk: unfinished files vanish, and a link gives way to a real file.
 */
using Tidewrack.Engine;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Tests.World;

/// <summary>Names and slot numbers that become save paths never reach a file outside the slot folders. The
/// persistent folder sits two levels down in the test's folder, so a path that climbs out of it lands where the
/// test sees it; a decoy archive waits wherever an pointedAt name would point.</summary>
public sealed class SavePathTests : WorldTest
{
    /// <summary>
    /// Begins with the quote that closes the file name, so a test puts "Save file name '", the name
    /// and ".zip" in front of it.
    /// </summary>
    private const string Refused = "' is refused: it must be a plain file name in the slot folder; nothing is read, written or deleted.";

    /// <summary>
    /// The depth keeps the climbing names visible to Files: from outer/home/Save_01, "../../x" ends
    /// at outer/x.zip and "/../../../x" at x.zip directly in the test's folder.
    /// </summary>
    public SavePathTests()
        : base(Path.Combine("outer", "home"))
    {
    }

    public static TheoryData<string> BadNames() => new()
    {
        "../../x",
        "/../../../x",
        "a/b",
        "a\\b",
        "..",
        "x\0y",
        "c:x",
    };

    /// <summary>Every file under the test's folder with its content.</summary>
    private Dictionary<string, byte[]> Files() =>
        Directory.GetFiles(TempDir, "*", SearchOption.AllDirectories).ToDictionary(f => f, File.ReadAllBytes);

    /// <summary>
    /// Compares the sets of paths first, sorted because a dictionary promises no order. A created
    /// or deleted file fails there, and the content check below can then look up each path without
    /// a missing key.
    /// </summary>
    private static void AssertSameFiles(Dictionary<string, byte[]> before, Dictionary<string, byte[]> after)
    {
        Assert.Equal(before.Keys.Order(StringComparer.Ordinal), after.Keys.Order(StringComparer.Ordinal));
        Assert.All(before, f => Assert.Equal(f.Value, after[f.Key]));
    }

    /// <summary>A world archive where the name would lead without the check (when the name can be a path at all).</summary>
    private void PlantDecoy(string pointedAt)
    {
        // Path.GetFullPath throws on a null character, so no decoy can exist for such a name; the
        // test still checks that the name is refused.
        if (pointedAt.Contains('\0'))
        {
            return;
        }

        var full = Path.GetFullPath(pointedAt);
        // Stops the test before it writes outside its own folder, where Files would not see the
        // decoy either.
        Assert.StartsWith(TempDir, full, StringComparison.Ordinal);
        // The decoy is a valid archive, so a read that followed the name would return a record and
        // fail the test's null check.
        Assert.True(CWorld.Compress(full, "{\"worldSize\":3}"));
    }

    /// <summary>
    /// Registers the island under id 1 in the hub, which is how DeleteWorldSaveAtSlot(slot, 1) gets
    /// from a world id to the island's file name. It replaces the hub's worlds manager and saves
    /// manager.
    /// </summary>
    private CSavesManager Islands(CWorld island)
    {
        var registry = new GameObject("Islands").AddComponent<CWorldsManager>();
        registry.worlds = new[] { new CWorldsManagerItem { id = 1, world = island } };
        Hub.worldsManager = registry;
        var saves = new GameObject("SaveSlotSelection").AddComponent<CSavesManager>();
        Hub.savesManager = saves;
        return saves;
    }

    [Theory]
    [MemberData(nameof(BadNames))]
    [InlineData("")]
    public void ASaveNameThatIsNotAPlainFileNameWritesNothing(string name)
    {
        PlantDecoy(CSavesManager.SlotFolder(1) + name + ".zip");
        var before = Files();
        LogCapture.Clear();

        Assert.False(CWorld.WriteDataToFile("{\"worldSize\":9}", name));

        AssertSameFiles(before, Files());
        // Comparing the whole array also proves that nothing else was logged as an error.
        Assert.Equal(new[] { "Save file name '" + name + ".zip" + Refused }, LogCapture.Errors.ToArray());
    }

    [Theory]
    [MemberData(nameof(BadNames))]
    public void AnIslandNameThatIsNotAPlainFileNameIsNeitherWrittenReadNorDeleted(string name)
    {
        var island = MakeWorld(2, w => w.worldName = name);
        var saves = Islands(island);
        // The prefix changes where a name leads: "quick_World../../x.zip" resolves to x.zip inside
        // the slot folder, because "quick_World.." counts as a folder that the next ".." leaves
        // again. The decoy path therefore has to be built with the prefix.
        PlantDecoy(CSavesManager.SlotFolder(1) + "quick_World" + name + ".zip");
        var before = Files();
        LogCapture.Clear();

        Assert.False(island.WriteWorldRecord(island.FillWorldRecord()));
        Assert.Null(island.ReadWorldRecord());
        saves.DeleteWorldSaveAtSlot(1, 1);

        AssertSameFiles(before, Files());
        var refusal = "Save file name 'quick_World" + name + ".zip" + Refused;
        // One refusal each for the write, the read and the delete.
        Assert.Equal(new[] { refusal, refusal, refusal }, LogCapture.Errors.ToArray());
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(6)]
    public void ASlotOutsideOneToFiveTouchesNoFile(int slot)
    {
        var menuObject = new GameObject("MAINMENU");
        // The object stays inactive until selectedSave is set, so the menu's start-up code already
        // sees the slot under test.
        menuObject.SetActive(false);
        menuObject.AddComponent<CMainMenu>().selectedSave = slot;
        menuObject.SetActive(true);
        var island = MakeWorld(2, w => w.worldName = "Side");
        var saves = Islands(island);
        var pointedAt = Path.Combine(PersistentPath, "Save_0" + slot);
        // The decoys are planted before the plain files below, since File.WriteAllText does not
        // create a missing folder.
        PlantDecoy(Path.Combine(pointedAt, "quick_WorldSide.zip"));
        PlantDecoy(Path.Combine(pointedAt, "quick_Player.zip"));
        File.WriteAllText(Path.Combine(pointedAt, "info.json"), "{\"skinID\":2}");
        File.WriteAllText(Path.Combine(pointedAt, "quick_Player.zip.tmp"), "left over");
        var before = Files();
        // Files lists no folders, so an empty folder made for a refused slot would only show up in
        // this list.
        var folders = Directory.GetDirectories(TempDir, "*", SearchOption.AllDirectories);
        LogCapture.Clear();

        Assert.False(CWorld.WriteDataToFile("{}", CWorld.PlayerFileName));
        Assert.False(island.WriteWorldRecord(island.FillWorldRecord()));
        Assert.Null(island.ReadWorldRecord());
        Assert.Null(CWorld.ReadPlayerRecord());
        saves.SaveBaseInfo(slot, 1, 1, 1);
        Assert.Null(saves.LoadSaveInfo(slot));
        saves.DeleteWorldSaveAtSlot(slot, 1);
        CSavesManager.RemoveTemporaryFiles(slot);
        Assert.Null(CSavesManager.EnsureSlotFolder(slot));

        AssertSameFiles(before, Files());
        Assert.Equal(folders, Directory.GetDirectories(TempDir, "*", SearchOption.AllDirectories));
        var refusal = "Save slot " + slot + " is refused: slots are 1 to 5; nothing is read, written or deleted.";
        // One refusal for each of the nine calls above; a call added there must raise this count.
        Assert.Equal(Enumerable.Repeat(refusal, 9), LogCapture.Errors);
    }

    [Fact]
    public void LeftoverTemporaryFilesOfASlotAreRemovedAtStartAndTheSavesStay()
    {
        Assert.True(CWorld.Compress(Path.Combine(SlotPath(2), "quick_World.zip"), "{\"worldSize\":4}"));
        File.WriteAllText(Path.Combine(SlotPath(2), "quick_World.zip.tmp"), "killed mid-write");
        File.WriteAllText(Path.Combine(SlotPath(2), "info.json.tmp"), "{\"skin");
        // Slot 5 is not the selected slot, so its leftover shows that the menu's start cleans
        // other slots too.
        Directory.CreateDirectory(SlotPath(5));
        File.WriteAllText(Path.Combine(SlotPath(5), "quick_Player.zip.tmp"), "killed mid-write");
        // A .tmp file outside the slot folders must survive the clean-up.
        var elsewhere = Path.Combine(TempDir, "outer", "notes.tmp");
        File.WriteAllText(elsewhere, "not a save");

        var menuObject = new GameObject("MAINMENU");
        menuObject.SetActive(false);
        menuObject.AddComponent<CMainMenu>().selectedSave = 2;
        menuObject.SetActive(true);

        Assert.Equal(new[] { "quick_World.zip" }, Directory.GetFiles(SlotPath(2)).Select(Path.GetFileName));
        Assert.Empty(Directory.GetFiles(SlotPath(5)));
        Assert.True(File.Exists(elsewhere));
        Assert.Contains("Removed the unfinished save file " + SlotPath(2) + "/info.json.tmp", LogCapture.Texts);

        // The game scene's start does the same for the slot it plays.
        File.WriteAllText(Path.Combine(SlotPath(2), "quick_Player.zip.tmp"), "killed mid-write");
        var island = MakeWorld(2);
        // Reading 4 shows that the archive written at the top came through both clean-ups intact.
        Assert.Equal(4, island.ReadWorldRecord()!.worldSize);
        Assert.Equal(new[] { "quick_World.zip" }, Directory.GetFiles(SlotPath(2)).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("file")]
    public void ASymbolicLinkInASlotIsRemovedAndNeverFollowed(string where)
    {
        var outside = Path.Combine(TempDir, "outside");
        Directory.CreateDirectory(outside);
        var target = Path.Combine(outside, "quick_Player.zip");
        Assert.True(CWorld.Compress(target, "{\"daysSurvived\":3}"));
        var slot = SlotPath(1);
        if (where == "folder")
        {
            Directory.CreateSymbolicLink(slot, outside);
        }
        else
        {
            Directory.CreateDirectory(slot);
            File.CreateSymbolicLink(Path.Combine(slot, "quick_Player.zip"), target);
        }

        // The link under test is either the slot folder itself or the archive inside a real slot
        // folder.
        var link = where == "folder" ? slot : Path.Combine(slot, "quick_Player.zip");
        // The target holds a readable archive, so null means the link was not followed.
        Assert.Null(CWorld.ReadPlayerRecord());
        Assert.True(CWorld.WriteDataToFile("{\"daysSurvived\":9}", CWorld.PlayerFileName));

        Assert.Equal("{\"daysSurvived\":3}", CWorld.Decompress(target));
        // LinkTarget is null for a path that is not a link: the write has left a real folder or
        // file in its place.
        Assert.Null(new FileInfo(link).LinkTarget);
        Assert.Contains("Save path " + link + " was a symbolic link; it is removed and never followed.", LogCapture.Errors);
        Assert.Equal(9, CWorld.ReadPlayerRecord()!.daysSurvived);
    }
}
