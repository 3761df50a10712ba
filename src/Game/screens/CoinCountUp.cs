using System.Globalization;
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>
/// The win panel's coin box: when coins are paid it counts its label up from the old balance to
/// the new one (fast at first, settling on the last digits) and shows the amount earned, "+300",
/// beside it.
/// </summary>
public class CoinCountUp : Behaviour
{
    /// <summary>The balance label; by default the text on this object.</summary>
    public Text? label;

    /// <summary>The "+N" label; hidden until coins are paid.</summary>
    public Text? earned;

    /// <summary>Seconds the count takes.</summary>
    public float duration = 0.8f;

    private int _from, _to;
    private float _elapsed = -1f;

    public bool Counting => _elapsed >= 0f;

    private Text? Label => label ? label : GetComponent<Text>();

    protected override void Awake()
    {
        if (earned) earned!.gameObject.SetActive(false);
    }

    /// <summary>Counts from <paramref name="from"/> to <paramref name="to"/>; shows the difference when it is a gain.</summary>
    public void Run(int from, int to)
    {
        _from = from;
        _to = to;
        _elapsed = 0f;
        Show(from);
        if (earned)
        {
            earned!.text = "+" + (to - from).ToString(CultureInfo.InvariantCulture);
            earned.gameObject.SetActive(to > from);
        }
        if (duration <= 0f) Finish();
    }

    protected override void Update()
    {
        if (_elapsed < 0f) return;
        // the panel counts on while the game is paused or slowed
        _elapsed += Time.unscaledDeltaTime;
        if (_elapsed >= duration) { Finish(); return; }
        float k = _elapsed / duration;
        k = 1f - (1f - k) * (1f - k) * (1f - k);
        Show(_from + (int)MathF.Round((_to - _from) * k));
    }

    private void Finish()
    {
        _elapsed = -1f;
        Show(_to);
    }

    private void Show(int value)
    {
        var t = Label;
        if (t != null) t.text = value.ToString(CultureInfo.InvariantCulture);
    }
}
