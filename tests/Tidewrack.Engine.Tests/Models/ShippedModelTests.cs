/*
 * Loads the game's real model files and icon table from the data folder and checks that they can
 * be drawn. Names lists the model files on disk and feeds them to the theory, so a new JSON file
 * is tested without a change here; the two facts check bone names and baked icons. Everything goes
 * through the static ModelLibrary, which is cleared around each case.
 */
using Tidewrack.Engine;
using Tidewrack.Engine.Models;

namespace Tidewrack.Engine.Tests.Models;

/// <summary>The models of data/models and the icon table, as the game ships them.</summary>
public sealed class ShippedModelTests : EngineTest
{
    /// <summary>Triangles a model may have: enough for a monument, few enough to draw hundreds in view.</summary>
    private const int Budget = 4000;

    /// <summary>
    /// xUnit makes a new instance for each case, so Get does its loading, and logs its errors,
    /// inside the case that checks them.
    /// </summary>
    public ShippedModelTests() => ModelLibrary.Clear();

    public override void Dispose()
    {
        ModelLibrary.Clear();
        base.Dispose();
    }

    private static string Folder => Path.Combine(DataDir, ModelLibrary.Folder);

    public static TheoryData<string> Names()
    {
        var names = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Folder, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // The range cuts the five characters of ".json": "figures/Wolf.json" becomes
            // "figures/Wolf". Backslashes become slashes so that names read the same on Windows.
            var name = Path.GetRelativePath(Folder, file)[..^5].Replace('\\', '/');
            // The icon table lies in the same folder but is no model, so it is left out.
            if (name != Path.GetFileNameWithoutExtension(IconTable.FileName))
            {
                names.Add(name);
            }
        }

        return names;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void EveryModelBuildsClosedFacingOutAndWithinTheBudget(string name)
    {
        var model = ModelLibrary.Get(name);
        Assert.Empty(LogCapture.Errors);
        Assert.False(model.IsEmpty);
        Assert.InRange(model.Mesh.TriangleCount, 1, Budget);
        ModelTests.AssertClosedAndOutward(model.Mesh, name);
        for (var level = 1; level < PrimitiveMeshes.Levels; level++)
        {
            // Only the coarsest level is checked with flat off; with three levels, level 1 would
            // be flat and level 2 not.
            ModelTests.AssertClosedAndOutward(model.MeshAt(level), $"{name} at level {level}", flat: level < PrimitiveMeshes.Levels - 1);
            // Equal counts pass, as a small mesh may have nothing left to drop.
            Assert.InRange(model.MeshAt(level).TriangleCount, 1, model.MeshAt(level - 1).TriangleCount);
        }
    }

    [Fact]
    public void FiguresHaveTheBonesTheirPoseMoves()
    {
        foreach (var name in new[] { "figures/Player", "figures/Zombie", "figures/Character" })
        {
            Assert.Equal(new[] { "armL", "armR", "body", "head", "legL", "legR" }, ModelLibrary.Get(name).BoneNames.Order(StringComparer.Ordinal));
        }

        foreach (var name in new[] { "figures/Wolf", "figures/Fox" })
        {
            Assert.Equal(new[] { "body", "head", "legBL", "legBR", "legFL", "legFR", "tail" }, ModelLibrary.Get(name).BoneNames.Order(StringComparer.Ordinal));
        }
    }

    [Fact]
    public void EveryIconOfTheTableIsDrawnFromAModelAndBakedIntoItsPicture()
    {
        var table = IconTable.Load(Path.Combine(Folder, IconTable.FileName));
        Assert.NotNull(table);
        var pictures = Path.Combine(DataDir, Sprite.Folder, IconTable.SpriteFolder);
        foreach (var icon in table)
        {
            Assert.False(ModelLibrary.Get(icon.Model).IsEmpty, icon.Icon);
            var (width, height, _) = PngReader.Decode(File.ReadAllBytes(Path.Combine(pictures, icon.Icon + ".png")));
            Assert.Equal((128, 128), (width, height));
        }

        // Nothing baked that the table does not name (the baker removes such pictures).
        Assert.Equal(table.Select(i => i.Icon).Order(StringComparer.Ordinal),
            Directory.GetFiles(pictures, "*.png").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal));
        Assert.Empty(LogCapture.Errors);
    }
}
