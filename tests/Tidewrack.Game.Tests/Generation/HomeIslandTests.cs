/*
 * Runs the whole generation path of the real scene under a fixed seed: the scene loads, the host
 * steps until the preview starter reports it is done, and the finished world is read back. The
 * checks then go from the colour map to monuments, population records, meshes, analytics and at
 * last the player's walk. They share that one island, so a changed draw order in the generator can
 * move the numbers in several of them.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Tidewrack.Engine;
using Tidewrack.Engine.Tests;
using Tidewrack.Game.Core;
using Tidewrack.Game.Generation;
using Tidewrack.Game.Services;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Tests.Generation;

/// <summary>The shipped home island generates from its scene data.</summary>
public class HomeIslandTests : EngineTest
{
    [Fact]
    public void Home_island_scene_generates_a_playable_island()
    {
        // One island for every run: the generator's draws come from the global random.
        Rand.Seed(2024);
        SceneLoader.Install(Engine, GameAssembly.Assembly);
        Assert.True(Engine.Scenes.LoadNow("HomeIsland"));
        var starter = GameObject.Find("Preview")!.GetComponent<IslandPreviewStarter>()!;
        // Generation is spread over frames, so the host is stepped until the flag is set; running
        // out of the 600 steps fails here, before the half-built world is read.
        Assert.True(Host.StepUntil(() => starter.done, 600));
        Assert.Empty(LogCapture.Errors);

        var world = GameObject.Find("World")!.GetComponent<CWorld>()!;
        Assert.True(world.worldSize > 2 * world.mapBorder);
        var map = world.cellColorsMap!;
        Assert.Equal(250, map.Count);
        var values = map.SelectMany(r => r).GroupBy(c => c.cellType).ToDictionary(g => g.Key, g => g.Count());
        // Cell type 0 is water: some must exist, but fewer than 31250 of the 62500 cells.
        Assert.True(values.GetValueOrDefault(0f) > 0 && values.GetValueOrDefault(0f) < 250 * 250 / 2, "water " + values.GetValueOrDefault(0f));
        Assert.All(values.Keys, v => Assert.Contains(world.surfaceMaterials!, m => m.materialColor == v || v == 0f));

        Assert.Equal(new[] { "MonumentCamp", "MonumentRuins", "MonumentBunker" }, world.monumentsObjects.Select(m => m.prefabName));
        var exit = CGameManager.manager!.interiorsBase!.bunkerExitTransform;
        Assert.Same(world.monumentsObjects[2].worldObject!.Transform, exit!.Parent);

        var line = Assert.Single(LogCapture.Texts, t => t.StartsWith("Spawned <b>", StringComparison.Ordinal));
        // The bold numbers come in the order AI objects, gathering, other items, which the
        // minimums below rely on.
        var counts = Regex.Matches(line, @"<b>(\d+)</b>").Select(m => int.Parse(m.Groups[1].Value)).ToArray();
        var records = world.cells!.SelectMany(r => r).SelectMany(c => c.objects).ToList();
        // The log line and the cells are counted separately, so a record lost or stored twice
        // breaks the equality.
        Assert.Equal(counts.Sum(), records.Count);
        Assert.True(counts[0] > 5 && counts[1] > 500 && counts[2] > 50, line);
        Assert.All(records, r => Assert.Contains(r.prefabName, new[] { "Tree", "Rock", "IronDeposit", "ClayPit", "SandMound", "Bush", "BerryBush", "Mushroom", "PlaceholderPickable", "Zombie", "Wolf" }));

        Assert.NotEmpty(GameObject.Find("/World/Border")!.GetComponent<MeshCollider>()!.Mesh!.Vertices);
        var skirt = GameObject.Find("/World/BorderGraphic")!.GetComponent<MeshRenderer>()!;
        Assert.NotEmpty(skirt.Mesh!.Vertices);
        // A block is 100 cells wide, so 250 cells take three blocks a side, and each of the nine
        // has four ground tiles.
        Assert.Equal(4 * 9, GameObject.Find("/World/Ground")!.Transform.ChildCount);

        // The terrain never moves, so it is merged for drawing.
        Assert.True(skirt.Static);
        Assert.All(GameObject.Find("/World/Ground")!.Transform.Children, t => Assert.True(t.GameObject.GetComponent<MeshRenderer>()!.Static));
        Assert.Equal(new[] { """{"event":"new_game_started"}""", """{"event":"skin_selected_0"}""" }, File.ReadAllLines(Path.Combine(PersistentPath, "analytics.jsonl")));
        Assert.Contains("CWOBDefault", CGameManager.manager.defaultCWOBPrefab!.GameObject.Name, StringComparison.Ordinal);

        // The player walks on the local mesh built around him.
        var player = GameObject.Find("Player")!;
        var start = player.Transform.Position;
        Host.Step(30);
        Assert.True(Vector3.Distance(start, player.Transform.Position) > 1f, $"stood at {player.Transform.Position}");
        // A hit within half a unit shows that the mesh has followed the player to where he now
        // stands.
        Assert.True(NavMesh.SamplePosition(player.Transform.Position, out _, 0.5f, NavMesh.AllAreas));
    }
}
