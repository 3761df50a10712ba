using System.Collections;
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>Fades its image in once: from nothing, 0.05 more every 0.05 s, up to fully shown (twenty steps).</summary>
public class Fadein : Behaviour
{
    public Image? rend;

    protected override void Start()
    {
        rend ??= GetComponent<Image>();
        if (rend != null) rend.alpha = 0f;
        StartCoroutine(FadeIn());
    }

    private IEnumerator FadeIn()
    {
        for (int step = 1; step <= 20; step++)
        {
            if (rend != null) rend.alpha = step * 0.05f;
            if (step < 20) yield return new WaitForSeconds(0.05f);
        }
    }
}
