namespace Tidewrack.Engine;

/// <summary>A service stepped by the engine loop (physics, navigation, animation, input, interface).
/// Every hook is optional; systems run in <see cref="Order"/> within each phase.</summary>
public interface IEngineSystem
{
    int Order => 0;

    /// <summary>Before any component callback of the frame (input and pointer dispatch).</summary>
    void BeginFrame()
    {
    }

    /// <summary>After the components' fixed-step callbacks, once per fixed step.</summary>
    void FixedStep(float fixedDeltaTime)
    {
    }

    /// <summary>After the components' per-frame callbacks and before routines resume.</summary>
    void Update(float deltaTime)
    {
    }

    /// <summary>After the components' late per-frame callbacks, before drawing.</summary>
    void LateUpdate(float deltaTime)
    {
    }

    /// <summary>After drawing and end-of-frame routines, before destroyed objects are removed.</summary>
    void EndFrame()
    {
    }

    /// <summary>The scene's objects are gone and the next scene is about to load.</summary>
    void SceneUnloaded()
    {
    }
}
