/*
 * Drives each loader with altered versions of a valid file, using the same steps throughout. A
 * test takes valid bytes, has Mutations derive a seeded series from them, and passes
 * LoaderFuzz.Run a callback that writes one mutant to disk, loads it and reports whether it was
 * taken. Run compares that answer with the captured log and returns the faults, which AssertNone
 * turns into a failure. The callbacks therefore have to recognise a refusal correctly, since each
 * loader signals it differently.
 */
using Tidewrack.Engine.Models;

namespace Tidewrack.Engine.Tests.Fuzz;

/// <summary>Mutated copies of the engine's own files (settings, layer names, animator graphs, the sound manifest,
/// sprites, models and the icon table) fed to their loaders: each is taken or refused with one logged error naming
/// the file.</summary>
public sealed class EngineLoaderFuzzTests : EngineTest
{
    /// <summary>
    /// With a data folder of its own, a test can write mutants where the engine looks without
    /// touching the repository's files.
    /// </summary>
    public EngineLoaderFuzzTests()
        : base(ownDataFolder: true)
    {
    }

    /// <summary>
    /// Reads from the repository's DataDir, not from DataPath, which starts out empty here.
    /// </summary>
    private static byte[] Shipped(string relative) => File.ReadAllBytes(Path.Combine(DataDir, relative));

    [Fact]
    public void SettingsFiles()
    {
        var folder = Path.Combine(TempDir, "settings");
        var store = new SettingsStore(folder);
        store.SetInt("PlayerSkin", 2);
        store.SetFloat("MusicVolume", 0.8f);
        store.SetString("Language", "EN");
        var file = store.FilePath;
        // Reading the file right after the setters relies on the store having written it; the
        // three calls give the mutations an integer, a fraction and a string to work on.
        var original = File.ReadAllBytes(file);

        var faults = LoaderFuzz.Run(LogCapture, "settings.json", Mutations.Json(original, LoaderFuzz.Count, LoaderFuzz.Seed), _ => file, (_, bytes) =>
        {
            var corrupt = file + ".corrupt";
            // Removes what an earlier mutant left, so the later existence check speaks for this
            // one only. Deleting a missing file does nothing.
            File.Delete(corrupt);
            File.WriteAllBytes(file, bytes);
            // Opening the store loads the file. If it is still in place afterwards it was taken;
            // if it is gone, the .corrupt copy must exist, or the exception below is recorded by
            // Run as a fault.
            var taken = new SettingsStore(folder).FilePath == file && File.Exists(file);

            // a corrupt file is moved aside, or the next launch refuses it again
            return taken || File.Exists(corrupt) ? taken : throw new InvalidOperationException("the corrupt file was not moved aside");
        });

        LoaderFuzz.AssertNone(faults);
    }

    [Fact]
    public void LayerFiles()
    {
        var file = Path.Combine(TempDir, Layers.FileName);
        // One path is overwritten for every mutant, so the name callback ignores its index. Up to
        // 32 errors are allowed, as many as the table has entries.
        var faults = LoaderFuzz.Run(LogCapture, Layers.FileName, Mutations.Json(Shipped(Layers.FileName), LoaderFuzz.Count, LoaderFuzz.Seed), _ => file, (_, bytes) =>
        {
            File.WriteAllBytes(file, bytes);
            return Layers.Load(file).Length == 32;
        }, maxErrors: 32);

        LoaderFuzz.AssertNone(faults);
    }

    [Theory]
    [InlineData("Player")]
    [InlineData("Zombie")]
    [InlineData("Wolf")]
    [InlineData("PopupText")]
    public void AnimatorGraphFiles(string graph)
    {
        var file = Path.Combine(TempDir, graph + ".json");
        var original = Shipped($"{AnimatorGraphs.Folder}/{graph}.json");
        // A third of the usual count, 100 mutants for each graph, because the test runs once per
        // graph.
        var faults = LoaderFuzz.Run(LogCapture, graph, Mutations.Json(original, LoaderFuzz.Count / 3, LoaderFuzz.Seed), _ => file, (_, bytes) =>
        {
            File.WriteAllBytes(file, bytes);
            return AnimatorGraph.LoadFile(file, graph) != null;
        });

        LoaderFuzz.AssertNone(faults);
    }

