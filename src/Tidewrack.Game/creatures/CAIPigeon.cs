using System.Collections;
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Creatures;

/// <summary>An ambient bird that cannot be hurt: a hit only sends it up. Its landing and pecking come with
/// the creatures.</summary>
public class CAIPigeon : CWorldObjectBase
{
    public const float TakeOffSeconds = 1f;

    public GameObject? graphicModel;
    public Animator? animController;
    public EAIPigeonActions currentAction = EAIPigeonActions.flying;
    public float aiTickRate = 1f;
    public float _aiTickRate;
    public Vector3 flyingPosition;
    public Vector3 pos;
    public float timer;
    public float flydownTimer = 5f;
    public string SoundEvent_fly_away_sound = "";
    [NotCopied] public SoundInstance? SoundEventInstance_fly_away_sound;

    public override void AfterAwake() => OwnSound(ref SoundEventInstance_fly_away_sound, SoundEvent_fly_away_sound);

    /// <summary>Whatever the bird is doing, it takes off; the record is not read.</summary>
    public void TakeDamage(CDamage damage)
    {
        TakeOff();
        var wings = SoundEventInstance_fly_away_sound;
        if (wings != null && wings.IsValid())
        {
            wings.Set3DAttributes(Transform.Position);
            wings.Start();
        }

        currentAction = EAIPigeonActions.flyaway;
    }

    private void TakeOff()
    {
        if (!graphicModel.IsAlive())
        {
            return;
        }

        var model = graphicModel.Transform;
        model.LocalRotation = Quat.Euler(0f, 0f, 50f);
        pos = new Vector3(-flyingPosition.X, flyingPosition.Y, -flyingPosition.Z);
        StartRoutine(MoveObject(model, model.LocalPosition, pos, TakeOffSeconds));
        graphicModel.SetActive(true);
        animController?.SetTrigger("FlyAway");
    }

    /// <summary>Moves a part of the bird in its parent's space; a second move runs beside the first.</summary>
    public IEnumerator MoveObject(Transform part, Vector3 startPos, Vector3 endPos, float time)
    {
        var i = 0f;
        var rate = 1f / time;
        while (i < 1f)
        {
            i += Time.DeltaTime * rate;
            part.LocalPosition = Vector3.Lerp(startPos, endPos, MathX.Clamp01(i));
            yield return null;
        }
    }
}
