using System.Numerics;
using Tidewrack.Engine;

namespace Tidewrack.Game.Core;

/// <summary>Base of every persistent world object. Its <see cref="parameters"/> record is the only state
/// that reaches the save file.</summary>
public class CWorldObjectBase : Component
{
    public CWorldObjectBaseParameters parameters = new();
    public EWorldObjectBaseType objectType;
    public int surfaceBlockX;
    public int surfaceBlockY;
    public bool surfaceBlock = true;
    public bool recoloring = true;
    public bool searchForSurface;
    public float recolorColor;
    public bool noNeedToSaveOnMap;
    public List<float> allowedSurfacesToBuild = new();
    public bool fake;
    public int dayAfterWhichAIWouldAppearOnMap;
    public MyDamageEvent eventHealthChanged = new();
    public SceneEvent eventParametersLoaded = new();
    public Vector3 attackPoint;

    [NotCopied]
    private List<SoundInstance>? ownedSounds;

    /// <summary>The point attackers aim at, in world space.</summary>
    public Vector3 AttackPointWorld => Transform.Position + Vector3.Transform(attackPoint, Transform.Rotation);

    /// <summary>Runs at every activation, the first one too: a destroyed object hides itself again.</summary>
    protected override void OnEnable()
    {
        if (parameters.destroyNeeded)
        {
            GameObject.SetActive(false);
            return;
        }

        AfterAwake();
    }

    /// <summary>Repeatable hook of each activation; overriders re-create what they need every time.</summary>
    public virtual void AfterAwake()
    {
    }

    /// <summary>For activation hooks: the sound in <paramref name="slot"/> is made once while it stays valid
    /// and released when the object is destroyed. Mark the slot [NotCopied].</summary>
    protected SoundInstance? OwnSound(ref SoundInstance? slot, string? path)
    {
        var instance = SoundInstanceRegistry.CreateOnce(ref slot, path);
        if (instance != null && instance.IsValid())
        {
            ownedSounds ??= new();
            if (!ownedSounds.Contains(instance))
            {
                ownedSounds.Add(instance);
            }
        }

        return instance;
    }

    /// <summary>Releases the sounds made through <see cref="OwnSound"/>; overriders call the base.</summary>
    protected override void OnDestroy()
    {
        if (ownedSounds == null)
        {
            return;
        }

        foreach (var sound in ownedSounds)
        {
            var s = (SoundInstance?)sound;
            SoundInstanceRegistry.Release(ref s);
        }

        ownedSounds = null;
    }

    public void AddHealth(float health, GameObject? from)
    {
        parameters.health += health;
        eventHealthChanged.Invoke(health, from);
    }

    public bool CheckIfCanBuildOnThisSurface(float surface)
    {
        if (surface < 0f)
        {
            return false;
        }

        return allowedSurfacesToBuild == null || allowedSurfacesToBuild.Count == 0 || allowedSurfacesToBuild.Contains(surface);
    }

    /// <summary>Writes state kept outside the parameters (a container's slots) into them; the world calls it
    /// before every copy of the live parameters into a record.</summary>
    public virtual void WriteBackParameters()
    {
    }
}
