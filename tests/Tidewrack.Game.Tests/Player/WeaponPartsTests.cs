/*
 * Checks the side effects of weapons and hand-held items: the noise and light of a shot, a
 * charging arrow, a burning torch, a practice target and a relay that passes hits on. A test
 * builds the object, fires or hits it and steps the host for a set time before reading the result.
 * Most waits end a little before or after the moment an effect is due, so changing a delay or tick
 * rate means working those times out again. Parts that read their fields on being enabled are
 * built on an inactive object and switched on last.
 */
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Creatures;
using Tidewrack.Game.Player;

namespace Tidewrack.Game.Tests.Player;

public sealed class WeaponPartsTests : AttackTest
{
    private CGun GunAt(Vector3 at) => GameObject.Instantiate(Templates.Get("Hands_Pistol")!, at, Quaternion.Identity).GetComponent<CGun>()!;

    /// <summary>
    /// The alarm reaches somewhere between 24 and 26 units and comes late: at 0.25 s no creature
    /// has heard the shot, at 0.35 s those in range have. The first check keeps the alarm from
    /// moving to the trigger pull.
    /// </summary>
    [Theory]
    [InlineData(24f, true)]
    [InlineData(26f, false)]
    public void A_shot_alarms_the_creatures_in_range_as_its_flash_ends(float distance, bool alarmed)
    {
        StartWith("_");
        var gun = GunAt(new Vector3(50, 1, 50));
        var zombie = Zombie(new Vector3(50 + distance, 0, 50));
        gun.Shoot();
        Host.StepSeconds(0.25f);
        Assert.False(zombie.isAlarmed);
        Host.StepSeconds(0.1f);
        Assert.Equal(alarmed, zombie.isAlarmed);
    }

    /// <summary>
    /// The two rows put the limit between 9 and 11 units, far shorter than the reach of the alarm.
    /// </summary>
    [Theory]
    [InlineData(9f, true)]
    [InlineData(11f, false)]
    public void A_shot_near_the_player_asks_for_the_lighting_to_be_refreshed(float distance, bool refreshed)
    {
        StartWith("_");
        GunAt(new Vector3(distance, 0, 0)).Shoot();
        Host.StepSeconds(0.4f);
        Assert.Equal(refreshed, Hub.dayNightCycle!.lightChanged);
    }

    /// <summary>
    /// Growing from 1 to 2 at speed 1 gives about 1.9 after 0.9 s. The ranges leave room for the
    /// length of a step, which can carry the value slightly past 2 before growth stops.
    /// </summary>
    [Fact]
    public void The_arrow_grows_to_a_full_charge_in_about_a_second_and_blinks_once()
    {
        var go = new GameObject("Arrow");
        go.SetActive(false);
        var shape = go.AddComponent<MeshRenderer>();
        shape.Material.Color = new Color(1, 1, 0);
        var arrow = go.AddComponent<ArrowGrower>();
        (arrow.growScaleFrom, arrow.growScaleTo, arrow.growSpeed, arrow.growRenderer, arrow.blinkColor) = (1f, 2f, 1f, shape, Color.White);
        go.SetActive(true);
        Assert.Equal(1f, arrow.growCurrent, 2);
        Host.StepSeconds(0.9f);
        Assert.InRange(arrow.growCurrent, 1.85f, 1.95f);
        Assert.Equal(arrow.growCurrent, go.Transform.LocalScale.X, 4);
        Host.StepUntil(() => shape.Material.Color == Color.White, 10);
        Assert.InRange(arrow.growCurrent, 2f, 2.04f);
        // The blink is shorter than 0.07 s, after which the colour the material had at the start
        // must be back.
        Host.StepSeconds(0.07f);
        Assert.Equal(new Color(1, 1, 0), shape.Material.Color);
        Host.StepSeconds(1f);
        Assert.Equal(new Color(1, 1, 0), shape.Material.Color);

        go.SetActive(false);
        // With this set, enabling the arrow again puts it at full scale at once, without a step of
        // the host.
        arrow.growImmidiate = true;
        go.SetActive(true);
        Assert.Equal(2f, go.Transform.LocalScale.X);
        Assert.InRange(arrow.growCurrent, 2f, 2.04f);
    }

