/*
 * Copies the fuel figures of the player's stats into labels, a progress bar and greyed-out covers
 * each time the component is enabled. Nothing here refreshes them while the card stays open, so a
 * later change shows only at the next enable. Each label, cover and bar is optional, and a missing
 * one is skipped.
 */
using System.Globalization;
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Services;

/// <summary>The fuel card of the store: the player's fuel, his hourly gain and what adds to it, each time it shows.</summary>
public class CEnergyShop : Component
{
    public Text? uiTextFuelPerHour;
    public Text? uiTextFuelCurrent;
    public Text? uiTextFuelSpeedBase;
    public Text? uiMinutesTillUpdateText;
    public GameObject? uiObjectCardDisabledBaseFuel;
    public GameObject? uiObjectCardDisabledCoalMultiplier;
    public GameObject? uiObjectCardDisabledBoosterMultipler;
    public CProgressBar? progressBarFuel;

    protected override void OnEnable()
    {
        var stats = CGameManager.HasManager ? CGameManager.manager!.playerStats : null;
        // Without living stats the card keeps the texts and covers it already had.
        if (!stats.IsAlive())
        {
            return;
        }

        SetText(uiTextFuelSpeedBase, "+ " + Number(stats.fuelPerHourBase));
        SetText(uiTextFuelPerHour, "+ " + Number(stats.fuelPerHour));
        SetText(uiTextFuelCurrent, Number(stats.fuelCurrent) + "/" + Number(stats.fuelMax));
        if (progressBarFuel.IsAlive())
        {
            progressBarFuel.SetProgress(stats.fuelMax, stats.fuelCurrent);
        }

        // A card is greyed until what it stands for adds to the fuel.
        SetShown(uiObjectCardDisabledBaseFuel, stats.fuelPerHourBase <= 0);
        // The cover goes only when the multiplier is exactly twice the booster: with a booster of
        // 5, a multiplier of 10 hides it and 5 leaves it on.
        SetShown(uiObjectCardDisabledCoalMultiplier, stats.fuelPerHourMultiplier != 2 * stats.fuelPerHourBooster);
        SetShown(uiObjectCardDisabledBoosterMultipler, stats.fuelPerHourBooster <= 1);
        SetText(uiMinutesTillUpdateText, Number(stats.GetMinutesTillFuelUpdateTime()));
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void SetText(Text? label, string text)
    {
        if (label != null)
        {
            label.Value = text;
        }
    }

    private static void SetShown(GameObject? card, bool shown)
    {
        if (card.IsAlive())
        {
            card.SetActive(shown);
        }
    }
}
