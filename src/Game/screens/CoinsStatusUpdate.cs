using System.Reflection;
using Tallyfoss.Engine;
using Tallyfoss.Engine.Storage;

namespace Tallyfoss.Game;

/// <summary>
/// A coin counter: shows the stored balance whenever it is shown and, while enabled, every time
/// the coins-changed event fires.
/// </summary>
public class CoinsStatusUpdate : Behaviour
{
    public const string CoinsKey = "coins";

    public Text? _coinsText;

    private Delegate? _handler;

    /// <summary>The stored coin balance (0 when there is none yet).</summary>
    public static int StoredCoins() => StoredSettings.GetInt(CoinsKey, 0);

    protected override void OnEnable()
    {
        UpdateText();
        Subscribe(true);
    }

    protected override void OnDisable() => Subscribe(false);

    public void UpdateText()
    {
        var t = _coinsText ? _coinsText : GetComponent<Text>();
        if (t != null) t.text = StoredCoins().ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    // The coins-changed event belongs to the level session (GameManager.coinsUpdatedEvent); the
    // counter finds it by name so menus work in builds and scenes without a session.
    private void Subscribe(bool on)
    {
        var ev = CoinsEvent();
        if (ev?.EventHandlerType == null) return;
        try
        {
            if (on)
            {
                if (_handler != null) return;
                _handler = Delegate.CreateDelegate(ev.EventHandlerType, this, nameof(UpdateText));
                ev.AddEventHandler(null, _handler);
            }
            else if (_handler != null)
            {
                ev.RemoveEventHandler(null, _handler);
                _handler = null;
            }
        }
        catch (Exception e) when (e is ArgumentException or TargetInvocationException or InvalidOperationException)
        {
            Log.Exception(e, "coin counter");
        }
    }

    private static EventInfo? CoinsEvent() =>
        OptionalParts.FindType("GameManager")?.GetEvent("coinsUpdatedEvent", BindingFlags.Public | BindingFlags.Static);
}
