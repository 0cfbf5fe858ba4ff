/*
 * Loads a canvas from scene JSON and plays a pointer over it, to show that handlers named in the
 * file reach methods on a game component. The constructor writes the scene into a data folder of
 * the test's own and installs the loader, which must happen before the test loads "Ui". The
 * handlers then append to the calls list of InventoryScreen, whose order the test compares.
 */
using System.Numerics;

namespace Tidewrack.Engine.Tests.UI;

/// <summary>Widgets as designers write them in scene files, wired to game methods.</summary>
public sealed class UiSceneTests : EngineTest
{
    /// <summary>
    /// Split lies 300 left of the centre of the 1280 × 720 canvas, so the test finds it at (640 -
    /// 300, 360) = (340, 360). Cell covers 80 × 80 around (640, 360).
    /// </summary>
    private const string Scene = """
        {
          "objects": [
            { "name": "Inventory", "components": [ { "type": "InventoryScreen" } ] },
            {
              "name": "Canvas",
              "components": [ { "type": "Canvas", "fields": { "referenceResolution": [1280, 720], "sortOrder": 2 } } ],
              "children": [
                {
                  "name": "Split",
                  "components": [
                    { "type": "RectTransform", "fields": { "anchoredPosition": [-300, 0], "sizeDelta": [120, 40] } },
                    { "type": "Image", "fields": { "sprite": "button", "color": { "R": 0.5, "G": 0.5, "B": 0.5, "A": 1 } } },
                    { "type": "Button", "fields": { "onClick": [ { "target": "/Inventory", "method": "Tab", "argument": 2 } ] } }
                  ]
                },
                {
                  "name": "Cell",
                  "components": [
                    { "type": "RectTransform", "fields": { "anchoredPosition": [0, 0], "sizeDelta": [80, 80] } },
                    { "type": "Image" },
                    { "type": "EventTrigger", "fields": {
                        "onBeginDrag": [ { "target": "/Inventory", "method": "BeginDrag" } ],
                        "onDrop": [ { "target": "/Inventory", "method": "Drop" } ],
                        "onEndDrag": [ { "target": "/Inventory", "method": "EndDrag" } ] } }
                  ]
                }
              ]
            }
          ]
        }
        """;

    public UiSceneTests()
        : base(ownDataFolder: true)
    {
        Directory.CreateDirectory(Path.Combine(DataPath, "scenes"));
        File.WriteAllText(Path.Combine(DataPath, "scenes", "Ui.json"), Scene);
        // The test assembly is passed so that the type name "InventoryScreen" in the JSON can be
        // resolved.
        SceneLoader.Install(Engine, typeof(UiSceneTests).Assembly);
    }

    public sealed class InventoryScreen : Component
    {
        public List<string> calls = new();

        public void Tab(int page) => calls.Add("tab " + page);

        public void BeginDrag() => calls.Add("begin");

        /// <summary>
        /// Takes the event data, unlike the other drag handlers, so the test also covers a wired
        /// method that receives it; the name recorded is that of the dragged object.
        /// </summary>
        public void Drop(PointerEventData data) => calls.Add("drop " + data.PointerDrag?.Name);

        public void EndDrag() => calls.Add("end");
    }

    [Fact]
    public void Scene_wired_buttons_and_triggers_call_the_game()
    {
        Assert.True(Engine.Scenes.LoadNow("Ui"), string.Join("\n", LogCapture.Errors));
        var pointer = new PointerScript(Host);
        Host.Step();

        pointer.Click(new Vector2(340, 360));
        // The drag starts and ends on Cell, whose top edge is at y = 400, so Cell is both the
        // dragged object and the drop target. The drop has to be reported before the end of the
        // drag.
        pointer.Drag(new Vector2(640, 360), new Vector2(650, 400), steps: 2);

        Assert.Empty(LogCapture.Errors);
        Assert.Equal(new[] { "tab 2", "begin", "drop Cell", "end" }, GameObject.Find("Inventory")!.GetComponent<InventoryScreen>()!.calls);
        Assert.Equal("button", GameObject.Find("Canvas/Split")!.GetComponent<Image>()!.Sprite?.Name);
    }
}
