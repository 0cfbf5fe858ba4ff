using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Player;

/// <summary>Puts one skin of a fixed table on the player model, steps through the table with two arrow buttons,
/// keeps the chosen index in the stored setting "PlayerSkin" and hands out each skin's picture for the save-slot
/// list. The menu scene has one, the game scene another.</summary>
public class CPlayerSkinSelector : Component
{
    public const string ResetTrigger = "Reset";

    public CPlayerSkinSelectorSkin[] skins = Array.Empty<CPlayerSkinSelectorSkin>();
    public Renderer? playerMeshRenderer;
    public Animator? animator;
    public int skinCounter;
    public GameObject? uiButtonLeftSelect;
    public GameObject? uiButtonRightSelect;

    /// <summary>The picture of a skin that has none of its own.</summary>
    public Sprite? defaultSprite;

    private int Count => skins?.Length ?? 0;

    protected override void OnStart()
    {
        skinCounter = Settings.GetInt(CWorld.PlayerSkinKey, 0);
        SetSkinByIndex(skinCounter);
        Shown(uiButtonRightSelect, skinCounter + 1 < Count);
        Shown(uiButtonLeftSelect, skinCounter >= 1);
    }

    public void NextSkin()
    {
        if (skinCounter + 1 < Count)
        {
            skinCounter++;
            SetSkinByIndex(skinCounter);
        }

        Shown(uiButtonRightSelect, skinCounter + 1 < Count);
        Shown(uiButtonLeftSelect, true);
    }

    public void PrevSkin()
    {
        if (skinCounter - 1 >= 0)
        {
            skinCounter--;
            SetSkinByIndex(skinCounter);
        }

        Shown(uiButtonRightSelect, true);
        Shown(uiButtonLeftSelect, skinCounter >= 1);
    }

    /// <summary>Puts the stored skin on again, after a player file was loaded; the buttons are left as they are.</summary>
    public void UpdateSkin()
    {
        skinCounter = Settings.GetInt(CWorld.PlayerSkinKey, 0);
        SetSkinByIndex(skinCounter);
    }

    public void SaveSelectedPlayerSkin() => Settings.SetInt(CWorld.PlayerSkinKey, skinCounter);

    /// <summary>Puts row <paramref name="id"/> on the model, the animation back to its start; an index outside
    /// the table changes nothing.</summary>
    public void SetSkinByIndex(int id)
    {
        if (id < 0 || id >= Count || skins[id] == null)
        {
            return;
        }

        if (animator.IsAlive())
        {
            animator.SetTrigger(ResetTrigger);
        }

        Apply(skins[id].skin);
    }

    /// <summary>Every row with that identifier puts its texture on the model; no animation reset, the shown index
    /// stays.</summary>
    public void SetSkinById(int id)
    {
        foreach (var row in skins ?? Array.Empty<CPlayerSkinSelectorSkin>())
        {
            if (row != null && row.id == id)
            {
                Apply(row.skin);
            }
        }
    }

    /// <summary>The picture of row <paramref name="id"/>, or <see cref="defaultSprite"/> when the row is missing or has none.</summary>
    public Sprite? GetIconMaterial(int id) =>
        id >= 0 && id < Count && skins[id]?.icon is { } icon ? icon : defaultSprite;

    private void Apply(Texture2D? texture)
    {
        if (!playerMeshRenderer.IsAlive())
        {
            return;
        }

        playerMeshRenderer.Material.MainTexture = texture;

        // A hit blinks the model and puts back the texture the statistics hold; it must be the skin.
        var stats = CGameManager.HasManager ? CGameManager.manager!.playerStats : null;
        if (stats.IsAlive() && ReferenceEquals(stats.playerModelRenderer, playerMeshRenderer))
        {
            stats.playerTexture = texture;
        }
    }

    private static void Shown(GameObject? button, bool shown)
    {
        if (button.IsAlive())
        {
            button.SetActive(shown);
        }
    }
}
