using System.Collections;
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Crafting;

namespace Tidewrack.Game.World;

/// <summary>For pictures and measurements of the look in the day/night test scene. At its creation it applies the
/// stored quality settings as the menu does (the graphics tier, "Shadows"; "EdgeDetection" the day/night cycle reads
/// itself), so the stored settings file switches the effects. Then, as the stored settings ask: "LookTest.Camp" (int
/// 0/1) takes the player to the camp once the island stands, "LookTest.Close" (0/1) brings the camera down from
/// its high place to the normal one, "LookTest.Fire" (0/1) lights the scene's camp fire
/// beside him, "LookTest.ShootAt" (seconds, 0 never) fires the gun in his hand at that time, "LookTest.Curves" (0/1)
/// switches on the camera's colour curves, as build mode does, "LookTest.Vignette" (a float, below 0 leaves it)
/// holds the vignette at that strength, so a daylight measurement pays for every pass, and "LookTest.Hand" (an item's
/// name, "" none) puts that item into his hand when he reaches the camp.</summary>
[ExecutionOrder(-960)]
public class CLookTestDriver : Component
{
    public const string CampKey = "LookTest.Camp";
    public const string FireKey = "LookTest.Fire";
    public const string ShootAtKey = "LookTest.ShootAt";
    public const string CurvesKey = "LookTest.Curves";
    public const string VignetteKey = "LookTest.Vignette";
    public const string CloseKey = "LookTest.Close";
    public const string HandKey = "LookTest.Hand";

    public CCampFire? campFire;
    public ColorCorrectionCurvesEffect? curves;
    public VignetteEffect? vignette;

    /// <summary>Where the player stands, from the camp monument's corner, and which way he faces.</summary>
    public Vector3 campOffset = new(10f, 0.05f, 10f);

    public float campYaw = 225f;

    /// <summary>Where the fire burns, from the player: in front of him on the camera's left.</summary>
    public Vector3 fireOffset = new(-1.4f, 0f, -0.2f);

    /// <summary>When the player goes to the camp: after the day/night driver put him by the shore.</summary>
    public float campAt = 2.2f;

    /// <summary>The gun put in the hand for a shot (an item id of the database).</summary>
    public int gunItemId = 250;

    public bool camp;
    public bool close;
    public bool fire;
    public float shootAt;
    public bool curvesOn;
    public float vignetteIntensity = -1f;
    public string handItem = "";

    protected override void OnCreate()
    {
        CMainMenu.ApplyQuality(Math.Clamp(CMainMenu.StartTier(Settings.GetInt(CMainMenu.GraphicsKey, -1), Application.SystemMemorySize), 0, 5));
        camp = Settings.GetInt(CampKey, camp ? 1 : 0) != 0;
        close = Settings.GetInt(CloseKey, close ? 1 : 0) != 0;
        fire = Settings.GetInt(FireKey, fire ? 1 : 0) != 0;
        shootAt = Settings.GetFloat(ShootAtKey, shootAt);
        curvesOn = Settings.GetInt(CurvesKey, curvesOn ? 1 : 0) != 0;
        vignetteIntensity = Settings.GetFloat(VignetteKey, vignetteIntensity);
        handItem = Settings.GetString(HandKey, handItem);
        if (curves.IsAlive())
        {
            curves!.Enabled = curvesOn;
        }
    }

    protected override void OnStart() => StartRoutine(Drive());

    protected override void OnLateUpdate()
    {
        if (vignetteIntensity >= 0f && vignette.IsAlive())
        {
            vignette!.Intensity = vignetteIntensity;
        }
    }

    private IEnumerator Drive()
    {
        yield return new WaitUntil(() => Time.TimeSinceLevelLoad >= campAt);
        var hub = CGameManager.HasManager ? CGameManager.manager : null;
        var player = hub?.playerObjectTransform;
        var monument = camp && player != null ? Camp() : null;
        if (monument != null)
        {
            player!.Position = monument.Position + campOffset;
            if (hub!.playerInteraction.IsAlive() && hub.playerInteraction!.graphicModel.IsAlive())
            {
                hub.playerInteraction.graphicModel!.Transform.Rotation = Quat.Euler(0f, campYaw, 0f);
            }
        }

        var follow = Camera.Main is { } main ? main.GetComponent<Player.CameraSmoothFollow>() : null;
        if (close && follow.IsAlive())
        {
            follow!.isHigh = false;
        }

        if (fire && campFire.IsAlive() && player != null)
        {
            campFire!.Transform.Position = player.Position + fireOffset;
            campFire.GameObject.SetActive(true);
            // The scene's fire keeps its own fuel (its container does not reload): put it in and light it.
            if (campFire.itemContainer.IsAlive())
            {
                campFire.itemContainer!.reloadItemsDefaultFromCollection();
            }

            campFire.BurnFuel();
        }

        var database = hub != null && hub.objectsCollection.IsAlive() ? hub.objectsCollection : null;
        if (handItem.Length > 0)
        {
            // Recipes share their product's name; the name is the one of the current language.
            TakeInHand(hub, database?.AllItems().FirstOrDefault(i => i.itemType != EBIItemType.Recipe && i.name == handItem), $"'{handItem}' to hold");
        }

        if (shootAt > 0f && TakeInHand(hub, database?.GetItemById(gunItemId), "gun to shoot"))
        {
            yield return new WaitUntil(() => Time.TimeSinceLevelLoad >= shootAt);
            hub!.playerInteraction!.ExecuteAttack();
        }
    }

    private static Transform? Camp()
    {
        foreach (var monument in Tidewrack.Engine.Engine.Current.FindObjectsOfType<CWorldObjectBase>())
        {
            if (monument.GameObject.Name.StartsWith("MonumentCamp", StringComparison.Ordinal))
            {
                return monument.Transform;
            }
        }

        Log.Warning("Look test: no camp on the island.");
        return null;
    }

    // The item goes into the first slot of the quick bar, fresh, and so into the hand.
    private static bool TakeInHand(CGameManager? hub, BIItem? item, string what)
    {
        var inventory = hub?.playerInventory;
        var quickbar = inventory.IsAlive() ? inventory!.inventoryQuickbar : null;
        if (!quickbar.IsAlive() || item == null || !hub!.playerInteraction.IsAlive())
        {
            Log.Warning($"Look test: no {what}.");
            return false;
        }

        quickbar!.Content[0].CopyValuesFrom(item);
        quickbar.Content[0].count = 1;
        quickbar.Content[0].durabilityCurrent = item.durability;
        quickbar.RefreshGrids();
        if (quickbar.uiContainer.IsAlive())
        {
            quickbar.uiContainer!.DeselectOther(0);
        }

        return true;
    }
}
