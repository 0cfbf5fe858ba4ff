using System.Collections;
using Tidewrack.Engine;

namespace Tidewrack.Game.Core;

/// <summary>A trigger volume that makes the player or a character say a line when the player's watch
/// collider enters it; with a positive <see cref="untriggerTimer"/> it re-arms itself after that long.</summary>
public class CSpeechZone : Component
{
    public const string WatchTag = "PlayerWatch";

    public string textToShow = "";
    public TextAutoTranslate? textToShow_translations;
    public List<string> textsToShowList = new();
    public bool isNPC;
    public CSpeech? npcSpeech;
    private bool triggered;
    private CGameManager? gameManager;
    public float untriggerTimer;
    public bool shout = true;

    public bool Triggered => triggered;

    protected override void OnCreate() => gameManager = CGameManager.manager;

    protected override void OnStart()
    {
        if (textToShow_translations.IsAlive())
        {
            textToShow = textToShow_translations.currentTranslation;
        }
    }

    protected override void OnTriggerEnter(Collider other) => Entered(other.GameObject);

    /// <summary>Something entered the zone; only the player's watch collider makes it speak.</summary>
    public void Entered(GameObject? other)
    {
        if (!other.IsAlive() || !other.CompareTag(WatchTag) || triggered)
        {
            return;
        }

        if (isNPC)
        {
            if (!npcSpeech.IsAlive())
            {
                return;
            }

            npcSpeech.ShowText(PickLine(), shout);
        }
        else if (gameManager.IsAlive() && gameManager.speechPlayer.IsAlive())
        {
            gameManager.speechPlayer.ShowText(textToShow, false);
        }

        triggered = true;
        if (untriggerTimer > 0f)
        {
            StartRoutine(Rearm(untriggerTimer));
        }
    }

    /// <summary>Any line of the list, the last included; the single line without a list.</summary>
    private string PickLine() =>
        textsToShowList == null || textsToShowList.Count == 0 ? textToShow : textsToShowList[Rand.Range(0, textsToShowList.Count)];

    private IEnumerator Rearm(float seconds)
    {
        yield return new WaitSeconds(seconds);
        triggered = false;
    }
}
