using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>Shows a hint line, once, when its three bottles are all gone.</summary>
public class HintActive : Behaviour
{
    public GameObject? hintLine;
    public GameObject? bottle1;
    public GameObject? bottle2;
    public GameObject? bottle3;
    public bool firstTime = true;

    protected override void Update()
    {
        if (!firstTime || bottle1 || bottle2 || bottle3) return;
        if (hintLine) hintLine!.SetActive(true);
        firstTime = false;
    }
}
