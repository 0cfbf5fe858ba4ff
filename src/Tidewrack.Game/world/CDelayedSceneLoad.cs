using System.Collections;
using Tidewrack.Engine;

namespace Tidewrack.Game.World;

/// <summary>Loads a scene after a wait, on an object of its own that survives scene loads, so neither the loading
/// scene it waits through nor a switched-off menu can stop it. It goes away once the scene is asked for.</summary>
public class CDelayedSceneLoad : Component
{
    public float time;
    public string sceneName = "";

    /// <summary>Starts one delayed load.</summary>
    public static CDelayedSceneLoad Start(float time, string sceneName)
    {
        var runner = new GameObject("LoadSceneLater " + sceneName) { DontDestroyOnLoad = true };
        runner.SetActive(false);
        var load = runner.AddComponent<CDelayedSceneLoad>();
        load.time = time;
        load.sceneName = sceneName;
        runner.SetActive(true);
        return load;
    }

    protected override void OnCreate() => StartRoutine(Run());

    private IEnumerator Run()
    {
        yield return new WaitSeconds(time);
        Tidewrack.Engine.Engine.Current.Scenes.LoadScene(sceneName);
        GameObject.Destroy(GameObject);
    }
}
