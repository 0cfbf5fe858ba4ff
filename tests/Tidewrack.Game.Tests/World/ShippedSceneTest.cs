using Tidewrack.Engine;
using Tidewrack.Engine.Tests;
using Tidewrack.Game.Core;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Tests.World;

/// <summary>The repository's scenes played headless, by pressing the scenes' own buttons: no menu or hub left from
/// another test, a machine with memory enough, the window's default size and one seed for the island.</summary>
public abstract class ShippedSceneTest : EngineTest
{
    protected ShippedSceneTest()
    {
        CMainMenu.Instance = null;
        CGameManager.manager = null;
        Application.SystemMemorySize = 4000;
        Screen.ResetSize();
        Rand.Seed(2024);
        SceneLoader.Install(Engine, GameAssembly.Assembly);
    }

    public override void Dispose()
    {
        CWorld.WaitForPendingSave();
        Application.ResetSystemMemorySize();
        Screen.ResetSize();
        CMainMenu.Instance = null;
        CGameManager.manager = null;
        base.Dispose();
    }

    protected static CGameManager Hub => CGameManager.manager!;

    protected static void Press(string path)
    {
        var button = GameObject.Find(path)?.GetComponent<Button>();
        Assert.True(button != null && button.IsInteractable(), path + " is not a button that can be pressed");
        button.OnClick.Invoke();
    }

    /// <summary>Units of the item in the player's backpack and quick bar.</summary>
    protected static int Carried(int id)
    {
        var inventory = Hub.playerInventory!;
        return new[] { inventory.inventoryBackpack!, inventory.inventoryQuickbar! }.SelectMany(c => c.Content).Where(s => s.id == id).Sum(s => s.count);
    }

    /// <summary>Steps up to that many seconds of frames, not counting those spent waiting for a save's worker.</summary>
    protected bool StepUntil(Func<bool> condition, float seconds) => SaveGameTest.StepUntil(Host, condition, (int)(seconds * 30));
}
