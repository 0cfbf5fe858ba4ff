using System.Diagnostics.CodeAnalysis;

namespace Tidewrack.Engine;

/// <summary>Base of everything the engine owns (objects, components). A destroyed one stays a valid
/// C# reference but tests as missing through <see cref="EngineObjectExtensions.IsAlive"/>.</summary>
public abstract class EngineObject
{
    private static long nextId;

    internal long instanceId = Interlocked.Increment(ref nextId);
    internal bool destroyed;

    public long InstanceId => instanceId;

    internal void NewIdentity()
    {
        instanceId = Interlocked.Increment(ref nextId);
        destroyed = false;
    }

    /// <summary>True once the engine has destroyed the object; references to it should be dropped.</summary>
    public bool IsDestroyed => destroyed;

    public abstract string Name { get; set; }

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>The one liveness test of the engine: not null and not destroyed.</summary>
    public static bool Exists([NotNullWhen(true)] EngineObject? obj) => obj is not null && !obj.destroyed;
}

public static class EngineObjectExtensions
{
    /// <summary>Not null and not destroyed. Use this everywhere the game asks whether an object exists.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.destroyed;
}

/// <summary>Assets shared between copies (meshes, sprites, textures): Instantiate keeps the reference.</summary>
public interface ISharedAsset
{
}
