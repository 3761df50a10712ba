using System.Collections;
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>
/// The splash: fills the loading bar in steps of 0.01 (each at least 0.01 s and one frame), then
/// asks for the launch advert and loads the main menu. With the default two seconds of "load"
/// that is 201 steps.
/// </summary>
public class splashtoMenu : Behaviour
{
    /// <summary>The loading bar (a filled image).</summary>
    public Image? progressslider;

    public int timetoload = 2;

    /// <summary>Steps filled so far (for the state dump and tests).</summary>
    public int steps;

    protected override void Start() => StartCoroutine(LoadMenu(0.1f));

    private IEnumerator LoadMenu(float t)
    {
        yield return new WaitForSeconds(t);
        float progress = 0f;
        while (progress < timetoload)
        {
            yield return new WaitForSeconds(0.01f);
            progress += 0.01f;
            steps++;
            if (progressslider != null) progressslider.fillAmount = progress / timetoload;
            yield return null;
        }
        IAdManager.Call(a => a.ShowLaunchInterstitial(), "ShowLaunchInterstitial");
        SceneManager.LoadScene(GameScenes.MainMenu);
    }
}
