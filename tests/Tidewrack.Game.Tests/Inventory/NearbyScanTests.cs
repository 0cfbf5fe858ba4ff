/*
 * Checks the repeated scan around the player that shows or hides the pick button and chooses its
 * icon. Place puts small colliders along the X axis, whose layer, name, tag and components decide
 * how the scan sees them. Start then sets the inventory up, and stepping the host lets the scan
 * run before the button and icon are read.
 */
using System.Globalization;
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Player;
using Tidewrack.Game.Quests;

namespace Tidewrack.Game.Tests.Inventory;

public sealed class NearbyScanTests : InventoryTest
{
    private readonly GameObject button;
    private readonly CInteractionButton icons;

    public NearbyScanTests()
    {
        button = new GameObject("PickButton");
        icons = button.AddComponent<CInteractionButton>();
        Inventory.uiPickButton = button;
        Inventory.pickButton = icons;
    }

    /// <summary>"kind@distance" on the X axis: speak, pick, open, look, plain, grid (the build grid), far
    /// (an object on a layer the scan ignores).</summary>
    private static void Place(string entry)
    {
        var parts = entry.Split('@');
        var kind = parts[0];
        // The build grid shares the pickable layer with real items, so only its name tells the
        // scan to pass over it.
        var go = new GameObject(kind == "grid" ? "GridPlaneGraphic" : kind)
        {
            Layer = Layers.NameToLayer(kind is "pick" or "grid" ? "PickableItems" : kind == "far" ? "Default" : "Clickable"),
        };
        go.Transform.Position = new Vector3(float.Parse(parts[1], CultureInfo.InvariantCulture), 0, 0);
        go.AddComponent<SphereCollider>().Radius = 0.1f;
        switch (kind)
        {
            case "speak":
                go.AddComponent<CQuestDialogueDataBase>();
                break;
            case "pick":
                go.AddComponent<CPickableItem>();
                go.AddComponent<CClickReporter>();
                break;
            case "open":
                // An object to open has both a click reporter and the buildable tag; with the tag
                // alone, as below, it can only be looked at.
                go.AddComponent<CClickReporter>();
                go.Tag = "BuildableItem";
                break;
            case "look":
                go.Tag = "BuildableItem";
                break;
        }
    }

    /// <summary>
    /// Distance decides before kind: speak wins at 1.5 against open at 2, and open at 1 against
    /// speak at 2. Ignored objects do not block a farther one, as look at 2.5 is found behind the
    /// grid and the far object. At equal distance the placing matters: plain and look both at 1
    /// give pick, while look at -1 with plain at 1 gives look.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("grid@0.5", null)]
    [InlineData("far@0.5", null)]
    [InlineData("plain@3", null)]
    [InlineData("speak@2,open@1", CInteractionButtonTypes.open)]
    [InlineData("open@2,speak@1.5", CInteractionButtonTypes.speak)]
    [InlineData("grid@0.2,far@0.1,look@2.5", CInteractionButtonTypes.look)]
    [InlineData("look@1,pick@0.5", CInteractionButtonTypes.pick)]
    [InlineData("plain@1,look@1", CInteractionButtonTypes.pick)]
    [InlineData("look@-1,plain@1", CInteractionButtonTypes.look)]
    public void The_nearest_interactive_object_chooses_the_button(string objects, CInteractionButtonTypes? expected)
    {
        foreach (var entry in objects.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            Place(entry);
        }

        Start();
        // Sets an icon that no row expects, so a scan that finds nothing must be seen to leave the
        // icon as it was.
        icons.ChangeSpriteTo(CInteractionButtonTypes.use);
        Host.StepSeconds(1.1f);

        Assert.Equal(expected != null, button.ActiveSelf);
        Assert.Equal(expected ?? CInteractionButtonTypes.use, icons.Current);
    }

    [Fact]
    public void The_scan_repeats_and_follows_the_player()
    {
        Place("speak@5");
        Start();
        Host.StepSeconds(1.1f);
        Assert.False(button.ActiveSelf);

        // Moves the player from 5 units away to 1, and the 0.4 seconds that follow must contain
        // another scan.
        PlayerObject.Transform.Position = new Vector3(4, 0, 0);
        Host.StepSeconds(0.4f);

        Assert.True(button.ActiveSelf);
        Assert.Equal(CInteractionButtonTypes.speak, icons.Current);
    }
}
