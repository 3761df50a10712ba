using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>Countdown on the extra-ball offer that ends it when 0.7 s are left (asks for the video, or closes the offer with adverts off).</summary>
public class NeedExteraballTimer : Behaviour
{
    public float lvlTime;
    public Text? txt;

    private float? _start;

    /// <summary>Starts the countdown again from where the scene set it (each offer gets its own).</summary>
    public void Restart()
    {
        enabled = true;
        _start ??= lvlTime;
        lvlTime = _start.Value;
    }

    protected override void Update()
    {
        if (lvlTime <= 0) return;
        lvlTime -= Time.deltaTime;
        if (txt) txt!.text = ((int)MathF.Max(0, lvlTime)).ToString();
        if (lvlTime <= 0.7f) NeedExtralPanelButton.CountdownEnded();
    }
}
