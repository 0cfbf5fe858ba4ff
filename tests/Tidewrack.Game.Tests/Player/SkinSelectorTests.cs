/*
 * Drives a skin selector through its start, its two step methods, saving, loading and a lookup by
 * identifier. The constructor prepares the model, animator and arrows, and Selector then builds
 * the component around them with a chosen stored index. Most checks compare one State tuple of
 * index, texture name and arrow visibility, so a change in one that should have left the others
 * alone shows up. The index in the "PlayerSkin" setting counts table positions and is separate
 * from a skin's own id, which starts at 10 here.
 */
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Player;
using Tidewrack.Game.Tests.Inventory;

namespace Tidewrack.Game.Tests.Player;

/// <summary>The skin selector over a table of three skins (the last without an icon) and a model with its own
/// texture, stepped with its two arrow buttons.</summary>
public sealed class SkinSelectorTests : InventoryTest
{
    /// <summary>
    /// Stays on the model for as long as no skin has been applied, which is how the tests recognise
    /// an index outside the table.
    /// </summary>
    private readonly Texture2D own = new(1, 1) { Name = "own" };
    private readonly Sprite fallback = new("default");
    private readonly MeshRenderer model;
    private readonly Animator animator;
    private readonly GameObject left;
    private readonly GameObject right;

    public SkinSelectorTests()
    {
        (left, right) = (new GameObject("Left"), new GameObject("Right"));
        var figure = new GameObject("Model");
        model = figure.AddComponent<MeshRenderer>();
        model.Material.MainTexture = own;
        animator = figure.AddComponent<Animator>();
        animator.GraphName = "Player";
        Start();
    }

    /// <summary>
    /// Builds the selector with the given index in the settings; null writes no setting, and the
    /// selector then starts at index 0.
    /// </summary>
    private CPlayerSkinSelector Selector(int? stored)
    {
        if (stored is { } index)
        {
            Settings.SetInt("PlayerSkin", index);
        }

        var go = new GameObject("SkinSelector");
        // Kept inactive while the fields are filled, so the selector starts with its table, model
        // and arrows in place.
        go.SetActive(false);
        var selector = go.AddComponent<CPlayerSkinSelector>();
        // Gives ids 10, 11 and 12 at positions 0, 1 and 2, textures "skin0" to "skin2", and icons
        // for the first two.
        selector.skins = Enumerable.Range(0, 3).Select(i => new CPlayerSkinSelectorSkin
        {
            id = 10 + i,
            skin = new Texture2D(1, 1) { Name = "skin" + i },
            icon = i < 2 ? new Sprite("icon" + i) : null,
        }).ToArray();
        (selector.playerMeshRenderer, selector.animator, selector.defaultSprite) = (model, animator, fallback);
        (selector.uiButtonLeftSelect, selector.uiButtonRightSelect) = (left, right);
        go.SetActive(true);
        Host.Step();
        return selector;
    }

    /// <summary>
    /// Throws while the model has no texture, so the blink test reads MainTexture directly during
    /// the blink.
    /// </summary>
    private string Look => model.Material.MainTexture!.Name;

    private (int Index, string Texture, bool Left, bool Right) State(CPlayerSkinSelector s) => (s.skinCounter, Look, left.ActiveSelf, right.ActiveSelf);

    [Theory]
    [InlineData(null, 0, "skin0", false, true)]
    [InlineData(1, 1, "skin1", true, true)]
    [InlineData(2, 2, "skin2", true, false)]
    [InlineData(7, 7, "own", true, false)]
    public void At_start_the_stored_skin_goes_on_and_the_arrows_show_where_there_is_more(int? stored, int index, string texture, bool leftShown, bool rightShown)
    {
        // The stored 7 is kept as the index although the table ends at 2: no skin goes on, the
        // left arrow shows and the right one hides.
        var selector = Selector(stored);

        Assert.Equal((index, texture, leftShown, rightShown), State(selector));
    }

    [Fact]
    public void Two_steps_back_from_the_last_skin_reach_the_first_and_hide_the_left_arrow()
    {
        var selector = Selector(2);

        selector.PrevSkin();
        Assert.Equal((1, "skin1", true, true), State(selector));
        Assert.True(animator.IsTriggerSet("Reset"));
        selector.PrevSkin();
        Assert.Equal((0, "skin0", false, true), State(selector));
        // A step back at index 0 changes nothing; likewise the third NextSkin below stays at 2, so
        // stepping does not wrap round.
        selector.PrevSkin();
        Assert.Equal((0, "skin0", false, true), State(selector));

        selector.NextSkin();
        selector.NextSkin();
        selector.NextSkin();
        Assert.Equal((2, "skin2", true, false), State(selector));
    }

    [Fact]
    public void From_a_stored_index_past_the_table_a_step_back_applies_nothing()
    {
        var selector = Selector(7);

        // Index 6 is still past the table, so the texture stays and "Reset" is not triggered, yet
        // the index moves and both arrows show.
        selector.PrevSkin();

        Assert.Equal((6, "own", true, true), State(selector));
        Assert.False(animator.IsTriggerSet("Reset"));
    }

    [Theory]
    [InlineData(0, "icon0")]
    [InlineData(1, "icon1")]
    [InlineData(2, "default")]
    [InlineData(3, "default")]
    [InlineData(-1, "default")]
    public void The_slot_list_gets_each_skins_icon_or_the_default_one(int id, string icon) =>
        Assert.Equal(icon, Selector(null).GetIconMaterial(id)!.Name);

    [Fact]
    public void The_chosen_skin_is_stored_and_a_loaded_one_goes_on_without_touching_the_arrows()
    {
        var selector = Selector(null);
        selector.NextSkin();
        selector.SaveSelectedPlayerSkin();
        // The fallback of -1 tells a missing setting from a stored index.
        Assert.Equal(1, Settings.GetInt("PlayerSkin", -1));

        Settings.SetInt("PlayerSkin", 2);
        selector.UpdateSkin();

        // Both arrows remain as they were at index 1. Reaching index 2 with NextSkin would have
        // hidden the right one.
        Assert.Equal((2, "skin2", true, true), State(selector));
    }

    [Fact]
    public void A_skin_by_identifier_changes_the_look_only()
    {
        var selector = Selector(null);
        Host.Step();

        // Id 12 belongs to position 2, so "skin2" goes on while the index stays 0 and the arrows
        // still fit that index.
        selector.SetSkinById(12);

        Assert.Equal((0, "skin2", false, true), State(selector));
        Assert.False(animator.IsTriggerSet("Reset"));
    }

    [Fact]
    public void A_hit_blinks_the_model_back_to_its_skin()
    {
        Stats.playerModelRenderer = model;
        var selector = Selector(null);
        // Moves to "skin1", which is neither the model's own texture nor the first skin, so a
        // blink that restored either of those would fail.
        selector.NextSkin();

        Stats.TakeDamage(new CDamage(1f));
        Assert.Null(model.Material.MainTexture);
        Host.StepSeconds(0.2f);

        Assert.Equal("skin1", Look);
    }
}