    /// <summary>
    /// Puts a burner and its light on one object that stays inactive until tick rate, intensity and
    /// range are set. The burner works on the item in the quickbar, so StartWith has to come before
    /// this call.
    /// </summary>
    private CItemTorch TorchInHand()
    {
        var torch = new GameObject("TorchInHand");
        torch.SetActive(false);
        var burner = torch.AddComponent<CItemTorch>();
        burner.tickrate = 1f;
        burner.torchLight = torch.AddComponent<Light>();
        (burner.torchLight.Type, burner.lightIntensity, burner.lightRange) = (LightType.Point, 2f, 8f);
        torch.SetActive(true);
        return burner;
    }

    /// <summary>
    /// The light follows the share of durability left. After 15 ticks 45 of 60 remain, so intensity
    /// is 2 × 0.75 = 1.5, while range falls only to half: 4 + 4 × 0.75 = 7. The extra half second
    /// keeps each reading clear of a tick.
    /// </summary>
    [Theory]
    [InlineData(15.5f, 1.5f, 7f, true)]
    [InlineData(45.5f, 0.5f, 5f, true)]
    [InlineData(60.5f, 0f, 4f, false)]
    public void A_torchs_light_dims_and_shrinks_as_it_burns_down_and_goes_out_with_it(float seconds, float intensity, float range, bool shines)
    {
        StartWith("8@60");
        // This is the full value that the dimming is measured against; the 60 in the text above is
        // what the torch has left.
        Quickbar.Content[0].durability = 60f;
        var torch = TorchInHand();
        Host.StepSeconds(seconds);
        Assert.Equal(intensity, torch.torchLight!.Intensity, 3);
        Assert.Equal(range, torch.torchLight.Range, 3);
        Assert.Equal(shines, torch.torchLight.IsActiveAndEnabled && torch.torchLight.Shines);
    }

    /// <summary>
    /// The torch in hand has one point and dies on the first tick. At 1.5 s its successor has not
    /// ticked yet, so the light must be back at exactly its full values.
    /// </summary>
    [Fact]
    public void A_fresh_torch_from_the_backpack_lights_up_in_full_again()
    {
        StartWith("8@1", backpack: "8x3@100");
        Quickbar.Content[0].durability = 100f;
        var torch = TorchInHand();
        Host.StepSeconds(1.5f);
        Assert.Equal((2f, 8f, true), (torch.torchLight!.Intensity, torch.torchLight.Range, torch.torchLight.Enabled));
    }

    /// <summary>
    /// One light at 0.1 s and none at 0.4 s: a muzzle light left on would go on lighting the scene
    /// after the shot.
    /// </summary>
    [Fact]
    public void A_guns_muzzle_light_shines_for_the_flash_only()
    {
        StartWith("_");
        GunAt(new Vector3(5, 1, 5)).Shoot();
        Host.StepSeconds(0.1f);
        var shining = Light.AllEnabled.Where(l => l.Shines).ToList();
        Assert.Equal("Flash", Assert.Single(shining).GameObject.Name);
        Host.StepSeconds(0.3f);
        Assert.DoesNotContain(Light.AllEnabled, l => l.Shines);
    }

    /// <summary>
    /// Thirty ticks leave 30 of 60 points; the sixtieth empties the slot, as the backpack holds no
    /// torch to follow.
    /// </summary>
    [Fact]
    public void A_torch_burns_a_point_a_second_until_it_is_out()
    {
        StartWith("8@60");
        TorchInHand();
        Host.StepSeconds(30.5f);
        Assert.Equal("8x1@30", Render(Quickbar.Content[0]));
        Host.StepSeconds(30f);
        Assert.Equal("_", Render(Quickbar.Content[0]));
    }

