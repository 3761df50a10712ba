using System.Collections;
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>
/// Share, rate and the paid-edition link. On the desktop there is no share sheet: the message goes
/// on the clipboard and a notice says so. Store links open the store's web page.
/// </summary>
public class ShareAndRate : Behaviour
{
    public string subject = GameLauncher.Title;
    public string body = StoreLinks.WebLink(StoreLinks.AppId);

    /// <summary>Shown for a moment after sharing, saying the message is on the clipboard (optional).</summary>
    public GameObject? sharedNotice;

    /// <summary>Seconds the notice stays.</summary>
    public float noticeTime = 2.5f;

    public void OnAndroidTextSharingClick() => StartCoroutine(ShareAndroidText());

    public void OniOSTextSharingClick() { }

    /// <summary>The shared message as it goes on the clipboard: the subject, then the text.</summary>
    public string SharedText => string.IsNullOrEmpty(subject) ? body : subject + "\n" + body;

    private IEnumerator ShareAndroidText()
    {
        yield return new WaitForEndOfFrame();
        Application.clipboard = SharedText;
        Log.Info("share: the message is on the clipboard");
        if (sharedNotice != null)
        {
            sharedNotice.SetActive(true);
            yield return new WaitForSecondsRealtime(noticeTime);
            if (sharedNotice) sharedNotice.SetActive(false);
        }
    }

    public void RateUs() => Application.OpenURL(StoreLinks.MarketLink(StoreLinks.RateAppId));

    public void ProLink()
    {
        EngineAnalytics.CustomEvent(" PRO ", new Dictionary<string, object> { ["PRO"] = "PLAYSTORE" });
        Application.OpenURL(StoreLinks.MarketLink(StoreLinks.ProAppId));
    }
}
