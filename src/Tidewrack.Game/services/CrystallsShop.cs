using System.Globalization;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.Player;

namespace Tidewrack.Game.Services;

/// <summary>The currency shop: pays from the stored "Crystalls" and sells the two eight-day boosters. The stamps of
/// the boosters are the local date and time as invariant ISO 8601 text. Pets, packs, the fuel tank and the bonus
/// chest come with the store window.</summary>
public class CrystallsShop : Component
{
    public const string FuelBoosterKey = "BoosterBoughtTime";

    /// <summary>Follows the amount in the floating text of a payment.</summary>
    public const string CurrencyWord = " 金币";

    public Text? crystallsCountText1;
    public Text? crystallsCountText2;
    public GameObject? notEnoughCrystallsMessage;
    public GameObject? successObject;

    /// <summary>Spends <paramref name="count"/> when the balance suffices; otherwise shows the message and changes nothing.</summary>
    public bool TryUseCrystalls(int count)
    {
        var balance = Settings.GetInt(CGameManager.CrystallsKey, 0);
        if (balance < count)
        {
            if (notEnoughCrystallsMessage.IsAlive())
            {
                notEnoughCrystallsMessage.SetActive(true);
            }

            return false;
        }

        Settings.SetInt(CGameManager.CrystallsKey, balance - count);
        if (successObject.IsAlive())
        {
            // Hidden and shown again, so its showing plays anew.
            successObject.SetActive(false);
            successObject.SetActive(true);
        }

        var hub = CGameManager.HasManager ? CGameManager.manager : null;
        var player = hub != null && hub.playerObject.IsAlive() ? hub.playerObject.Transform : Transform;
        FloatingTextController.CreateFloatingText("- " + count.ToString(CultureInfo.InvariantCulture) + CurrencyWord, player,
            System.Numerics.Vector3.Zero, hub?.colorCollectedItem ?? Color.White);
        return true;
    }

    /// <summary>Eight days of double experience.</summary>
    public void BuyExpirienceBoost(int price) => BuyBooster(price, CPlayerStats.BoosterExperienceKey, static s => s.StartExperienceBooster());

    /// <summary>Eight days of five times the fuel.</summary>
    public void BuyFuelBoost(int price) => BuyBooster(price, FuelBoosterKey, static s => s.StartBooster());

    private void BuyBooster(int price, string key, Action<CPlayerStats> start)
    {
        if (!TryUseCrystalls(price))
        {
            return;
        }

        Settings.SetString(key, LocalClock.Format(LocalClock.Now));
        var stats = CGameManager.HasManager ? CGameManager.manager!.playerStats : null;
        if (stats.IsAlive())
        {
            start(stats);
        }

        UpdateCrystallsCount();
    }

    /// <summary>Both balance displays show the balance.</summary>
    public void UpdateCrystallsCount()
    {
        var balance = Settings.GetInt(CGameManager.CrystallsKey, 0).ToString(CultureInfo.InvariantCulture);
        if (crystallsCountText1 != null)
        {
            crystallsCountText1.Value = balance;
        }

        if (crystallsCountText2 != null)
        {
            crystallsCountText2.Value = balance;
        }
    }

    /// <summary>A killed zombie may leave the shop's bonus chest; the shop itself comes later, so none comes yet.</summary>
    public void TrySpawnChest()
    {
    }
}
