/*
 * Feeds damaged inputs to the loaders of saves, item data, scenes and templates, and fails when
 * LoaderFuzz.Run hands back faults. Each test derives its mutants from one sound input, then gives
 * Run a function that names the file of a mutant and a callback that writes the bytes, calls the
 * loader and returns whether they were taken. The constructor has to fill DataPath first, because
 * the data, scene and template tests both read their sound input and write their mutants there.
 * The save tests overwrite one path in slot 1 for every mutant, while the other tests give each
 * mutant a numbered name.
 */
using Tidewrack.Engine;
using Tidewrack.Engine.Tests;
using Tidewrack.Engine.Tests.Fuzz;
using Tidewrack.Game.Core;
using Tidewrack.Game.Tests.World;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Tests.Fuzz;

/// <summary>Mutated copies of the game's own files (world and player archives, slot summaries, item data and texts,
/// translations, scenes, templates) fed to their loaders: each is taken or refused with one logged error naming
/// the file. The data folder is a copy of the repository's, so scenes and templates find what they name.</summary>
public sealed class GameLoaderFuzzTests : EngineTest
{
    public GameLoaderFuzzTests()
        : base(ownDataFolder: true)
    {
        // The instance is static, so one set by a test that ran earlier in the same process would
        // still be there.
        CMainMenu.Instance = null;
        foreach (var file in Directory.EnumerateFiles(DataDir, "*", SearchOption.AllDirectories))
        {
            // The relative path keeps the folder layout: scenes/HomeIsland.json under DataDir
            // becomes scenes/HomeIsland.json under DataPath.
            var copy = Path.Combine(DataPath, Path.GetRelativePath(DataDir, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            // File.Copy without an overwrite flag throws if the target exists, so the test's own
            // folder must not already hold these files.
            File.Copy(file, copy);
        }

        SceneLoader.Install(Engine, GameAssembly.Assembly);
    }

    private byte[] Data(string relative) => File.ReadAllBytes(Path.Combine(DataPath, relative));

    /// <summary>
    /// Creates the folder on demand, since Fuzz and templates/Fuzz are made by the tests
    /// themselves, and replaces a file of the same name.
    /// </summary>
    private void WriteData(string relative, byte[] bytes)
    {
        var path = Path.Combine(DataPath, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>Half the mutants damage the record inside a sound archive, half the archive itself.</summary>
    private IEnumerable<(string Mutation, byte[] Bytes)> ArchiveMutants(string record)
    {
        var zipped = Path.Combine(TempDir, "original.zip");
        // A sound archive is made once with the game's own Compress; the binary mutants below are
        // all derived from its bytes.
        CWorld.Compress(zipped, record);
        var archive = File.ReadAllBytes(zipped);
        // Select is deferred, so a mutant's archive is built only when the run asks for it and
        // need not be held in memory with the others.
        var texts = Mutations.Json(System.Text.Encoding.UTF8.GetBytes(record), LoaderFuzz.Count / 2, LoaderFuzz.Seed).Select(m =>
        {
            using var buffer = new MemoryStream();
            // The archive must be disposed before ToArray is called, because the zip directory is
            // written on disposal and the bytes would otherwise be no valid archive.
            using (var zip = new System.IO.Compression.ZipArchive(buffer, System.IO.Compression.ZipArchiveMode.Create, leaveOpen: true))
            {
                using var entry = zip.CreateEntry(CWorld.ArchiveEntry).Open();
                entry.Write(m.Bytes);
            }

            return ("record: " + m.Mutation, buffer.ToArray());
        });
        // Zip stores its numbers little-endian, hence bigEndian false. Both halves use integer
        // division, so an odd count of 101 asks for 50 and 50.
        var archives = Mutations.Binary(archive, Mutations.ZipSizeFields(archive), bigEndian: false, LoaderFuzz.Count / 2, LoaderFuzz.Seed)
            .Select(m => ("archive: " + m.Mutation, m.Bytes));
        return texts.Concat(archives);
    }

    [Fact]
    public void WorldArchives()
    {
        var path = CSavesManager.SlotFolder(1) + CWorld.WorldFileNameFor("") + ".zip";
        Directory.CreateDirectory(CSavesManager.SlotFolder(1)!);
        var faults = LoaderFuzz.Run(LogCapture, "world archive", ArchiveMutants(CWorldRecordCodec.Write(SaveFileTests.SampleWorldRecord())), _ => path,
            (_, bytes) =>
            {
                File.WriteAllBytes(path, bytes);
                // Null means the loader refused the file, which is a permitted outcome. A record
                // at MaxWorldSize is still accepted, but one cell more throws instead of returning
                // false, so that an oversized island cannot pass for an orderly refusal.
                var record = CWorld.ReadWorldRecordFile(path);
                return record == null || record.worldSize <= CWorld.MaxWorldSize
                    ? record != null
                    : throw new InvalidOperationException($"an island {record.worldSize} cells wide was taken");
            });

        LoaderFuzz.AssertNone(faults);
    }

    [Fact]
    public void PlayerArchives()
    {
        var path = CSavesManager.SlotFolder(1) + CWorld.PlayerFileName + ".zip";
        Directory.CreateDirectory(CSavesManager.SlotFolder(1)!);
        var faults = LoaderFuzz.Run(LogCapture, "player archive", ArchiveMutants(JsonRecords.ToJson(SaveFileTests.SamplePlayerRecord())), _ => path,
            (_, bytes) =>
            {
                // ReadPlayerRecord takes no path and finds the file itself, so the mutant has to
                // lie where the player archive of slot 1 belongs.
                File.WriteAllBytes(path, bytes);
                return CWorld.ReadPlayerRecord() != null;
            });

        LoaderFuzz.AssertNone(faults);
    }

    [Fact]
    public void SlotSummaries()
    {
        var saves = new GameObject("Saves").AddComponent<CSavesManager>();
        // Saving first gives a sound summary to mutate. Its bytes are read once, before the run
        // starts, so every mutant comes from that file and not from the mutant written before it.
        saves.SaveBaseInfo(1, skinID: 3, worldID: 1, daysSurvived: 8);
        var path = CSavesManager.SlotFolder(1) + CSavesManager.InfoFileName;
        var faults = LoaderFuzz.Run(LogCapture, "slot summary", Mutations.Json(File.ReadAllBytes(path), LoaderFuzz.Count, LoaderFuzz.Seed), _ => path,
            (_, bytes) =>
            {
                File.WriteAllBytes(path, bytes);
                return saves.LoadSaveInfo(1) != null;
            });

        LoaderFuzz.AssertNone(faults);
    }

    [Theory]
    [InlineData("Items")]
    [InlineData("ItemTexts")]
    [InlineData("Translations")]
    public void GameDataFiles(string resource)
    {
        var load = GameDataLoader(resource);
        var faults = LoaderFuzz.Run(LogCapture, resource, Mutations.Json(Data($"GameData/{resource}.json"), LoaderFuzz.Count, LoaderFuzz.Seed),
            i => $"Fuzz/{resource}{i}",
            (i, bytes) =>
            {
                // The index gives every mutant its own resource path. With a shared path, the
                // lookup in ResourceCache could answer for an earlier mutant. The loader gets the
                // path without the .json ending.
                WriteData($"Fuzz/{resource}{i}.json", bytes);
                return load($"Fuzz/{resource}{i}");
            }, summaryLines: "Cannot load game data!");

        LoaderFuzz.AssertNone(faults);
    }

    /// <summary>Loads a resource path into the component that reads that kind of file; true when it was taken.</summary>
    private static Func<string, bool> GameDataLoader(string resource)
    {
        // One component serves all mutants of a test; the returned function only points it at
        // another path before each load.
        var go = new GameObject(resource);
        switch (resource)
        {
            case "Items":
                var database = go.AddComponent<BIItemCollection>();
                return path =>
                {
                    database.gameDataFileName = path;
                    return database.LoadFromJSON();
                };
            case "ItemTexts":
                var texts = go.AddComponent<BIItemCollectionTranslations>();
                return path =>
                {
                    texts.translationsResource = path;
                    texts.LoadResource();
                    // The result of LoadResource is read back from the cache: the fallback passed
                    // to Get yields null, so a list comes back only if the load stored one under
                    // this path.
                    return ResourceCache.Current.Get<List<BIItemCollectionTranslationsSet>>(path, _ => null) != null;
                };
            // Takes "Translations", and would take any other name too, so a new kind of data file
            // needs its own case. Success is read from the cache as for the item texts.
            default:
                var table = go.AddComponent<CTranslationsDB>();
                return path =>
                {
                    table.translationsJsonFile = path;
                    table.Load();
                    return ResourceCache.Current.Get<JSONTranslationDataItem[]>(path, _ => null) != null;
                };
        }
    }

    [Theory]
    [InlineData("MainIslandScene")]
    [InlineData("HomeIsland")]
    [InlineData("HomeIslandNight")]
    [InlineData("InventoryTest")]
    public void SceneFiles(string scene)
    {
        var loader = new SceneLoader(Engine);
        var faults = LoaderFuzz.Run(LogCapture, scene, Mutations.Json(Data($"scenes/{scene}.json"), LoaderFuzz.Count / 3, LoaderFuzz.Seed), i => $"data/scenes/{scene}Fuzz{i}.json",
            (i, bytes) =>
            {
                // Mutants lie beside the real scenes under names of their own, such as
                // HomeIslandFuzz0, so the sound files stay intact. The path is written relative to
                // DataPath, but reported with the data/ prefix.
                WriteData($"scenes/{scene}Fuzz{i}.json", bytes);
                return loader.BuildScene($"{scene}Fuzz{i}") != null;
            });

        LoaderFuzz.AssertNone(faults);
    }

    [Theory]
    [InlineData("Player")]
    [InlineData("Island/HomeIslandWorld")]
    [InlineData("Creatures/Zombie")]
    [InlineData("Creatures/Wolf")]
    [InlineData("Inventory/InventoryCell")]
    public void TemplateFiles(string template)
    {
        // Only the last part of the name is kept: "Creatures/Wolf" gives mutants Fuzz/Wolf0,
        // Fuzz/Wolf1 and so on, away from the sound template.
        var leaf = Path.GetFileName(template);
        var faults = LoaderFuzz.Run(LogCapture, template, Mutations.Json(Data($"templates/{template}.json"), LoaderFuzz.Count / 3, LoaderFuzz.Seed),
            i => $"data/templates/Fuzz/{leaf}{i}.json",
            (i, bytes) =>
            {
                WriteData($"templates/Fuzz/{leaf}{i}.json", bytes);
                return Templates.Get($"Fuzz/{leaf}{i}") != null;
            });

        LoaderFuzz.AssertNone(faults);
    }
}
