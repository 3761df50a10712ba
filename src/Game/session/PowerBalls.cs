using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Tallyfoss.Engine;
using Tallyfoss.Engine.Storage;

namespace Tallyfoss.Game;

/// <summary>
/// The power balls of a level: the counts on their buttons, spending one, buying one with coins, the keys 1 to 5,
/// and the skin store opened over the level. Its operations keep their names on <see cref="GameManager"/>, which
/// the scenes' buttons and the other components call; the level's objects and state stay there too.
/// </summary>
internal sealed class PowerBalls
{
    private readonly GameManager gm;

    internal PowerBalls(GameManager owner) => gm = owner;

    /// <summary>Keys 1 to 5 press the power-ball buttons in their row order, as a click would.</summary>
    internal void PowerBallKeys()
    {
        for (int i = 0; i < GameManager.s_powerKeys.Length && i < gm.ballCountTxts.Length; i++)
        {
            if (!Input.GetKeyDown(GameManager.s_powerKeys[i]) && !Input.GetKeyDown(GameManager.s_powerPadKeys[i])) continue;
            var b = gm.ballCountTxts[i];
            var button = b ? b!.GetComponent<Button>() : null;
            if (button != null && button.gameObject.activeInHierarchy) button.Click();
        }
    }

    internal void SetCountTexts()
    {
        for (int i = 0; i < gm.ballCountTxts.Length && i < GameManager.ballCounts.Length; i++)
        {
            var b = gm.ballCountTxts[i];
            if (!b) continue;
            var label = b.GetComponentInChildren<Text>(true);
            if (label != null) label.text = GameManager.ballCounts[i].ToString();
            var button = b.GetComponent<Button>();
            if (button != null) button.interactable = GameManager.ballCounts[i] != 0;
        }
    }

    internal bool ChangeBallCounts(int index)
    {
        if (index < 0 || index >= GameManager.ballCounts.Length || GameManager.ballCounts[index] <= 0) return false;
        GameManager.ballCounts[index]--;
        StoredArrays.SetIntArray(StoredSettings.Store, GameManager.BallCountsKey, GameManager.ballCounts);
        SetCountTexts();
        return true;
    }

    internal void AddPowerBalls(int index)
    {
        if (index < 0 || index >= gm.powerPrices.Length || index >= GameManager.ballCounts.Length) return;
        int coins = GameManager.GetCoins();
        Log.Info("coins have " + coins + " powerPrice is " + gm.powerPrices[index]);
        if (coins < gm.powerPrices[index]) { Log.Info("Dont  have enough coins"); return; }
        GameManager.DeductCoins(gm.powerPrices[index]);
        GameManager.ballCounts[index]++;
        StoredArrays.SetIntArray(StoredSettings.Store, GameManager.BallCountsKey, GameManager.ballCounts);
        SetCountTexts();
    }

    /// <summary>Opens the skin store over the level, or closes it when it is open.</summary>
    internal void StorePanel()
    {
        try
        {
            if (GameManager.Ads == null) return;
            var store = OptionalParts.Instance("StoreManager", "_instance") as Component;
            if (store == null)
            {
                Log.Info("store: not in gm build");
                return;
            }
            var root = store.transform;
            bool open = root.childCount > 0 && root.GetChild(0).gameObject.activeSelf;
            if (open) IAdManager.Call(a => a.HideStorePanel(), "HideStorePanel");
            else
            {
                IAdManager.Call(a => a.ShowStorePanel(), "ShowStorePanel");
                foreach (var list in new[] { "ScrollContent", "ScrollContent2" })
                    if (store.GetType().GetField(list)?.GetValue(store) is Component content && content.GetComponent<UiRect>() is { } rect)
                        rect.anchoredPosition = Vector2.Zero;
                MobileAnalytics.LogEvent("StoreBtn_clicked_FromLevels");
            }
            string coins = GameManager.GetCoins().ToString();
            if (gm.totalcoinsatWin) gm.totalcoinsatWin!.text = coins;
            if (store.GetType().GetField("CoinsCount")?.GetValue(store) is Text label) label.text = coins;
        }
        catch (Exception e) { Log.Caught(e, "StorePanel"); }
    }
}
