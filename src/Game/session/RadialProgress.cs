using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>Radial countdown on the extra-ball offer: fills up and then keeps asking for the video.</summary>
public class RadialProgress : Behaviour
{
    public Image? LoadingBar;
    public float currentValue;
    public float speed;

    protected override void Update()
    {
        if (currentValue < 100f) currentValue += speed * Time.deltaTime;
        if (LoadingBar) LoadingBar!.fillAmount = currentValue / 100f;
        if (currentValue > 100f) NeedExtralPanelButton.needextraballactivateStatic();
    }
}
