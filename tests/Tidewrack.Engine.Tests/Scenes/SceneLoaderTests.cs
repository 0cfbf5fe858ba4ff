/*
 * Writes small scene and template files into a data folder of its own, loads them, and checks
 * either the objects that result or the errors that are logged. The constructor lays down one
 * valid scene and one template and installs the loader; xUnit runs it anew for each test case, so
 * a test can add files without disturbing others. Scenes go through Engine.Scenes.LoadNow or
 * straight through SceneLoader.BuildScene, templates through Templates.Get. Bad data gives false
 * or null plus a message in LogCapture.Errors, not an exception. The component types named in the
 * JSON come from SceneFixtures.
 */
using System.Numerics;
using static Tidewrack.Engine.Tests.Scenes.SceneFixtures;

namespace Tidewrack.Engine.Tests.Scenes;

public sealed class SceneLoaderTests : EngineTest
{
    /// <summary>
    /// Stored as Creatures/Crab, so it can be asked for by that path or by the bare name "Crab".
    /// Health 30 differs from the initial 100, which lets tests see that the template's value
    /// arrived.
    /// </summary>
    private const string CrabTemplate = """
        {
          "name": "Crab",
          "tag": "NPC",
          "layer": "Attackable",
          "components": [ { "type": "TestStats", "fields": { "health": 30, "mood": 2 } } ],
          "children": [ { "name": "Claw", "transform": { "position": [0.5, 0, 0.25] } } ]
        }
        """;

    /// <summary>
    /// Holds one sample of each field form the load test checks. A reference starting with "/" is
    /// resolved from the scene's roots, and others from the object that holds the component, so
    /// from Spawner "../Points/A" climbs to World and "." is Spawner itself. The value of bigNumber
    /// is 2^53 + 1, which a double cannot hold, so reading it through floating point would change
    /// it.
    /// </summary>
    private const string TestScene = """
        {
          "objects": [
            {
              "name": "Player",
              "tag": "Player",
              "layer": "Player",
              "transform": { "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": { "x": 2, "y": 2, "z": 2 } },
              "components": [ { "type": "TestStats", "fields": { "health": 75 } } ]
            },
            {
              "name": "World",
              "layer": 4,
              "children": [
                { "name": "Points", "children": [ { "name": "A" }, { "name": "B", "active": false } ] },
                {
                  "name": "Spawner",
                  "components": [
                    {
                      "type": "Tidewrack.Engine.Tests.Scenes.SceneFixtures+TestSpawner",
                      "fields": {
                        "speed": 2.5,
                        "bigNumber": 9007199254740993,
                        "target": { "ref": "/Player" },
                        "targetStats": { "ref": "/Player" },
                        "anyStats": { "ref": "/Player", "component": "TestStats" },
                        "home": { "ref": "../Points/A" },
                        "crabTemplate": { "template": "Crab" },
                        "crabTemplateStats": { "template": "Creatures/Crab" },
                        "waypoints": [ { "ref": "/World/Points/A" }, { "ref": "../Points/B" } ],
                        "friends": [ { "ref": "/Player" }, null, { "ref": "." } ],
                        "patrol": { "offset": [0, 1, 0], "marker": { "ref": "/World/Points/B" } },
                        "patrols": [ { "wait": 3 }, {} ],
                        "onFire": [ { "target": "/Player", "method": "Heal", "argument": 5 }, { "target": "/Player", "method": "Heal", "argument": 2 } ],
                        "onScore": [ { "target": "/Player", "method": "Heal" } ],
                        "secret": 7,
                        "icon": "icons/axe",
                        "icons": ["a", "b"]
                      }
                    }
                  ]
                }
              ]
            },
            { "template": "Crab", "name": "Beach crab", "transform": { "position": [10, 0, 0] } },
            { "name": "Off", "active": false, "components": [ { "type": "TestStats", "enabled": false } ] }
          ]
        }
        """;

