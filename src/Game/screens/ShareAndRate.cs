using System.Collections;
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>
/// Share, rate and the paid-edition link. On the desktop there is no share sheet: the message goes
/// on the clipboard and a notice says so. Store links open the store's web page; when no browser
/// can be started the address goes on the clipboard and a notice says that instead.
/// </summary>
public class ShareAndRate : Behaviour
{
    public string subject = GameLauncher.Title;
    public string body = StoreLinks.WebLink(StoreLinks.AppId);

    /// <summary>Shown for a moment after sharing, saying the message is on the clipboard (optional).</summary>
    public GameObject? sharedNotice;

    /// <summary>Shown for a moment when a link could not be opened: the address is on the clipboard (optional).</summary>
    public GameObject? linkNotice;

    /// <summary>Seconds a notice stays.</summary>
    public float noticeTime = 2.5f;

    private int _noticeSerial;

    public void OnAndroidTextSharingClick() => StartCoroutine(ShareAndroidText());

    public void OniOSTextSharingClick() { }

    /// <summary>The shared message as it goes on the clipboard: the subject, then the text.</summary>
    public string SharedText => string.IsNullOrEmpty(subject) ? body : subject + "\n" + body;

    private IEnumerator ShareAndroidText()
    {
        yield return new WaitForEndOfFrame();
        Application.clipboard = SharedText;
        Log.Info("share: the message is on the clipboard");
        ShowNotice(sharedNotice);
    }

    /// <summary>Opens a web or store link; when no browser starts, puts its address on the clipboard and says so.</summary>
    public bool OpenLink(string link)
    {
        if (LinkOpener.Open(link)) return true;
        var address = LinkOpener.ToWebAddress(link);
        if (address == null) return false;
        Application.clipboard = address;
        Log.Info("link: no browser could be started; the address is on the clipboard");
        ShowNotice(linkNotice);
        return false;
    }

    /// <summary>
    /// Opens a link from any screen (a promotion's store page): through the screen's own share and rate notices
    /// where it has them, else with the address on the clipboard and a line in the player's notice strip.
    /// </summary>
    public static bool OpenOrTell(string? link)
    {
        var share = FindObjectOfType<ShareAndRate>();
        if (share != null && share.isActiveAndEnabled) return share.OpenLink(link ?? "");
        if (LinkOpener.Open(link)) return true;
        var address = LinkOpener.ToWebAddress(link);
        if (address == null) return false;
        Application.clipboard = address;
        Log.Info("link: no browser could be started; the address is on the clipboard");
        PlayerNotice.Show(LinkCopiedKey);
        return false;
    }

    /// <summary>The text that says a link's address is on the clipboard.</summary>
    public const string LinkCopiedKey = "Menu.LinkCopied";

    /// <summary>Shows one notice for <see cref="noticeTime"/> seconds, hiding the other; a newer notice restarts the time.</summary>
    private void ShowNotice(GameObject? notice)
    {
        foreach (var other in new[] { sharedNotice, linkNotice })
            if (other && other != notice) other!.SetActive(false);
        if (!notice) return;
        notice!.SetActive(true);
        StartCoroutine(HideLater(notice, ++_noticeSerial));
    }

    private IEnumerator HideLater(GameObject notice, int serial)
    {
        yield return new WaitForSecondsRealtime(noticeTime);
        if (serial == _noticeSerial && notice) notice.SetActive(false);
    }

    public void RateUs() => OpenLink(StoreLinks.MarketLink(StoreLinks.RateAppId));

    public void ProLink()
    {
        EngineAnalytics.CustomEvent(" PRO ", new Dictionary<string, object> { ["PRO"] = "PLAYSTORE" });
        OpenLink(StoreLinks.MarketLink(StoreLinks.ProAppId));
    }
}
