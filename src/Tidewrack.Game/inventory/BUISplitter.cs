using System.Globalization;
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Inventory;

/// <summary>The split dialog: its slider chooses how many units of a stack move into the first empty slot of
/// the same container. It holds the live slot record, so a stack that changes while the dialog is open is
/// split as it is when the player accepts.</summary>
public class BUISplitter : Component
{
    public Text? itemNameText;
    public Text? valueAvailableText;
    public Text? valueDropText;
    public Slider? slider;
    public BITemContainer? container;
    public BIItem? item;

    /// <summary>Halves go to the even neighbour.</summary>
    private static int Round(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    /// <summary>Shows the stack <paramref name="item"/> (the slot record itself) of <paramref name="container"/>
    /// with the slider at half of it.</summary>
    public void Setup(BIItem item, BITemContainer container)
    {
        this.item = item;
        this.container = container;
        SetText(itemNameText, item.name + " x ");
        SetText(valueAvailableText, item.count.ToString(CultureInfo.InvariantCulture));
        SetText(valueDropText, "0");
        if (slider != null)
        {
            slider.minValue = 0f;
            slider.maxValue = item.count;
            slider.Value = Round(item.count * 0.5f);
        }
    }

    public void SliderValueChanged()
    {
        if (slider == null)
        {
            return;
        }

        SetText(valueDropText, slider.Value.ToString(CultureInfo.InvariantCulture));
        var count = item?.count ?? 0;
        SetText(valueAvailableText, Round(count - slider.Value).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Moves the chosen part into the first empty slot; with none, it is dropped at the player when the
    /// item has a world model and otherwise stays in its stack. Never more than the slot holds now.</summary>
    public void Accept()
    {
        var grid = container.IsAlive() ? container.uiContainer : null;
        if (grid.IsAlive() && grid.currentSelection >= 0 && item != null && item.id > 0 && slider != null)
        {
            Split(container!, item, Math.Min(Round(slider.Value), item.count));
        }

        if (container.IsAlive())
        {
            container.UpdateUI();
        }

        GameObject.SetActive(false);
    }

    private static void Split(BITemContainer container, BIItem stack, int part)
    {
        var from = Array.IndexOf(container.Content, stack);
        var dropAt = DropPoint();
        var model = stack.worldRepresentationPrefab;
        var roomSomewhere = container.HasFreeSpace() || part == stack.count || (model.IsAlive() && dropAt.HasValue);
        if (part <= 0 || from < 0 || !roomSomewhere)
        {
            return;
        }

        var moving = new BIItem(stack) { count = part };
        if (!container.TakeItem(moving, from))
        {
            return;
        }

        container.PutItem(moving, true);
        if (moving.count <= 0)
        {
            return;
        }

        if (!model.IsAlive() || !dropAt.HasValue)
        {
            // Only a container that refuses new items gets here: the part goes back to its stack.
            container.PutItem(moving, out _, false, true);
            return;
        }

        var dropped = GameObject.Instantiate(model, dropAt.Value, Quaternion.Identity);
        var pickable = dropped.GetComponent<CPickableItem>();
        if (pickable.IsAlive())
        {
            pickable.itemCount = moving.count;
            pickable.itemId = moving.id;
        }
    }

    /// <summary>One unit above the player.</summary>
    private static Vector3? DropPoint()
    {
        var hub = CGameManager.HasManager ? CGameManager.manager : null;
        var player = hub?.playerObjectTransform is { } transform && transform.GameObject.IsAlive() ? transform
            : hub?.playerObject.IsAlive() == true ? hub.playerObject.Transform : null;
        return player == null ? null : player.Position + Vector3.UnitY;
    }

    private static void SetText(Text? label, string value)
    {
        if (label != null)
        {
            label.Value = value;
        }
    }
}
