using System.Collections;
using Tidewrack.Engine;

namespace Tidewrack.Game.World;

/// <summary>Placed in a loading scene: a second after it starts, the scene it names is loaded.</summary>
public class SceneChanger : Component
{
    public const float Wait = 1f;

    public string SceneTO = "";

    protected override void OnCreate() => StartRoutine(LoadLater());

    private IEnumerator LoadLater()
    {
        yield return new WaitSeconds(Wait);
        Tidewrack.Engine.Engine.Current.Scenes.LoadScene(SceneTO);
    }
}
