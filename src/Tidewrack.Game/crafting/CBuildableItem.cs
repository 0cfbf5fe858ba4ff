/*
 * Keeps a structure's health in its parameters, which both the build-mode tint and the damage path
 * read. Hits lower that health, shake the model and spawn particles; the hit that brings it to 0
 * or below also plays the destruction sound and takes the structure out of the scene. The tint is
 * worked out only when InBuilderMode is called, so a later hit does not recolour the model by
 * itself.
 */
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Crafting;

/// <summary>A placed structure: tinted by its health in build mode, worn down by hits, gone at 0.</summary>
public class CBuildableItem : CWorldObjectBase
{
    public Renderer? modelRenderer;
    public Transform? model;
    public float maxHealth = 100f;
    public bool inBuilderMode;
    public Color health100 = new(0.4f, 1f, 0.4f);
    public Color health50 = new(1f, 0.9f, 0.3f);
    public Color health20 = new(1f, 0.3f, 0.3f);
    public Color normalColor = new(1f, 1f, 1f);
    public GameObject? hitParticles;
    public GameObject? destroyParticles;
    public string SoundEvent_destroyed = "";
    [NotCopied] public SoundInstance? SoundEventInstance_destroyed;

    public override void AfterAwake() => OwnSound(ref SoundEventInstance_destroyed, SoundEvent_destroyed);

    public void InBuilderMode(bool set)
    {
        if (!modelRenderer.IsAlive())
        {
            return;
        }

        inBuilderMode = set;
        if (!set)
        {
            modelRenderer.Material.Color = normalColor;
            return;
        }

        // With health 60 of 100 the share is 0.6 and health50 is used; a maxHealth of 0 skips the
        // division and counts as full health.
        var share = maxHealth > 0f ? parameters.health / maxHealth : 1f;
        if (share >= 1f)
        {
            modelRenderer.Material.Color = health100;
        }
        else if (share >= 0.5f)
        {
            modelRenderer.Material.Color = health50;
        }
        else if (share >= 0.2f)
        {
            modelRenderer.Material.Color = health20;
        }
    }

    public virtual void TakeDamage(CDamage damage)
    {
        parameters.health -= damage.damage;
        StartRoutine(CWorldObjectShake.Shake(model ?? Transform));
        // Health is not clamped: 30 less a hit of 40 leaves -10, which still counts as destroyed.
        var destroyed = parameters.health <= 0f;
        var particles = destroyed ? destroyParticles : hitParticles;
        if (particles.IsAlive())
        {
            GameObject.Instantiate(particles, AttackPointWorld, Transform.Rotation);
        }

        if (!destroyed)
        {
            return;
        }

        SoundEventInstance_destroyed?.Start();
        // A structure that is saved on the map is only flagged and switched off, so its parameters
        // outlive the hit; an unsaved one is destroyed outright.
        if (!noNeedToSaveOnMap)
        {
            parameters.destroyNeeded = true;
            GameObject.SetActive(false);
        }
        else
        {
            GameObject.Destroy(GameObject);
        }
    }
}
