/*
 * Compares the weapon rows of Items.json with the templates they name, so that data and templates
 * cannot fall out of step unnoticed. Weapons reads the rows straight from the file, and the tests
 * then check hands templates, reload speeds and muzzle positions. The last two tests look at the
 * player's own projectile and charge arrow, and at the practice target. No scene is loaded;
 * templates are inspected or instantiated directly.
 */
using System.Numerics;
using System.Text.Json;
using Tidewrack.Engine;
using Tidewrack.Engine.Tests;
using Tidewrack.Game.Core;
using Tidewrack.Game.Player;

namespace Tidewrack.Game.Tests.Player;

/// <summary>The shipped weapons against the shipped templates: what the hand holds, what a gun fires from.</summary>
public sealed class CombatDataTests : EngineTest
{
    /// <summary>
    /// Decides which weapon types count as guns throughout these tests. A new gun type has to be
    /// added here, or the first test fails for carrying a CGun it should not have.
    /// </summary>
    private static readonly ZPlayerWeaponType[] Guns = [ZPlayerWeaponType.gunsimple, ZPlayerWeaponType.gunauto, ZPlayerWeaponType.gunshotgun];

    public CombatDataTests() => SceneLoader.Install(Engine, GameAssembly.Assembly);

    private static List<(BIItem Item, string? Hands)> Weapons()
    {
        var root = JsonRecords.Parse(File.ReadAllText(Path.Combine(DataDir, "GameData", "Items.json")));
        // The template's name is read from the raw row beside the item, because the messages and
        // lookups need the name. A missing or non-string value becomes null, which the first test
        // reports as a failure.
        return root.GetProperty("weaponsCollection").EnumerateArray()
            .Select(row => ((BIItem)JsonRecords.ReadValue(row, typeof(BIItem))!,
                row.TryGetProperty("handsRepresentationPrefab", out var h) && h.ValueKind == JsonValueKind.String ? h.GetString() : null))
            .ToList();
    }

    [Fact]
    public void Every_tool_and_weapon_has_a_hands_template_and_only_guns_carry_a_gun()
    {
        var weapons = Weapons();
        // Pins the number of rows, which also keeps the loop from passing on an empty list. Adding
        // a weapon means raising it.
        Assert.Equal(14, weapons.Count);
        foreach (var (item, hands) in weapons)
        {
            Assert.True(hands != null && Templates.Exists(hands), $"{item.id} {item.name}: hands template '{hands}'");
            var gun = Templates.Get(hands)!.GetComponent<CGun>();
            // Comparing the two answers checks both directions: a gun without CGun fails, and so
            // does another weapon that has one.
            Assert.True(Guns.Contains(item.weaponType) == (gun != null), $"{item.id} {item.name}: {item.weaponType} and CGun");
        }

        Assert.Empty(LogCapture.Errors);
    }

    [Fact]
    public void Every_gun_reloads_at_a_speed_above_0()
    {
        var guns = Weapons().Where(w => Guns.Contains(w.Item.weaponType)).ToList();
        // Assert.All passes on an empty list, so the count has to be checked first.
        Assert.Equal(3, guns.Count);
        Assert.All(guns, g => Assert.True(g.Item.attackSpeed > 0f, $"{g.Item.id} {g.Item.name}: {g.Item.attackSpeed}"));
    }

    [Fact]
    public void In_the_players_hand_each_gun_fires_from_outside_his_body_and_flashes_at_its_muzzle()
    {
        var player = GameObject.Instantiate(Templates.Get("Player")!);
        var capsule = player.GetComponent<CapsuleCollider>()!;
        var hand = player.GetComponent<Tidewrack.Game.Inventory.CPlayerInventory>()!.RHand!;
        foreach (var (item, hands) in Weapons().Where(w => Guns.Contains(w.Item.weaponType)))
        {
            // Parented to the hand, so the muzzle position includes the hand's place on the
            // player.
            var gun = GameObject.Instantiate(Templates.Get(hands!)!, hand.Transform).GetComponent<CGun>()!;
            var muzzle = gun.bulletPosition!.Position - player.Transform.Position;
            // Measured on the ground plane, as the capsule stands upright. For a radius of 0.4 the
            // muzzle must be more than 0.5 from the player's axis, so a bullet does not start
            // inside his own collider.
            Assert.True(new Vector2(muzzle.X, muzzle.Z).Length() > capsule.Radius + 0.1f, $"{hands}: muzzle at {muzzle}");
            Assert.True(muzzle.Z > 0.3f, $"{hands}: muzzle behind the hand");
            // The flash light must exist but be switched off, since it should show at a shot and
            // not while the gun is merely held.
            Assert.True(gun.shootEffect.IsAlive() && gun.shootLight.IsAlive() && !gun.shootLight.ActiveSelf, hands);
            Assert.True(gun.shootLight.GetComponent<MeshRenderer>().IsAlive(), hands);
            // Removes the gun before the next one is put into the same hand.
            GameObject.Destroy(gun.GameObject);
        }
    }

    [Fact]
    public void The_player_fires_the_bullet_and_charges_an_arrow_whose_shape_keeps_its_proportions()
    {
        var player = GameObject.Instantiate(Templates.Get("Player")!).GetComponent<ZPlayerInteraction>()!;
        Assert.NotNull(player.defaultProjectile!.GetComponent<CProjectile>());
        Assert.Equal(5f, player.defaultProjectile.GetComponent<CProjectile>()!.autoDestroyTimer);
        var arrow = player.AttackArrowObject!;
        // The drawn shape sits on a direct child, not on the arrow object itself, so the shape's
        // own scale is kept apart from that of the arrow.
        Assert.Null(arrow.GetComponent<Renderer>());
        Assert.True(arrow.growRenderer.IsAlive() && arrow.growRenderer.Transform.Parent == arrow.Transform);
        // Growth needs a visible start, a larger end and a positive speed; otherwise the arrow
        // would not grow while charging.
        Assert.True(arrow.growScaleFrom > 0f && arrow.growScaleFrom < arrow.growScaleTo && arrow.growSpeed > 0f);
        Assert.Equal("event:/Env/BreakItem", player.SoundEvent_env_break_item);
    }

    [Fact]
    public void The_practice_target_stands_on_the_attackable_layer_where_swings_and_bullets_reach_it()
    {
        var target = GameObject.Instantiate(Templates.Get("PracticeTarget")!);
        Assert.Equal("Attackable", Layers.LayerToName(target.Layer));
        Assert.NotNull(target.GetComponent<ShootingTarget>());
        // The ray runs at height 1.1 from z = -5 to z = 5 and sees the "Attackable" layer alone,
        // so a target on another layer would be missed.
        Assert.True(Physics.Raycast(new Vector3(0, 1.1f, -5), Vec.Forward, out var hit, 10, Layers.GetMask("Attackable")));
        // The collider has to belong to the root object itself; one on a child would fail here.
        Assert.Same(target, hit.Collider!.GameObject);
    }
}
