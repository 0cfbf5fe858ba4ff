using System.Collections;
using System.Globalization;
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Crafting;

/// <summary>What both kinds of resource do alike: the gathering experience with its "+ 10 XP" popup, the
/// shake of the hit part, and drops made from world templates.</summary>
internal static class GatheringFeedback
{
    public const int ExperienceTextId = 29;
    public const float ShakeStepSeconds = 0.02f;
    public const float ShakeAmplitude = 0.1f;
    public const string NoTemplateMessage = "Gathering drop skipped, no world template: ";

    private static readonly WaitSeconds ShakeStep = new(ShakeStepSeconds);

    /// <summary>Adds the experience to the player and shows it over him.</summary>
    public static void GrantExperience(int experience)
    {
        var hub = CGameManager.HasManager ? CGameManager.manager : null;
        if (hub == null)
        {
            return;
        }

        if (hub.playerStats.IsAlive())
        {
            hub.playerStats.AddExperience(experience);
        }

        var word = hub.translations.IsAlive() ? hub.translations.GetTranslationNameFor(ExperienceTextId) : "";
        var at = hub.playerObject.IsAlive() ? hub.playerObject.Transform : null;
        FloatingTextController.CreateFloatingText("+ " + experience.ToString(CultureInfo.InvariantCulture) + " " + word, at, Vector3.Zero,
            hub.colorExperienceRecieved);
    }

    /// <summary>Jitters the part around <paramref name="saved"/> every 0.02 s for the time, then leaves it there.
    /// A flat shake stays level; the other also moves up and down.</summary>
    public static IEnumerator Shake(Transform part, Vector3 saved, float time, bool flat)
    {
        while (part.GameObject.IsAlive())
        {
            part.Position = saved;
            if (time <= 0f)
            {
                yield break;
            }

            time -= Time.DeltaTime;
            var r = Rand.InsideUnitSphere;
            part.Position = saved + (flat ? new Vector3(r.X, 0f, r.Z) : r) * ShakeAmplitude;
            yield return ShakeStep;
        }
    }

    /// <summary>A copy of the template at the point; a missing template is logged with what was to drop and
    /// the resource, and nothing is dropped, so the hit goes on.</summary>
    public static GameObject? Drop(GameObject? template, Vector3 at, string what, GameObject owner)
    {
        if (!template.IsAlive())
        {
            Log.Error(NoTemplateMessage + what + " of " + owner.Name);
            return null;
        }

        return GameObject.Instantiate(template, at, Quaternion.Identity);
    }

    public static string ItemName(int id) => "item " + id.ToString(CultureInfo.InvariantCulture);
}
