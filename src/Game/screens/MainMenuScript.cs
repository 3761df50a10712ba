using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>The main menu's buttons: play, store, rate, exit with confirmation.</summary>
public class MainMenuScript : Behaviour
{
    /// <summary>The exit confirmation panel.</summary>
    public GameObject? ExitPanel;

    /// <summary>The store button: shown only when the build has a store to open.</summary>
    public GameObject? StoreButton;

    protected override void Start()
    {
        Log.Enabled = false;
        if (StoreButton) StoreButton!.SetActive(OptionalParts.FindType("StoreManager") != null);
    }

    public void LevelSelection()
    {
        SoundEffectManager.PlayEffect(SoundEffectManager.Click);
        SceneManager.LoadScene(GameScenes.LevelSelection);
    }

    /// <summary>Opens the store, or closes it when it is open; either way its coin count is refreshed.</summary>
    public void StorePanel()
    {
        var store = OptionalParts.Instance("StoreManager", "_instance") as Component;
        if (store == null)
        {
            Log.Info("store: not in this build");
            return;
        }
        var storeObject = store.gameObject;
        bool open = storeObject.transform.childCount > 0 && storeObject.transform.GetChild(0).gameObject.activeInHierarchy;
        if (open)
        {
            IAdManager.Call(a => a.HideStorePanel(), "HideStorePanel");
            storeObject.transform.GetChild(0).gameObject.SetActive(false);
        }
        else
        {
            IAdManager.Call(a => a.ShowStorePanel(), "ShowStorePanel");
            // the store's own panel, whether or not the advertising component knows it yet
            if (storeObject.transform.childCount > 0) storeObject.transform.GetChild(0).gameObject.SetActive(true);
            foreach (var list in new[] { "ScrollContent", "ScrollContent2" })
                if (store.GetType().GetField(list)?.GetValue(store) is Component content && content.GetComponent<UiRect>() is { } rect)
                    rect.anchoredPosition = Microsoft.Xna.Framework.Vector2.Zero;
            MobileAnalytics.LogEvent("StoreBtn_clicked_MainMenu");
        }
        if (store.GetType().GetField("CoinsCount")?.GetValue(store) is Text coins) coins.text = GameManager.GetCoins().ToString();
    }

    /// <summary>Asks before leaving: the exit advert and banner when there are adverts, then the confirmation panel.</summary>
    public void Exit()
    {
        IAdManager.Call(a => a.ShowExitInterstitial(), "ShowExitInterstitial");
        if (ExitPanel != null) ExitPanel.SetActive(true);
        IAdManager.Call(a => { if (a.enableBanner) a.showbannerExit(); }, "showbannerExit");
    }

    /// <summary>Quits; the launcher writes the settings on the way out.</summary>
    public void okBtn() => Application.Quit();

    public void cancelBtn()
    {
        if (ExitPanel != null) ExitPanel.SetActive(false);
        IAdManager.Call(a => a.hidebannerExit(), "hidebannerExit");
    }

    /// <summary>The game's own store page, on the web.</summary>
    public void rateus()
    {
        var link = StoreLinks.WebLink(StoreLinks.AppId);
        if (GetComponent<ShareAndRate>() is { } share) share.OpenLink(link);
        else Application.OpenURL(link);
    }

    /// <summary>Opens the settings screen over the menu.</summary>
    public void Settings() => SettingsScreen.Open();

    public void back() => SceneManager.LoadScene(GameScenes.MainMenu);
}
