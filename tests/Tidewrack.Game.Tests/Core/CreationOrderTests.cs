/*
 * Loads a scene that lists a probe ahead of the item database and the hub, and checks that the
 * probe's creation step already finds both ready. CreationProbe stores what it saw at that moment,
 * because looking after the load would not reveal a wrong order.
 */
using Tidewrack.Engine;
using Tidewrack.Engine.Tests;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Tests.Core;

/// <summary>Whatever the scene order, the hub is created first and the item database next.</summary>
public sealed class CreationOrderTests : GameDataTest
{
    public CreationOrderTests()
    {
        Write("scenes/Order.json", """
            { "objects": [
              { "name": "Reader", "components": [ { "type": "CreationProbe" } ] },
              { "name": "OBJECTS_COLLECTION", "components": [ { "type": "BIItemCollection",
                "fields": { "recipesCollection": [ { "id": 9, "idCraft": 1 } ], "pickableCollection": [ { "id": 1, "name": "Wood" } ] } } ] },
              { "name": "GAMEMANAGER", "components": [ { "type": "CGameManager", "fields": { "objectsCollection": { "ref": "/OBJECTS_COLLECTION" } } } ] }
            ] }
            """);
    }

    [Fact]
    public void TheHubAndTheDatabaseAreReadyForEveryOtherCreationStep()
    {
        // Both assemblies are needed: the scene mixes game components with the probe defined here.
        SceneLoader.Install(Engine, GameAssembly.Assembly, typeof(CreationProbe).Assembly);
        Assert.True(Engine.Scenes.LoadNow("Order"));
        var probe = GameObject.Find("Reader")!.GetComponent<CreationProbe>()!;
        Assert.True(probe.sawHub);
        // The recipe has no name in the scene; it crafts item 1, so "Wood" shows that the database
        // had already completed its recipes.
        Assert.Equal("Wood", probe.recipeName);
    }
}

public sealed class CreationProbe : Component
{
    public bool sawHub;
    public string recipeName = "";

    protected override void OnCreate()
    {
        sawHub = CGameManager.HasManager;
        // A missing hub or database leaves the name empty, so the test fails on its comparison and
        // not with an exception during the load.
        recipeName = CGameManager.manager?.objectsCollection?.recipesCollection[0].name ?? "";
    }
}
