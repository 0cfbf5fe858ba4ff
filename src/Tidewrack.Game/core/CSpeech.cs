/*
 * Shows a spoken line by writing it to the text labels, switching the bubble object on and
 * starting timed routines. ShowText is the entry point; HideAfter ends the display and FaceCamera
 * turns the bubble meanwhile. The routines share alreadyRunning: HideAfter sets and clears it, and
 * FaceCamera stops once it is cleared.
 */
using System.Collections;
using Tidewrack.Engine;

namespace Tidewrack.Game.Core;

/// <summary>A character's speech bubble: shows one line for three seconds, optionally facing the camera.
/// A new line replaces the shown one and gets the full time.</summary>
public class CSpeech : Component
{
    public const float ShowSeconds = 3f;
    public const float FacingPeriod = 0.01f;
    public const string ShoutParameter = "Shout";

    public GameObject? speechController;
    public Animator? speechAnimator;
    public Text? speechText;
    public Text? speechTextPro;
    private bool alreadyRunning;
    public bool lookAtCam;
    private CGameManager? gameManager;

    /// <summary>A line is being shown.</summary>
    public bool IsShowing => alreadyRunning;

    protected override void OnCreate()
    {
        var hub = GameObject.Find(CGameManager.ObjectName);
        gameManager = hub.IsAlive() ? hub.GetComponent<CGameManager>() : null;
    }

    public void ShowText(string text, bool shout)
    {
        if (alreadyRunning)
        {
            // Without this, the previous line's HideAfter would hide the new line early; it also
            // ends the previous FaceCamera loop.
            StopAllRoutines();
        }

        if (speechText != null)
        {
            speechText.Value = text;
        }

        if (speechTextPro != null)
        {
            speechTextPro.Value = text;
        }

        SetBubble(true);
        if (speechAnimator.IsAlive())
        {
            speechAnimator.SetBool(ShoutParameter, shout);
        }

        if (lookAtCam)
        {
            StartRoutine(FaceCamera(FacingPeriod));
        }

        StartRoutine(HideAfter(ShowSeconds));
    }

    private void SetBubble(bool shown)
    {
        if (speechController.IsAlive())
        {
            speechController.SetActive(shown);
        }
    }

    /// <summary>
    /// Holds alreadyRunning true for the whole wait, which keeps FaceCamera looping.
    /// </summary>
    private IEnumerator HideAfter(float seconds)
    {
        alreadyRunning = true;
        yield return new WaitSeconds(seconds);
        SetBubble(false);
        alreadyRunning = false;
    }

    private IEnumerator FaceCamera(float period)
    {
        var wait = new WaitSeconds(period);
        while (true)
        {
            var camera = gameManager.IsAlive() ? gameManager.playerCamera : null;
            if (lookAtCam && camera.IsAlive())
            {
                var bubble = speechController.IsAlive() ? speechController.Transform : Transform;
                // Aims along the camera's own forward direction, not at its position, so the
                // bubble stays parallel to the view wherever it stands.
                bubble.LookAt(bubble.Position + camera.Transform.Forward, camera.Transform.Up);
            }

            yield return wait;
            // Tested only after a wait, because ShowText starts this routine before HideAfter
            // raises the flag.
            if (!alreadyRunning)
            {
                yield break;
            }
        }
    }

    /// <summary>Kept for scene wiring; the bubble does not scale with the text.</summary>
    public void TextScale(int length)
    {
    }
}
