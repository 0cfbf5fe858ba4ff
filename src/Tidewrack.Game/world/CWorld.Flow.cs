using System.Collections;
using Tidewrack.Engine;
using tornel.world;

namespace Tidewrack.Game.World;

public partial class CWorld
{
    public const string MenuLoadingScene = "LoadingScene_toMenu";

    /// <summary>The loading view stays up this long before the scene is asked for.</summary>
    public const float SceneChangeWait = 0.1f;

    /// <summary>Loads this island's save, or makes a new island when the slot holds none; <paramref name="aAfter"/>
    /// runs once the world is ready.</summary>
    public void StartGame(Action? aAfter)
    {
        FindGenerator();
        TrackPlayer();
        StartRoutine(LoadLevelFromFile(SaveBaseName, aAfter));
    }

    /// <summary>A fresh island, no world file read or written (islands that keep none).</summary>
    public void StartNewGameWithoutSave(Action? aAfter)
    {
        FindGenerator();
        TrackPlayer();
        StartRoutine(StartNewLevelWithoutSave(aAfter));
    }

    public IEnumerator StartNewLevelWithoutSave(Action? aAfter)
    {
        yield return CreateNewLevel();
        var hub = Hub;
        SetShown(hub?.uiQuickbarContainer, true);
        SetShown(hub?.playerControlUI, true);
        StartRoutine(LoadObjectsAroundPlayer(StreamingViewSize, 0, 0, 2f));
        RedrawMap();
        aAfter?.Invoke();
    }

    public void LoadMainIsland() => ChangeScene(SceneChange.MainIsland);

    /// <summary>Reloads the main scene with the menu asked to load the save (travel, death away from home).</summary>
    public void ReloadGameFromLastSave() => ChangeScene(SceneChange.Reload);

    /// <summary>Starts this island over: its world file and the slot's player file go, and the scene loads again.</summary>
    public void StartNewGame() => ChangeScene(SceneChange.Restart);

    /// <summary>Saves, then goes back to the menu.</summary>
    public void QuickSaveAndMenu() => SaveGame(MenuOnly);

    /// <summary>Back to the menu without saving.</summary>
    public void MenuOnly() => ChangeScene(SceneChange.Menu);

    private enum SceneChange
    {
        MainIsland,
        Reload,
        Restart,
        Menu,
    }

    private void FindGenerator()
    {
        generator = GetComponent<MapGeneratorUniversal>();
        if (generator == null)
        {
            Log.Error("No MapGenerator attached to " + GameObject.Name);
        }
    }

    /// <summary>The local navigation mesh follows the player unless the scene gave it something else to follow.</summary>
    private void TrackPlayer()
    {
        if (navMeshBuilder.IsAlive() && (navMeshBuilder!.m_Tracked == null || navMeshBuilder.m_Tracked == navMeshBuilder.Transform)
            && PlayerNode is { } node)
        {
            navMeshBuilder.m_Tracked = node;
        }
    }

    private void ChangeScene(SceneChange change)
    {
        SetShown(Hub?.uiLoadingScreen, true);
        StartRoutine(ChangeSceneLater(change));
    }

    private IEnumerator ChangeSceneLater(SceneChange change)
    {
        yield return new WaitSeconds(SceneChangeWait);
        var menu = CMainMenu.Instance.IsAlive() ? CMainMenu.Instance : null;
        var scenes = Tidewrack.Engine.Engine.Current.Scenes;
        switch (change)
        {
            case SceneChange.MainIsland:
                scenes.LoadScene(mainScene);
                break;
            case SceneChange.Reload:
                if (menu != null)
                {
                    menu.isLoadSaveNeeded = true;
                }

                scenes.LoadScene(mainScene);
                break;
            case SceneChange.Restart:
                if (menu != null)
                {
                    menu.isLoadSaveNeeded = true;
                }

                CSavesManager.DeleteSaveFile(WorldFilePath);
                CSavesManager.DeleteSaveFile(PlayerFilePath);
                scenes.LoadScene(scenes.ActiveSceneName);
                break;
            default:
                scenes.LoadScene(MenuLoadingScene);
                break;
        }
    }
}
