/*
 * Checks the shipped template and sound data itself, so a failure here usually means a data file
 * needs changing and not the code. TemplatesWith collects the templates whose root carries a given
 * component, and the tests run over the two kinds of resource: those gathered in chunks and those
 * with a single drop. Drops are matched against the table of item ids and world template names,
 * layers against the names that decide what can reach a resource, and sound names against the
 * manifest.
 */
using System.Text.Json;
using Tidewrack.Engine;
using Tidewrack.Engine.Tests;
using Tidewrack.Game.Crafting;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Tests.Core;

namespace Tidewrack.Game.Tests.Crafting;

/// <summary>The shipped resource templates: every item they drop lies in the world as a pickable of that item,
/// and they sit on the layers the player's swing and tap reach.</summary>
public sealed class GatherableDataTests : EngineTest
{
    /// <summary>
    /// Templates are looked up by file name without folder or extension, so the folder a file lies
    /// in does not matter. Files that give no live template, or whose root lacks the component, are
    /// left out silently.
    /// </summary>
    private GameObject[] TemplatesWith<T>()
        where T : Component =>
        Directory.EnumerateFiles(Path.Combine(DataPath, "templates"), "*.json", SearchOption.AllDirectories)
            .Select(f => Templates.Get(Path.GetFileNameWithoutExtension(f)))
            .Where(t => t.IsAlive() && t.GetComponent<T>() != null)
            .Select(t => t!)
            .ToArray();

    private Dictionary<int, string> WorldTemplateNames() => ItemWorldTemplates.Names(DataPath);

    private static void AssertPickableOf(GameObject? template, int id, string owner)
    {
        Assert.True(template.IsAlive(), $"{owner}: no world template for item {id}");
        var pickable = template.GetComponent<CPickableItem>();
        Assert.True(pickable != null, $"{owner}: {template.Name} is no pickable");
        Assert.Equal(id, pickable.itemId);
    }

    [Fact]
    public void Every_item_a_resource_drops_has_a_pickable_world_template()
    {
        var names = WorldTemplateNames();
        var chunked = TemplatesWith<CGatherableObject>();
        // The exact list keeps the loop below from passing on an empty or partial set. A new
        // template with this component has to be added here.
        Assert.Equal(["ClayPit", "IronDeposit", "Rock", "SandMound", "Tree"], chunked.Select(t => t.Name).Order());
        foreach (var template in chunked)
        {
            var resource = template.GetComponent<CGatherableObject>()!;
            // The main yield is held in resourceId, apart from the loot table, so it is appended
            // to be checked along with the table's rows.
            foreach (var id in resource.lootTable.Select(r => r.id).Append(resource.resourceId))
            {
                Assert.True(names.ContainsKey(id), $"{template.Name}: item {id} names no world template");
                AssertPickableOf(Templates.Get(names[id]), id, template.Name);
            }
        }

        var tapped = TemplatesWith<CGatherableObjectSimple>();
        Assert.Equal(["BerryBush", "Bush", "Mushroom"], tapped.Select(t => t.Name).Order());
        foreach (var template in tapped)
        {
            // These resources refer to the dropped template directly, not by id, so the check runs
            // the other way: from the drop to its item id, and from there back to the template's
            // name.
            var drop = template.GetComponent<CGatherableObjectSimple>()!.objectForSpawn;
            Assert.True(drop.IsAlive(), template.Name + " drops nothing");
            // A drop without a pickable counts as item 0, and the indexer on the next line throws
            // for an id that has no entry.
            var id = drop.GetComponent<CPickableItem>()?.itemId ?? 0;
            Assert.Equal(names[id], drop.Name);
        }
    }

    [Fact]
    public void Resources_sit_where_a_swing_or_a_tap_finds_them_and_never_where_fight_damage_reaches()
    {
        Assert.All(TemplatesWith<CGatherableObject>(), t => Assert.Equal("Gatherable", Layers.LayerToName(t.Layer)));
        Assert.All(TemplatesWith<CGatherableObjectSimple>(), t => Assert.Equal("Clickable", Layers.LayerToName(t.Layer)));
        // Colliders on children count too, and the argument true includes inactive ones, such as
        // those of a state that is not shown at the start.
        Assert.All(TemplatesWith<CGatherableObject>().Concat(TemplatesWith<CGatherableObjectSimple>()),
            t => Assert.All(t.GetComponentsInChildren<Collider>(true), c => Assert.NotEqual("Attackable", Layers.LayerToName(c.GameObject.Layer))));
    }

    [Fact]
    public void Resources_have_whole_chunks_of_10_and_the_sounds_of_the_manifest()
    {
        var sounds = JsonDocument.Parse(File.ReadAllText(Path.Combine(DataPath, "sounds", "manifest.json"))).RootElement
            .GetProperty("events").EnumerateArray().Select(e => e.GetProperty("path").GetString()).ToHashSet();
        foreach (var resource in TemplatesWith<CGatherableObject>().Select(t => t.GetComponent<CGatherableObject>()!))
        {
            Assert.Equal(10f, resource.resourceChunkHealth);
            // Health counts chunks, so it must be a whole number of at least 1: 5 passes, while
            // 4.5 fails because Floor gives 4.
            Assert.True(resource.parameters.health >= 1f && resource.parameters.health == MathF.Floor(resource.parameters.health), resource.Name);
            Assert.True(resource.objectFullState.IsAlive() && resource.objectHarvestedState.IsAlive(), resource.Name);
            // All three sound names have to be filled in, each with a path that the manifest
            // lists.
            Assert.All(new[] { resource.SoundEvent_gathering_sound, resource.SoundEvent_gathering_wrong_sound, resource.SoundEvent_gathered_sound },
                s => Assert.Contains(s, sounds));
        }
    }
}
