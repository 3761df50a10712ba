using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>Radial countdown on the extra-ball offer: fills up, then ends the offer (asks for the video, or closes the offer with adverts off).</summary>
public class RadialProgress : Behaviour
{
    public Image? LoadingBar;
    public float currentValue;
    public float speed;

    private float? _start;

    /// <summary>Starts the countdown again from where the scene set it (each offer gets its own).</summary>
    public void Restart()
    {
        enabled = true;
        _start ??= currentValue;
        currentValue = _start.Value;
    }

    protected override void Update()
    {
        if (currentValue < 100f) currentValue += speed * Time.deltaTime;
        if (LoadingBar) LoadingBar!.fillAmount = currentValue / 100f;
        if (currentValue > 100f) NeedExtralPanelButton.CountdownEnded();
    }
}