    [Fact]
    public void SoundManifestFiles()
    {
        var file = Path.Combine(TempDir, "manifest.json");
        var faults = LoaderFuzz.Run(LogCapture, "sound manifest", Mutations.Json(Shipped("sounds/manifest.json"), LoaderFuzz.Count, LoaderFuzz.Seed), _ => file, (_, bytes) =>
        {
            File.WriteAllBytes(file, bytes);
            // A refusal is recognised by identity with the shared Empty object, so a manifest that
            // merely lost some entries still counts as taken.
            return !ReferenceEquals(SoundManifest.Load(file), SoundManifest.Empty);
        }, maxErrors: int.MaxValue); // entries are left out one by one, each with its error

        LoaderFuzz.AssertNone(faults);
    }

    [Theory]
    [InlineData("cell_frame")]
    [InlineData("cell_frame_selected")]
    public void SpriteFiles(string sprite)
    {
        var original = Shipped($"sprites/ui/{sprite}.png");
        var folder = Path.Combine(DataPath, Texture2D.TexturesFolder);
        Directory.CreateDirectory(folder);
        // The width and height fields are passed as targets, in big-endian order because PNG
        // stores its integers that way.
        var mutants = Mutations.Binary(original, Mutations.PngSizeFields(original), bigEndian: true, LoaderFuzz.Count / 2, LoaderFuzz.Seed);
        // The index is part of the file name, so mutant 7 of cell_frame becomes cell_frame7.png
        // and its error must contain that name.
        var faults = LoaderFuzz.Run(LogCapture, sprite, mutants, i => $"{Texture2D.TexturesFolder}/{sprite}{i}.png", (i, bytes) =>
        {
            File.WriteAllBytes(Path.Combine(folder, $"{sprite}{i}.png"), bytes);
            // The texture is built only for what it logs or throws. Whether the file counts as
            // taken is decided by decoding the same bytes below, so a texture that stays silent
            // about undecodable bytes is reported as a fault.
            _ = new Texture2D(sprite + i);

            // the decoder itself raises nothing but InvalidDataException
            try
            {
                PngReader.Decode(bytes);
                return true;
            }
            catch (InvalidDataException)
            {
                return false;
            }
        });

        LoaderFuzz.AssertNone(faults);
    }

    [Theory]
    [InlineData("island/TreeFull")]
    [InlineData("items/VegetableStew")]
    [InlineData("items/Nails")]
    [InlineData("figures/Wolf")]
    public void ModelFiles(string model)
    {
        // What the shipped models include is there, so a mutant is refused for its own faults only.
        var bowl = Path.Combine(DataPath, ModelLibrary.Folder, "items", "ClayBowl.json");
        Directory.CreateDirectory(Path.GetDirectoryName(bowl)!);
        // Copied unaltered and once, before the run. Copy throws if the target exists, which the
        // fresh folder of each test case rules out.
        File.Copy(Path.Combine(DataDir, ModelLibrary.Folder, "items", "ClayBowl.json"), bowl);
        var file = Path.Combine(TempDir, "model.json");
        var original = Shipped($"{ModelLibrary.Folder}/{model}.json");
        var faults = LoaderFuzz.Run(LogCapture, model, Mutations.Json(original, LoaderFuzz.Count / 3, LoaderFuzz.Seed), _ => file, (_, bytes) =>
        {
            File.WriteAllBytes(file, bytes);
            // Null means refused, and Run then expects an error containing the path of model.json.
            return Model.LoadFile(file, model) != null;
        });

        LoaderFuzz.AssertNone(faults);
    }

    [Fact]
    public void IconTableFiles()
    {
        var file = Path.Combine(TempDir, IconTable.FileName);
        // The shipped table lies in the model folder, but the mutants are written to the temporary
        // folder and loaded by path.
        var original = Shipped($"{ModelLibrary.Folder}/{IconTable.FileName}");
        var faults = LoaderFuzz.Run(LogCapture, "icon table", Mutations.Json(original, LoaderFuzz.Count / 3, LoaderFuzz.Seed), _ => file, (_, bytes) =>
        {
            File.WriteAllBytes(file, bytes);
            return IconTable.Load(file) != null;
        });

        LoaderFuzz.AssertNone(faults);
    }
}
