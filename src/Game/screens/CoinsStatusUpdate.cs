using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>
/// A coin counter: shows the stored balance whenever it is shown and, while enabled, every time
/// the coins-changed event fires.
/// </summary>
public class CoinsStatusUpdate : Behaviour
{
    public Text? _coinsText;

    private bool _listening;

    protected override void OnEnable()
    {
        UpdateText();
        if (!_listening) { GameManager.coinsUpdatedEvent += UpdateText; _listening = true; }
    }

    protected override void OnDisable()
    {
        GameManager.coinsUpdatedEvent -= UpdateText;
        _listening = false;
    }

    protected override void OnDestroy()
    {
        GameManager.coinsUpdatedEvent -= UpdateText;
        _listening = false;
    }

    public void UpdateText()
    {
        var t = _coinsText ? _coinsText : GetComponent<Text>();
        if (t != null) t.text = GameManager.GetCoins().ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
