/*
 * Runs the player's survival, damage and experience. A routine started at creation makes one pass
 * a second that decays food and water and may change health, while the frame update drains pending
 * damage into health. TakeDamage adds to that pending pool instead of lowering health, and both
 * the frame update and the survival pass call Die once health reaches zero. The death flag then
 * holds off the drain and new hits until the respawn clears it. AddExperience raises levels and a
 * stored account total, and the bars are redrawn from the shared parameters and the pool.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Crafting;
using Tidewrack.Game.Quests;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Player;

/// <summary>Keeps the player alive or lets him die: health, food and water with their once-a-second decay,
/// hits that fill a pending pool which drains into health, experience and levels, and the complaints about
/// hunger, thirst and wounds. All saved state lives in <see cref="parameters"/>. Travel fuel is in
/// CPlayerStats.Fuel.cs, death and respawn in CPlayerStats.Death.cs.</summary>
public partial class CPlayerStats : Component
{
    public const string NoUiMessage = "CPlayerStats has no ui connection";
    public const string AccountExpKey = "AccountExp";
    public const string BoosterExperienceKey = "BoosterExperienceBoughtTime";
    public const string HealthParameter = "pl_Health";
    public const int BoosterDays = 8;
    public const float StatsTextSeconds = 1.5f;
    public const float BlinkSeconds = 0.1f;
    /// <summary>
    /// Compared with the hit after clothes have reduced it but before armour does.
    /// </summary>
    public const float HeavyHit = 40f;
    public const float WoundedHealth = 20f;
    public const int HeavyHitLine = 27;
    public const int WoundedLine = 28;
    /// <summary>
    /// Serves twice: as the flat drain rate in points a second, and as the level that both the pool
    /// and health must exceed for the faster proportional drain.
    /// </summary>
    public const float MinimumDrainPerSecond = 15f;
    public const float DrainFactor = 1.5f;
    public const float ExperienceBarFull = 690f;

    public Renderer? playerModelRenderer;
    public RectTransform? uiHealthBarDamaged;
    public RectTransform? uiHealthBar;
    public RectTransform? uiFoodBar;
    public RectTransform? uiWaterBar;
    public RectTransform? uiXPBar;
    public CPlayerStatsParameters parameters = new();
    public Transform? StatsTransform;
    public Text? StatsText;
    public Text? StatsNameText;
    public GameObject? deathObject;
    public Vector3 statsPos;
    public Transform? MainCamera;
    public Vector2 sizer;
    public float step = 1f;
    public float noiseLevel;
    public bool stopRecalc;
    public Vector3 floatingTextShift = new(0f, 3f, 0f);
    public Color floatingTextColorHealth = new(1f, 0.3f, 0.25f);
    public Color floatingTextColorHeal = new(0.4f, 1f, 0.4f);
    /// <summary>
    /// The texture DamageColorBlink puts back. OnStart reads it from the model, and
    /// CPlayerSkinSelector replaces it when it changes the skin on the same renderer.
    /// </summary>
    public Texture2D? playerTexture;
    public string SoundEvent_player_damage = "";
    [NotCopied] public SoundInstance? SoundEventInstance_player_damagee;
    public string SoundEvent_playerState = "";
    [NotCopied] public SoundInstance? SoundEventInstance_playerState;
    public string SoundEvent_gameover = "";
    [NotCopied] public SoundInstance? SoundEventInstance_gameover;
    public string SoundEvent_levelUP = "";
    [NotCopied] public SoundInstance? SoundEventInstance_levelUP;
    /// <summary>
    /// Damage accepted but not yet taken from health. TakeDamage fills it, OnUpdate drains it, and
    /// Die and the respawn set it to zero.
    /// </summary>
    public float incomingDamage;
    public float dmgTimer;
    public CGameManager? gameManager;
    public float saySomethingDelay = 20f;
    /// <summary>
    /// A moment in level time, not a countdown: no complaint is considered until
    /// Time.TimeSinceLevelLoad has passed it.
    /// </summary>
    public float saySomethingDelayTimer;
    /// <summary>
    /// Set by Death and cleared by DeadsPart2. It also makes a second Death routine end at once,
    /// which is why Die may be called repeatedly.
    /// </summary>
    public bool death;
    public CDamageIndication? damageIndication;

    // Travel fuel (CPlayerStats.Fuel.cs).
    public CFuelStation? fuelStation;
    public int fuelMax = 100;
    public int fuelPerHourBase = 4;
    /// <summary>
    /// Base times multiplier, where the multiplier is the booster, doubled while the station holds
    /// fuel: base 4, booster 5 and a fuelled station give 4 * 10 = 40.
    /// </summary>
    public int fuelPerHour = 4;
    public int fuelPerHourMultiplier = 1;
    public int fuelPerHourBooster = 1;
    public int fuelCurrent;
    public JsonDateTime lastTickTimeDate;
    public GameObject? uiBadConnectionIcon;
    public static bool fuelTimeQuerySuccessful;
    public DateTime StartupRealTime;
    /// <summary>
    /// Seconds since the level loaded, not real time; the fuel code uses it in log lines, while
    /// credits are reckoned from lastTickTimeDate.
    /// </summary>
    public float lastFuelUpdateTime;

    public GameObject? lootDropContainerPrefab;
    public SceneEvent eventTookDamage = new();
    public SceneEvent eventDeath = new();
    public int needExpBuffer;
    public Text? newLevelText;
    public GameObject? newLevelGameObject;
    public bool experienceBoosterEnabled;
    /// <summary>
    /// The width last drawn, not the last one computed, so UpdateExpProgressBar can measure how far
    /// the bar lags behind.
    /// </summary>
    public float expUpdateLastValue;
    public float expUpdateNewValue;
    /// <summary>
    /// Holds the latest drain rate in points a second, not an amount of damage.
    /// </summary>
    public float incDmgWas;
    public bool timeCheckDisabled;
    public GameObject? lastLootContainer;

    private static readonly WaitSeconds TickWait = new(1f);
    private static readonly WaitSeconds BlinkWait = new(BlinkSeconds);
    private static readonly WaitSeconds StatsTextWait = new(StatsTextSeconds);

    /// <summary>Food and water lost per minute on days 0–1, 2–3 and 4 on: normal, then hard mode.</summary>
    private static readonly (float Food, float Water)[] NormalDecay = [(4f, 3f), (8f, 6f), (10f, 8f)];
    private static readonly (float Food, float Water)[] HardDecay = [(8f, 6f), (14f, 11f), (17f, 16f)];

    /// <summary>
    /// Looked up again at each use: the hub found at creation while it lives, else the global
    /// manager, else null. Callers must cope with null.
    /// </summary>
    private CGameManager? Hub => gameManager.IsAlive() ? gameManager : CGameManager.HasManager ? CGameManager.manager : null;

    /// <summary>
    /// Without a living main menu the game counts as normal mode.
    /// </summary>
    private static bool HardMode => CMainMenu.Instance.IsAlive() && CMainMenu.Instance.isHardmode;

    protected override void OnCreate()
    {
        // The hub first: the first survival pass below may already speak through it.
        var hub = GameObject.Find(CGameManager.ObjectName);
        gameManager = hub.IsAlive() ? hub.GetComponent<CGameManager>() : null;
        var camera = Camera.Main;
        if (camera.IsAlive())
        {
            MainCamera = camera.Transform;
        }

        // The resting position is remembered here because UpdateUIStats writes it back at each
        // redraw.
        if (StatsTransform != null)
        {
            statsPos = StatsTransform.LocalPosition;
        }

        // A missing bar is reported but stops nothing, since SetWidth skips bars that are not
        // alive.
        if (!uiHealthBar.IsAlive() || !uiFoodBar.IsAlive() || !uiWaterBar.IsAlive())
        {
            Log.Error(NoUiMessage);
        }

        // Later methods read parameters without a null check, so a missing record has to be
        // replaced before anything else runs.
        parameters ??= new CPlayerStatsParameters();
        parameters.Init();
        UpdateUIStats();
        SoundInstanceRegistry.CreateOnce(ref SoundEventInstance_playerState, SoundEvent_playerState);
        SoundInstanceRegistry.CreateOnce(ref SoundEventInstance_player_damagee, SoundEvent_player_damage);
        if (SoundEventInstance_playerState != null)
        {
            // The parameter is set before the start so that the sound begins at the player's real
            // health.
            SoundEventInstance_playerState.SetParameter(HealthParameter, parameters.healthCurrent);
            SoundEventInstance_playerState.Start();
        }

        SoundInstanceRegistry.CreateOnce(ref SoundEventInstance_gameover, SoundEvent_gameover);
        SoundInstanceRegistry.CreateOnce(ref SoundEventInstance_levelUP, SoundEvent_levelUP);
        StartRoutine(SurvivalTick());
    }

    protected override void OnStart()
    {
        // Must be read while the model still wears its texture, because a blink sets the
        // material's texture to null and relies on this copy to restore it.
        playerTexture = playerModelRenderer.IsAlive() ? playerModelRenderer.Material.MainTexture : null;
        StartFuel();
        CheckExperienceBooster();
        UpdateExpProgressBar();
    }

    protected override void OnDestroy() => SoundInstanceRegistry.Release(ref SoundEventInstance_playerState);

    /// <summary>Pending damage flows into health every frame while the player lives.</summary>
    protected override void OnUpdate()
    {
        if (death)
        {
            return;
        }

        var p = parameters;
        if (incomingDamage > 0f)
        {
            // A pool of 40 with health 80 drains at 60 points a second and slows as the pool
            // shrinks. Once the pool or health is at 15 or less, the flat 15 takes over; a purely
            // proportional drain would only creep towards zero.
            var rate = incomingDamage > MinimumDrainPerSecond && p.healthCurrent > MinimumDrainPerSecond
                ? incomingDamage * DrainFactor
                : MinimumDrainPerSecond;
            incDmgWas = rate;
            // Pool and health lose the same amount, so no damage is lost or made up. The last step
            // may take the pool slightly below zero; that overshoot has already been paid in
            // health and is set against the next hit.
            incomingDamage -= rate * Time.DeltaTime;
            p.healthCurrent -= rate * Time.DeltaTime;
        }

        if (p.healthCurrent <= 0f)
        {
            Die();
            return;
        }

        UpdateUIStats();
    }

    /// <summary>One survival pass a second until <see cref="stopRecalc"/> is seen; it goes on while dead.</summary>
    private IEnumerator SurvivalTick()
    {
        // The first pass comes before any wait. The flag is read once per round, so setting it
        // takes effect within about a second, and clearing it later does not revive a loop that
        // has ended.
        while (!stopRecalc)
        {
            SurvivalPass();
            yield return TickWait;
        }
    }

    private void SurvivalPass()
    {
        var p = parameters;
        var hub = Hub;
        var day = hub != null && hub.dayNightCycle.IsAlive() ? hub.dayNightCycle.currentDay : 0;
        // Days 0 and 1 use row 0, days 2 and 3 row 1, later days row 2; without a day cycle the
        // day is 0. Hard mode on day 3 gives 14 food a minute, about 0.23 per pass.
        var decay = (HardMode ? HardDecay : NormalDecay)[day < 2 ? 0 : day < 4 ? 1 : 2];
        p.starvingSpeedPerMin = decay.Food;
        p.dehydrationSpeedPerMin = decay.Water;
        // The test comes before the subtraction, so a value can end a little below zero and then
        // stays there. The checks further down therefore compare with <= 0 rather than == 0.
        if (p.foodCurrent > 0f)
        {
            p.foodCurrent -= p.starvingSpeedPerMin / 60f;
        }

        if (p.waterCurrent > 0f)
        {
            p.waterCurrent -= p.dehydrationSpeedPerMin / 60f;
        }

        // Slow recovery for a badly hurt but well-fed player. It stops once health reaches 25, so
        // it can lift health to just under 27 at most: 24.5 becomes 26.5 and gets no more.
        if (CMainMenu.Instance.IsAlive() && !HardMode && p.foodCurrent > 60f && p.healthCurrent < 25f)
        {
            p.healthCurrent += 2f;
        }

        // Hunger and thirst take health directly, past the pending pool and armour: 10 a pass when
        // both are empty, 2 when one is.
        if (p.foodCurrent <= 0f && p.waterCurrent <= 0f)
        {
            p.healthCurrent -= 10f;
        }
        else if (p.foodCurrent <= 0f || p.waterCurrent <= 0f)
        {
            p.healthCurrent -= 2f;
        }

        Complain();
        UpdateStats();
        // Passes go on during the death sequence, so Die can be reached again here; the Death
        // routine it starts then ends at once because the flag is set.
        if (p.healthCurrent <= 0f)
        {
            Die();
        }
    }

    private void Complain()
    {
        var now = Time.TimeSinceLevelLoad;
        if (now <= saySomethingDelayTimer)
        {
            return;
        }

        // The timer moves on even when there is nothing to complain about, so the needs are looked
        // at once per delay and not at every pass.
        saySomethingDelayTimer = now + saySomethingDelay;
        var (food, water, health) = (parameters.foodCurrent, parameters.waterCurrent, parameters.healthCurrent);
        var (line, shift) =
            (food <= 0f || water <= 0f) && food <= 10f && water < 10f && health < 20f ? (26, -5f)
            : food <= 0f || water < 0f ? (4, 0f)
            : food < 20f && water < 20f ? (5, 0f)
            : food < 20f ? (6, 5f)
            : water < 20f ? (7, 5f)
            : (0, 0f);
        if (line == 0)
        {
            return;
        }

        saySomethingDelayTimer += shift;
        Say(line);
    }

    private void Say(int line)
    {
        var hub = Hub;
        if (hub == null || !hub.speechPlayer.IsAlive())
        {
            return;
        }

        var text = hub.translations.IsAlive() ? hub.translations.GetTranslationNameFor(line) : "";
        hub.speechPlayer.ShowText(text, false);
    }

    /// <summary>Health at zero: the pending pool is cleared and the death sequence starts (once).</summary>
    private void Die()
    {
        parameters.healthCurrent = 0f;
        incomingDamage = 0f;
        StartRoutine(Death());
    }

    /// <summary>One hit. The record is left as it came: the same record may go on to other receivers.
    /// Hits while dead are ignored, so nothing is owed after the respawn.</summary>
    public void TakeDamage(CDamage damage)
    {
        if (damage == null || death)
        {
            return;
        }

        var hub = Hub;
        // Hard mode doubles a local copy, which keeps the shared record unchanged for other
        // receivers.
        var amount = HardMode ? damage.damage * 2f : damage.damage;
        var inventory = hub?.playerInventory;
        var divisor = inventory.IsAlive() ? inventory.GetClothesDamageReduction(amount) : 1f;

        // A zero or broken reduction from bad item data must not turn a hit into an endless one.
        amount /= divisor > 0f ? divisor : 1f;
        // The player's own damage is dropped before the event, the sound and the pool see it. A
        // hit without a sender counts as coming from elsewhere.
        if (damage.sender != null && hub != null && ReferenceEquals(damage.sender, hub.playerObject))
        {
            return;
        }

        eventTookDamage.Invoke();
        if (damageIndication.IsAlive())
        {
            damageIndication.TakeDamage();
        }

        var line = amount >= HeavyHit ? HeavyHitLine : parameters.healthCurrent < WoundedHealth ? WoundedLine : 0;
        if (line != 0)
        {
            ClosePanels(hub);
            Say(line);
        }

        StartRoutine(DamageColorBlink());
        var at = hub != null && hub.playerObject.IsAlive() ? hub.playerObject.Transform : Transform;
        // The number shown is the hit after clothes but before armour, so it can be higher than
        // what the pool receives.
        FloatingTextController.CreateFloatingText("- " + amount.ToString("F0", CultureInfo.InvariantCulture) + " ", at, floatingTextShift,
            floatingTextColorHealth);
        if (StatsText != null)
        {
            StatsText.Value = "- " + amount.ToString(CultureInfo.InvariantCulture) + " ";
            StartRoutine(ClearStats());
        }

        // Armour works as a percentage: a hit of 50 at armour 20 adds 40 to the pool.
        incomingDamage += amount * (100f - parameters.armorCurrent) / 100f;
        // Any deadly total becomes health plus 10: at health 30, both 31 and 90 pending turn into
        // 40. This bounds the pool, and the margin means that healing less than 10 during the
        // drain does not save the player.
        if (incomingDamage > parameters.healthCurrent)
        {
            incomingDamage = parameters.healthCurrent + 10f;
        }

        SoundEventInstance_player_damagee?.Start();
        if (hub != null && hub.playerInteraction.IsAlive())
        {
            hub.playerInteraction.movementType = CPlayerMovementType.run;
        }
    }

    public IEnumerator DamageColorBlink()
    {
        if (!playerModelRenderer.IsAlive())
        {
            yield break;
        }

        playerModelRenderer.Material.MainTexture = null;
        yield return BlinkWait;
        // The renderer is checked again because it may have been destroyed during the wait. The
        // texture is read from the field only now, so a skin changed in mid-blink is kept, and
        // overlapping blinks end on the same texture.
        if (playerModelRenderer.IsAlive())
        {
            playerModelRenderer.Material.MainTexture = playerTexture;
        }
    }

    public IEnumerator ClearStats()
    {
        yield return StatsTextWait;
        if (StatsText != null)
        {
            StatsText.Value = "";
        }
    }

    /// <summary>
    /// Heal, Eat and Water stop at the maximum: 30 healed at 80 of 100 gives 100. Healing leaves
    /// the pending pool alone, so damage already taken goes on draining afterwards.
    /// </summary>
    public void Heal(float amount) => parameters.healthCurrent = MathF.Min(parameters.healthCurrent + amount, parameters.health);

    public void Eat(float amount) => parameters.foodCurrent = MathF.Min(parameters.foodCurrent + amount, parameters.food);

    public void Water(float amount) => parameters.waterCurrent = MathF.Min(parameters.waterCurrent + amount, parameters.water);

    /// <summary>Experience for the next level: 800 per level, 1000 at level 0.</summary>
    public static int ExperienceNeededAt(int level)
    {
        var need = MathX.RoundToInt(level * 1000 * 0.8f);
        // Level 3 needs 2400. The fallback matters at level 0, where a need of 0 would grant a
        // level for no experience and make the progress bar divide by zero.
        return need == 0 ? 1000 : need;
    }

    public void AddExperience(int exp)
    {
        if (experienceBoosterEnabled)
        {
            // Doubled before any use, so the total, the level progress and the account total all
            // receive the boosted amount.
            exp *= 2;
        }

        var p = parameters;
        p.experience += exp;
        p.experienceFromLastLevelUp += exp;
        needExpBuffer = ExperienceNeededAt(p.level);
        if (p.experienceFromLastLevelUp >= needExpBuffer)
        {
            SoundEventInstance_levelUP?.Start();
            // One award can cross several levels: 1900 at level 0 with no progress pays 1000, then
            // 800, and leaves 100 at level 2, which needs 1600. The need is worked out again after
            // each step, the sound plays once, and the label ends on the last level reached.
            do
            {
                p.experienceFromLastLevelUp -= needExpBuffer;
                p.level++;
                if (newLevelGameObject.IsAlive())
                {
                    newLevelGameObject.SetActive(true);
                    if (newLevelText != null)
                    {
                        newLevelText.Value = p.level.ToString(CultureInfo.InvariantCulture);
                    }
                }

                needExpBuffer = ExperienceNeededAt(p.level);
            }
            while (p.experienceFromLastLevelUp >= needExpBuffer);
        }

        // From here the field holds the account's experience total, not the need of the next
        // level. That total is kept in the settings, apart from the parameters.
        needExpBuffer = Settings.GetInt(AccountExpKey, 0) + exp;
        Settings.SetInt(AccountExpKey, needExpBuffer);
        UpdateExpProgressBar();
    }

    /// <summary>The bar is 690 units at a full level; small changes are not redrawn.</summary>
    public void UpdateExpProgressBar()
    {
        // Percent of the level times 6.9: 400 of the 800 needed at level 1 is 50 percent, so 345
        // units.
        var width = parameters.experienceFromLastLevelUp * 100f / ExperienceNeededAt(parameters.level) * 6.9f;
        expUpdateNewValue = width;
        // A skipped change leaves expUpdateLastValue alone, so small gains add up until together
        // they exceed one unit and are drawn.
        if (MathF.Abs(width - expUpdateLastValue) <= 1f)
        {
            return;
        }

        SetWidth(uiXPBar, width, uiXPBar);
        expUpdateLastValue = width;
    }

    /// <summary>On when "BoosterExperienceBoughtTime" holds a date fewer than 8 whole days back.</summary>
    public void CheckExperienceBooster()
    {
        var bought = Settings.GetString(BoosterExperienceKey, "");
        // Days drops the part of a day: 7 days and 23 hours still count, 8 full days do not. A
        // missing or unreadable date leaves the flag as it was.
        if (!string.IsNullOrEmpty(bought) && LocalClock.TryParse(bought, out var time) && (LocalClock.Now - time).Days < BoosterDays)
        {
            experienceBoosterEnabled = true;
        }
    }

    public void StartExperienceBooster() => experienceBoosterEnabled = true;

    /// <summary>The player-state sound follows health, then the bars are redrawn.</summary>
    public void UpdateStats()
    {
        // Called from the survival pass, so the sound follows health about once a second, while
        // OnUpdate redraws the bars every frame.
        SoundEventInstance_playerState?.SetParameter(HealthParameter, parameters.healthCurrent);
        UpdateUIStats();
    }

    /// <summary>Bar widths in interface units: the back health bar shows health, the front one health less
    /// what is still pending.</summary>
    public void UpdateUIStats()
    {
        var p = parameters;
        // Both health bars take the front bar's height. With health 70 and 20 pending, the back
        // bar is 70 wide and the front one 50, so the strip between them is the damage still to
        // come.
        SetWidth(uiHealthBarDamaged, p.healthCurrent, uiHealthBar);
        SetWidth(uiHealthBar, p.healthCurrent - incomingDamage, uiHealthBar);
        SetWidth(uiFoodBar, p.foodCurrent, uiFoodBar);
        SetWidth(uiWaterBar, p.waterCurrent, uiWaterBar);
        if (StatsTransform != null && MainCamera != null)
        {
            StatsTransform.Rotation = MainCamera.Rotation;
            StatsTransform.LocalPosition = statsPos;
        }
    }

    /// <summary>Sets the width and keeps the height of <paramref name="heightOf"/>; an unchanged bar is left alone.</summary>
    private void SetWidth(RectTransform? bar, float width, RectTransform? heightOf)
    {
        if (!bar.IsAlive())
        {
            return;
        }

        // Scratch value overwritten by each call. Without a living height source the bar keeps its
        // own height.
        sizer = new Vector2(width, heightOf.IsAlive() ? heightOf.SizeDelta.Y : bar.SizeDelta.Y);
        if (bar.SizeDelta != sizer)
        {
            bar.SizeDelta = sizer;
        }
    }

    /// <summary>Starts one more survival routine beside the running one.</summary>
    public void StartDynamicStatsUpdate() => StartRoutine(SurvivalTick());

    public void ShowAD()
    {
    }
}
