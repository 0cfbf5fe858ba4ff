/*
 * Builds home islands from given seeds and compares them, to prove that the seed alone decides the
 * terrain. NewIsland runs one whole engine life per call and returns the map as text with the
 * first monument's position, so two runs compare as plain pairs. The engines of a test share one
 * temp folder, which Dispose deletes afterwards.
 */
using Tidewrack.Engine;
using Tidewrack.Game.World;
using tornel.world;

namespace Tidewrack.Game.Tests.Generation;

/// <summary>A run started with a seed (the host's --seed) makes the same home island every time.</summary>
public sealed class RunSeedTests : IDisposable
{
    private readonly string temp = Path.Combine(Path.GetTempPath(), "tidewrack-tests", Guid.NewGuid().ToString("N"));

    /// <summary>The colour map and first monument of a new home island in a fresh engine; <paramref name="drawsBefore"/>
    /// random draws happen first, as menus and effects would.</summary>
    private (string Map, string Monument) NewIsland(int? seed, int drawsBefore)
    {
        Log.ToConsole = false;
        using var engine = new Engine.Engine(new EngineOptions { PersistentDataPath = temp, DataPath = DataFolders.FindDataFolder(), Seed = seed });
        SceneLoader.Install(engine, GameAssembly.Assembly);
        for (var i = 0; i < drawsBefore; i++)
        {
            _ = Rand.Value;
        }

        var world = GameObject.Instantiate(Templates.Get("HomeIslandWorld")!).GetComponent<CWorld>()!;
        var routine = world.StartRoutine(world.CreateNewLevel())!;
        // The level is made by a routine that advances as the host steps, so the map and monuments
        // may be read only once it is done.
        Assert.True(new HeadlessHost(engine).StepUntil(() => routine.IsDone, 300));
        // Four times the cell type, truncated, picks the letter: 0 gives 'a', 0.25 'b', 0.75 'd'.
        var map = string.Concat(world.cellColorsMap!.SelectMany(r => r).Select(c => (char)('a' + (int)(c.cellType * 4))));
        return (map, world.monumentsObjects[0].position.ToString());
    }

    [Fact]
    public void The_same_seed_makes_the_same_island_whatever_was_drawn_before()
    {
        var first = NewIsland(5, 0);
        Assert.Equal(first, NewIsland(5, 37));
        var other = NewIsland(6, 0);
        Assert.NotEqual(first.Map, other.Map);
        Assert.NotEqual(first.Monument, other.Monument);
    }

    [Fact]
    public void Without_a_seed_the_pattern_keeps_the_template_seed_and_a_seed_changes_it()
    {
        Log.ToConsole = false;
        // One layer serves both engines: NoiseSeed is read while an engine lives, and the answer
        // follows that engine's seed.
        var layer = new VoronoiCellsGenerator { seedGlobal = 4242 };
        using (new Engine.Engine(new EngineOptions { PersistentDataPath = temp }))
        {
            Assert.Equal(4242, layer.NoiseSeed);
        }

        using (new Engine.Engine(new EngineOptions { PersistentDataPath = temp, Seed = 1 }))
        {
            Assert.NotEqual(4242, layer.NoiseSeed);
        }
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(temp, true);
        }
        catch (IOException)
        {
        }
    }
}
