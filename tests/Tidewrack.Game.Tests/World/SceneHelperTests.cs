/*
 * Exercises small scene components one at a time: respawning a lost object, scattering decoration,
 * choosing a ground material, filling empty item places and showing an object from a flag or a
 * quest. Where start-up code reads a component's fields, the object is created inactive, its
 * fields are set, and only then is it activated. Results that come over time are awaited by
 * stepping Host, while the item array and the activator are called directly.
 */
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Tests.World;

public sealed class SceneHelperTests : WorldTest
{
    [Fact]
    public void AWatchedObjectThatIsGoneIsMadeAgainUnderItsParent()
    {
        var crate = GameObject.CreateTemplate("Crate");
        var parent = new GameObject("Camp");
        var watched = new GameObject("Crate");
        var checkerObject = new GameObject("Checker");
        // The checker must not start before its three fields are set.
        checkerObject.SetActive(false);
        var checker = checkerObject.AddComponent<CObjectExistanceChecker>();
        checker.watchToExist = watched;
        checker.prefabToSpawn = crate;
        checker.whereToSpawn = parent.Transform;
        checkerObject.SetActive(true);
        // While the watched object lives, nothing may be spawned under the parent.
        Host.Step(5);
        Assert.Same(watched, checker.watchToExist);
        Assert.Equal(0, parent.Transform.ChildCount);

        GameObject.Destroy(watched);
        Host.StepSeconds(0.3f);

        Assert.True(checker.watchToExist.IsAlive());
        Assert.Same(parent.Transform, checker.watchToExist!.Transform.Parent);
        // More time passes to show that the new object is now the watched one: the count stays at
        // 1 instead of growing with each check.
        Host.StepSeconds(0.5f);
        Assert.Equal(1, parent.Transform.ChildCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SpawnedDecorationIsShakenUpOnlyWhenAsked(bool randomize)
    {
        // A fixed seed makes the draw repeatable, so the check for a non-zero move cannot fail by
        // chance on some runs.
        Rand.Seed(3);
        var bush = new GameObject("Bush");
        bush.SetActive(false);
        bush.Transform.Position = new Vector3(10f, 2f, 10f);
        bush.AddComponent<CSpawnableObject>().randomizePositionOnSpawn = randomize;
        bush.SetActive(true);
        Host.Step(1);

        var moved = bush.Transform.Position - new Vector3(10f, 2f, 10f);
        Assert.Equal(randomize, moved != Vector3.Zero);
        // The shift is sideways only, by at most 1 on X and on Z, so the decoration keeps its
        // height.
        Assert.Equal(0f, moved.Y);
        Assert.InRange(MathF.Abs(moved.X), 0f, 1f);
        Assert.InRange(MathF.Abs(moved.Z), 0f, 1f);
        var scale = bush.Transform.LocalScale;
        Assert.Equal(scale.X, scale.Y);
        Assert.InRange(scale.X, 0f, 2f);
        Assert.Equal(randomize, scale != Vector3.One);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    public void AGroundPieceTakesAnyOfItsLooks(int looks, int highest)
    {
        var materials = Enumerable.Range(0, looks).Select(i => new Material { Name = "look" + i }).ToArray();
        var seen = new HashSet<int>();
        // Forty fixed seeds are enough for each of up to three looks to turn up. With three looks
        // the set must be exactly 0, 1 and 2; a renderer left with some other material would add
        // -1 from IndexOf and fail.
        for (var seed = 0; seed < 40; seed++)
        {
            Rand.Seed(seed);
            var ground = new GameObject("Ground");
            ground.SetActive(false);
            var renderer = ground.AddComponent<MeshRenderer>();
            ground.AddComponent<CGroundMaterial>().materials = materials;
            ground.SetActive(true);
            seen.Add(Array.IndexOf(materials, renderer.Material));
        }

        Assert.Equal(Enumerable.Range(0, highest + 1), seen.Order());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EmptyItemPlacesAreFilledWithFakePlaceholdersWhenThereIsOne(bool placeholder)
    {
        if (placeholder)
        {
            var template = GameObject.CreateTemplate("CWOBDefault");
            Hub.defaultCWOBPrefab = template.AddComponent<CWorldObjectBase>();
        }

        var door = new GameObject("Door").AddComponent<CWorldObjectBase>();
        var items = new GameObject("ITEMS").AddComponent<CWorldObjectBaseArray>();
        // Gaps on both sides of a real object show that filling keeps the length, the order and
        // the object already there.
        items.worldObjects = new CWorldObjectBase?[] { null, door, null };

        items.FillEmptyItems();

        Assert.Equal(3, items.worldObjects.Length);
        Assert.Same(door, items.worldObjects[1]);
        Assert.False(door.fake);
        // Without a placeholder prefab the gaps stay null, and null does not match the pattern, so
        // both sides are false.
        Assert.All(new[] { 0, 2 }, i => Assert.Equal(placeholder, items.worldObjects[i] is { fake: true }));
        Assert.Equal(placeholder, items.worldObjects[0]?.GameObject.Name.Contains("CWOBDefault", StringComparison.Ordinal) ?? false);
    }

    /// <summary>
    /// The third value of each case is whether the quest is done, and onQuest chooses which source
    /// counts. With (true, true, false) the flag is set but ignored, so the light stays off; with
    /// (false, false, true) the finished quest is ignored in the same way.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, true)]
    [InlineData(false, false, true, false)]
    [InlineData(true, true, false, false)]
    [InlineData(false, true, true, true)]
    public void AnObjectIsShownFromItsWorldObjectsFlagOrAFinishedQuest(bool flag, bool onQuest, bool questDone, bool shown)
    {
        var quests = new GameObject("QUEST_BASE").AddComponent<Tidewrack.Game.Quests.CQuestDataBase>();
        if (questDone)
        {
            quests.questsDone.Add(new Tidewrack.Game.Quests.CQuest { id = 4 });
        }

        Hub.questDataBase = quests;
        var lamp = new GameObject("Lamp").AddComponent<CWorldObjectBase>();
        lamp.parameters.boolVarible01 = flag;
        var light = new GameObject("Light");
        light.SetActive(false);
        var activate = light.AddComponent<CWorldObjectActivate>();
        activate.worldObject = lamp;
        activate.isActivateOnQuestComplete = onQuest;
        // Has to equal the id of the quest added above, or the finished quest would not be found.
        activate.questID = 4;

        activate.TryActivate();

        Assert.Equal(shown, light.ActiveSelf);
    }
}
