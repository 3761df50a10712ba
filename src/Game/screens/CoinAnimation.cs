using System.Collections;
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>A coin (a copy of a template, with a UI image) that flies to a target, fading to half, and then disappears.</summary>
public class CoinAnimation : Behaviour
{
    public const float FlightTime = 0.75f;

    public void Animate(float delay, Transform destination, float seconds = FlightTime) => StartCoroutine(Fly(delay, destination, seconds));

    private IEnumerator Fly(float delay, Transform destination, float seconds)
    {
        yield return new WaitForSeconds(delay);
        try
        {
            transform.LocalMove(destination.localPosition, seconds).OnComplete(getKill);
            if (GetComponent<Image>() is { } image) UiAlpha.Fade(image, 0.5f, seconds);
        }
        catch (Exception e)
        {
            Log.Caught(e, "coin flight");
        }
    }

    public void getKill() => Destroy(gameObject);
}