    public SceneLoaderTests()
        : base(ownDataFolder: true)
    {
        // The scene and the template name the layers "Player" and "Attackable". An unknown layer
        // name refuses a whole scene, so this file has to be in place before anything is loaded.
        File.Copy(Path.Combine(DataDir, "layers.json"), Path.Combine(DataPath, "layers.json"));
        WriteData("templates/Creatures/Crab.json", CrabTemplate);
        WriteData("scenes/Test.json", TestScene);
        // Connects the loader to this engine, which the tests rely on when they load through
        // Engine.Scenes.
        SceneLoader.Install(Engine);
    }

    /// <summary>
    /// Takes a path relative to the data folder and creates the directories on the way, so nested
    /// templates need no preparation. An existing file is overwritten.
    /// </summary>
    private void WriteData(string relative, string text)
    {
        var path = Path.Combine(DataPath, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    [Fact]
    public void ASceneLoadsWithReferencesTemplatesAndListeners()
    {
        Assert.True(Engine.Scenes.LoadNow("Test"));
        Host.Step(1);

        Assert.Empty(LogCapture.Errors);
        var player = GameObject.Find("/Player")!;
        var spawner = GameObject.Find("World/Spawner")!.GetComponent<TestSpawner>()!;
        var stats = player.GetComponent<TestStats>()!;
        Assert.Equal("Player", player.Tag);
        Assert.Equal(Layers.NameToLayer("Player"), player.Layer);
        Assert.Equal(4, GameObject.Find("World")!.Layer);
        Assert.Equal(new Vector3(1, 2, 3), player.Transform.Position);
        // A turn of 90 degrees about Y takes forward from +Z to +X. The comparison is to four
        // decimals because the rotation goes through floating-point trigonometry.
        Assert.Equal(Vector3.UnitX.X, player.Transform.Forward.X, 4);
        Assert.Equal(new Vector3(2, 2, 2), player.Transform.LocalScale);

        // Reading 75 and not the initial 100 proves that fields are filled before OnCreate runs.
        Assert.Equal(75, stats.healthSeenOnCreate);
        // References and templates must also be resolved by then: OnCreate sets this flag only if
        // both target and crabTemplate are already there.
        Assert.True(spawner.sawTargetOnCreate);
        Assert.Equal(2.5f, spawner.speed);
        Assert.Equal(9007199254740993L, spawner.bigNumber);
        Assert.Same(player, spawner.target);
        Assert.Same(stats, spawner.targetStats);
        // The field's type is only Component, so the scene entry names TestStats to say which
        // component is meant.
        Assert.Same(stats, spawner.anyStats);
        Assert.Equal("A", spawner.home!.GameObject.Name);
        Assert.Equal(new[] { "A", "B" }, spawner.waypoints.Select(t => t.GameObject.Name));
        Assert.Same(player, spawner.friends[0]);
        // A null entry keeps its place in the array, so Spawner stays at index 2.
        Assert.Null(spawner.friends[1]);
        Assert.Same(spawner.GameObject, spawner.friends[2]);
        Assert.Equal(new Vector3(0, 1, 0), spawner.patrol.offset);
        // The scene gives patrol an offset and a marker but no wait, so the record keeps its
        // initial 1.
        Assert.Equal(1f, spawner.patrol.wait);
        Assert.Equal("B", spawner.patrol.marker!.Name);
        // The second entry is an empty object and becomes a record with its initial values, not a
        // null.
        Assert.Equal(new[] { 3f, 1f }, spawner.patrols.Select(p => p.wait));
        Assert.Equal("initial", spawner.untouched);
        Assert.Equal(7, spawner.Secret);
        Assert.Equal("icons/axe", spawner.icon!.Name);
        Assert.Equal(new[] { "a", "b" }, spawner.icons.Select(i => i.Name));

        spawner.onFire.Invoke();
        // Both listeners run with the arguments written in the scene: 5 + 2 = 7.
        Assert.Equal(7, stats.healed);
        spawner.onScore.Invoke(10);
        // This listener has no argument in the scene, so it receives the value passed to Invoke: 7
        // + 10 = 17.
        Assert.Equal(17, stats.healed);

        var crabTemplate = spawner.crabTemplate!;
        Assert.True(crabTemplate.IsTemplate);
        // A template is kept out of the engine's live objects; only copies of it take part in the
        // scene.
        Assert.DoesNotContain(crabTemplate, Engine.Objects);
        // The scene asked for "Crab" and this asks by path. Both must give one shared instance,
        // and the component reference below points into it as well.
        Assert.Same(crabTemplate, Templates.Get("Creatures/Crab"));
        Assert.Same(crabTemplate.GetComponent<TestStats>(), spawner.crabTemplateStats);
        // Still -1, because OnCreate does not run on the template itself.
        Assert.Equal(-1, spawner.crabTemplateStats!.healthSeenOnCreate);

        var beachCrab = GameObject.Find("Beach crab")!;
        Assert.NotSame(crabTemplate, beachCrab);
        // The scene entry overrides the name and position of its copy, while health, mood, layer
        // and the Claw child come from the template.
        Assert.Equal(new Vector3(10, 0, 0), beachCrab.Transform.Position);
        Assert.Equal(30, beachCrab.GetComponent<TestStats>()!.healthSeenOnCreate);
        Assert.Equal(CrabMood.Angry, beachCrab.GetComponent<TestStats>()!.mood);
        Assert.Equal(Layers.NameToLayer("Attackable"), beachCrab.Layer);
        Assert.NotNull(beachCrab.Transform.Find("Claw"));

        // The object is inactive, so the search has to include inactive ones.
        var off = Engine.FindObjectsOfType<TestStats>(includeInactive: true).Single(s => s.GameObject.Name == "Off");
        Assert.False(off.GameObject.ActiveSelf);
        Assert.False(off.Enabled);
        // With the object inactive and the component disabled, OnCreate has not run.
        Assert.Equal(-1, off.healthSeenOnCreate);
    }

    [Fact]
    public void AnInstantiatedTemplateSeesItsFieldsInOnCreate()
    {
        var copy = GameObject.Instantiate(Templates.Get("Crab")!, new Vector3(0, 0, 5), Quaternion.Identity);

        var stats = copy.GetComponent<TestStats>()!;
        Assert.Equal(30, stats.healthSeenOnCreate);
        Assert.Equal("Crab", copy.Name);
        // Claw's local offset is added to the position of the copy: (0.5, 0, 0.25) + (0, 0, 5) =
        // (0.5, 0, 5.25).
        Assert.Equal(new Vector3(0.5f, 0, 5.25f), copy.Transform.Find("Claw")!.Position);
    }

    /// <summary>
    /// Pairs a faulty scene with a part of the message it must log. The message leads with the file
    /// and then the path to the fault, counting from zero, so the second child of the first object
    /// is objects[0].children[1]. An object without a name appears as 'GameObject'. The cases with
    /// half a surrogate pair expect the Unicode message even where the key is also unknown or the
    /// field wants a number, so that check has to come before those. The path "../scenes/Test"
    /// leads to a file that exists, which shows it is refused for leaving the templates folder.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        {
            """{"objects":[{"name":"W","children":[{"name":"a"},{"name":"b","components":[{"type":"TestStats","fields":{"speed":3}}]}]}]}""",
            "data/scenes/Bad.json: objects[0].children[1].components[0].fields.speed: unknown field 'speed' on TestStats"
        },
        { """{"objects":[{"components":[{"type":"Nope"}]}]}""", "data/scenes/Bad.json: objects[0].components[0].type: unknown component type 'Nope'" },
        { """{"objects":[{"components":[{"type":"TestTwin"}]}]}""", "objects[0].components[0].type: ambiguous component type 'TestTwin'" },
        {
            """{"objects":[{"components":[{"type":"TestSpawner","fields":{"target":{"ref":"/Nobody"}}}]}]}""",
            "objects[0].components[0].fields.target.ref: unresolved reference '/Nobody': no object 'Nobody' under the file's roots"
        },
        {
            """{"objects":[{"name":"A","children":[{"name":"C"},{"name":"C"}],"components":[{"type":"TestSpawner","fields":{"home":{"ref":"C"}}}]}]}""",
            "fields.home.ref: ambiguous reference 'C'"
        },
        {
            """{"objects":[{"components":[{"type":"TestSpawner","fields":{"targetStats":{"ref":"."}}}]}]}""",
            "fields.targetStats: unresolved reference: 'GameObject' has no TestStats"
        },
        {
            """{"objects":[{"components":[{"type":"TestSpawner","fields":{"speed":"fast"}}]}]}""",
            "objects[0].components[0].fields.speed: expected a number, found the string \"fast\""
        },
        {
            """{"objects":[{"components":[{"type":"TestSpawner","fields":{"waypoints":{"ref":"."}}}]}]}""",
            "fields.waypoints: expected an array, found an object"
        },
        {
            """{"objects":[{"components":[{"type":"TestSpawner","fields":{"onFire":[{"target":".","method":"Missing"}]}}]}]}""",
            "fields.onFire[0].method: no component of 'GameObject' has a method 'Missing'"
        },
        {
            """{"objects":[{"components":[{"type":"TestSpawner","fields":{"patrol":{"wiat":2}}}]}]}""",
            "fields.patrol.wiat: unknown field 'wiat' on TestPatrol"
        },
        {
            """{"objects":[{"components":[{"type":"TestSpawner","fields":{"asset":"thing"}}]}]}""",
            "fields.asset: a TestAsset cannot be named in scene data (no loader is registered for it)"
        },
        {
            """{"objects":[{"components":[{"type":"TestSpawner","fields":{"icon":{"ref":"."}}}]}]}""",
            "fields.icon: expected the name of a Sprite"
        },
        { """{"objects":[{"layer":"Lava"}]}""", "objects[0].layer: unknown layer 'Lava'" },
        { """{"objects":[{"naem":"x"}]}""", "objects[0].naem: unknown key 'naem' in an object" },
        { """{"objects":[{"template":"Ghost"}]}""", "objects[0].template: no template named 'Ghost' under data/templates" },
        { """{"objects":[{"template":"../scenes/Test"}]}""", "objects[0].template: template path '../scenes/Test' is refused" },
        { """{"objects":[{"name":"x",}""", "data/scenes/Bad.json: line 1, position" },
        { """{"things":[]}""", "data/scenes/Bad.json: things: unknown key 'things' in a scene" },
        { """{"objects":[{"name":"\ud800"}]}""", "data/scenes/Bad.json: text that is not valid Unicode" },
        { """{"objects":[{"\udc00":1}]}""", "data/scenes/Bad.json: text that is not valid Unicode" },
        { """{"objects":[{"components":[{"type":"TestSpawner","fields":{"speed":"\ud83d"}}]}]}""", "data/scenes/Bad.json: text that is not valid Unicode" },
        { """{"objects":[{"template":null}]}""", "objects[0].template: expected a string" },
        {
            """{"objects":[{"components":[{"type":"TestSpawner","fields":{"target":{"ref":null}}}]}]}""",
            "objects[0].components[0].fields.target.ref: expected a string"
        },
        {
            """{"objects":[{"components":[{"type":"TestSpawner","fields":{"target":{"template":null}}}]}]}""",
            "objects[0].components[0].fields.target.template: expected a string"
        },
        {
            """{"objects":[{"components":[{"type":"TestSpawner","fields":{"targetStats":{"ref":".","component":null}}}]}]}""",
            "fields.targetStats.component: expected a string"
        },
        {
            """{"objects":[{"components":[{"type":"TestSpawner","fields":{"onFire":[{"target":null,"method":"Missing"}]}}]}]}""",
            "fields.onFire[0].target: expected a string"
        },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ARefusedSceneIsNotLoadedAndNamesFileAndPath(string scene, string expected)
    {
        // A good scene is loaded first so that the end of the test can show it is still active and
        // its objects still there after the refusal.
        Assert.True(Engine.Scenes.LoadNow("Test"));
        WriteData("scenes/Bad.json", scene);
        LogCapture.Clear();

        // Both ways in are tried: building directly gives null, and loading by name gives false.
        // Neither may throw.
        Assert.Null(new SceneLoader(Engine).BuildScene("Bad"));
        Assert.False(Engine.Scenes.LoadNow("Bad"));

        Assert.Contains(LogCapture.Errors, e => e.Contains(expected, StringComparison.Ordinal));
        Assert.Equal("Test", Engine.Scenes.ActiveSceneName);
        Assert.NotNull(GameObject.Find("Player"));
    }

    [Theory]
    [InlineData("Missing", "data/scenes/Missing.json: no such scene file")]
    [InlineData("../templates/Creatures/Crab", "scene path '../templates/Creatures/Crab' is refused")]
    public void MissingOrEscapingScenesAreRefused(string name, string expected)
    {
        // The second name would reach the crab template written by the constructor, so it is the
        // path that is refused and not a missing file.
        Assert.Null(new SceneLoader(Engine).BuildScene(name));

        Assert.Contains(LogCapture.Errors, e => e.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void ARegisteredLoaderNamesAssets()
    {
        // The loader answers null for a name it does not know. That refuses the scene that used
        // the name, as the NoAsset scene shows below.
        SceneAssets.Register(name => name == "known" ? new TestNamedAsset { label = name } : null);
        WriteData("scenes/Assets.json", """{"objects":[{"components":[{"type":"TestSpawner","fields":{"namedAsset":"known"}}]}]}""");
        WriteData("scenes/NoAsset.json", """{"objects":[{"components":[{"type":"TestSpawner","fields":{"namedAsset":"other"}}]}]}""");

        var roots = new SceneLoader(Engine).BuildScene("Assets")!;

        Assert.Equal("known", roots[0].GetComponent<TestSpawner>()!.namedAsset!.label);
        Assert.Null(new SceneLoader(Engine).BuildScene("NoAsset"));
        Assert.Contains(LogCapture.Errors, e => e.Contains("fields.namedAsset: no TestNamedAsset named 'other'"));
    }

    [Fact]
    public void TemplatesAreFoundByNameOrPathAndRefusedOnesLogged()
    {
        // Self and Loop both mention themselves, but differently. Self only holds a reference in a
        // field, which can point back at the finished template. Loop needs a copy of itself as its
        // child, which would never end.
        WriteData("templates/Self.json", """{"components":[{"type":"TestSelfRef","fields":{"self":{"template":"Self"}}}]}""");
        WriteData("templates/Loop.json", """{"children":[{"template":"Loop"}]}""");
        WriteData("templates/A/Twin.json", "{}");
        WriteData("templates/B/Twin.json", "{}");
        WriteData("templates/Broken.json", """{"components":[{"type":"TestStats","fields":{"health":"lots"}}]}""");

        var self = Templates.Get("Self")!;
        // The file gives no name, so the template takes its file name.
        Assert.Equal("Self", self.Name);
        Assert.Same(self, self.GetComponent<TestSelfRef>()!.self);
        // The full path tells the two Twin files apart, and asking twice gives the same instance.
        // The bare name is refused further down.
        Assert.Same(Templates.Get("A/Twin"), Templates.Get("A/Twin"));
        Assert.Empty(LogCapture.Errors);

        Assert.Null(Templates.Get("Loop"));
        Assert.Null(Templates.Get("Twin"));
        Assert.Null(Templates.Get("Broken"));
        Assert.Null(Templates.Get("Nothing"));
        // Assert.Collection wants exactly four errors in the order of the four calls above, so
        // adding or moving a call means changing this list as well.
        Assert.Collection(
            LogCapture.Errors,
            e => Assert.Contains("template 'Loop' contains a copy of itself", e),
            e => Assert.Contains("ambiguous template name 'Twin': A/Twin, B/Twin", e),
            e => Assert.Contains("data/templates/Broken.json: components[0].fields.health: expected a whole number", e),
            e => Assert.Contains("no template named 'Nothing'", e));

        LogCapture.Clear();
        Assert.Null(Templates.Get(null));
        Assert.False(Templates.Exists(null));
        // A single error for two calls: Get logs a null name as an empty one, while Exists only
        // answers false.
        Assert.Equal("Template '' is not available: a template needs a name", Assert.Single(LogCapture.Errors));
    }
}