    /// <summary>
    /// The backpack goes from 3 torches to 2 while the stack in hand stays at 2 and gets the new
    /// durability. Filling up by the size of the stack would take two.
    /// </summary>
    [Fact]
    public void A_burnt_out_torch_is_replaced_by_one_torch_from_the_backpack_whatever_the_stack_in_hand()
    {
        StartWith("8x2@1", backpack: "8x3@100");
        TorchInHand();
        Host.StepSeconds(1.5f);
        Assert.Equal("8x2@100", Render(Quickbar.Content[0]));
        Assert.Equal("8x2@100", Render(Inventory.inventoryBackpack!.Content[0]));
    }

    /// <summary>
    /// The second hit comes at 0.5 s and the check at 1.05 s, when that hit is only 0.55 s old. The
    /// last check, at 2.05 s, lies past the end of both flashes.
    /// </summary>
    [Fact]
    public void The_practice_target_flashes_for_a_second_from_each_hit()
    {
        var target = GameObject.Instantiate(Templates.Get("PracticeTarget")!).GetComponent<ShootingTarget>()!;
        var board = target.GetComponentInChildren<MeshRenderer>()!;
        Assert.Equal(target.normalColor, board.Material.Color);
        target.GameObject.SendMessage("TakeDamage", new CDamage(10, null));
        Assert.Equal(target.damageColor, board.Material.Color);
        Host.StepSeconds(0.5f);
        target.GameObject.SendMessage("TakeDamage", new CDamage(10, null));
        Host.StepSeconds(0.55f);
        Assert.Equal(target.normalColor, board.Material.Color); // the first hit's return ends the second flash
        Host.StepSeconds(1f);
        Assert.Equal(target.normalColor, board.Material.Color);
    }

    /// <summary>
    /// The bird starts hidden as a child of the roost, so its being active shows that the hit came
    /// through the relay and started the flight.
    /// </summary>
    [Fact]
    public void A_hit_on_the_relay_sends_its_pigeon_up_and_a_relay_without_one_does_nothing()
    {
        var roost = new GameObject("Pigeon");
        roost.SetActive(false);
        var bird = new GameObject("Bird");
        bird.Transform.SetParent(roost.Transform, false);
        bird.SetActive(false);
        var pigeon = roost.AddComponent<CAIPigeon>();
        (pigeon.graphicModel, pigeon.flyingPosition, pigeon.currentAction) = (bird, new Vector3(1, 5, 2), EAIPigeonActions.idle);
        pigeon.SoundEvent_fly_away_sound = "event:/Env/PickItem";
        roost.SetActive(true);
        var relay = new GameObject("Relay").AddComponent<CDamageResender>();
        relay.resendTo = roost;
        relay.GameObject.SendMessage("TakeDamage", new CDamage(30, null));
        Assert.Equal(EAIPigeonActions.flyaway, pigeon.currentAction);
        Assert.True(bird.ActiveSelf);
        Assert.Equal(1, Started("event:/Env/PickItem"));
        Host.StepSeconds(1.1f);
        // The bird ends at the flying position with x and z negated, (1, 5, 2) becoming (-1, 5,
        // -2), and tilted by 50 degrees about z.
        Assert.True(Vector3.Distance(new Vector3(-1, 5, -2), bird.Transform.LocalPosition) < 1e-3f);
        Assert.True(Quaternion.Dot(Quat.Euler(0, 0, 50), bird.Transform.LocalRotation) > 0.9999f);

        // With no target set, the relay has to swallow the hit; the empty error log covers the
        // whole test.
        var lonely = new GameObject("Relay").AddComponent<CDamageResender>();
        lonely.GameObject.SendMessage("TakeDamage", new CDamage(30, null));
        Assert.Empty(LogCapture.Errors);
    }
}
