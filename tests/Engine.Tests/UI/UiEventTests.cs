/*
 * Checks how interface events run the calls stored on them. A call names a target and a method,
 * with or without an argument; the tests fire it through UiSystem.Press, Button.Click or a
 * toggle's setter and read what the nested Receiver recorded. Between them they cover argument
 * conversion, failing calls, the new value handed to value events, and where stored calls point
 * after an object is copied.
 */
namespace Tallyfoss.Engine.Tests.UI;

public class UiEventTests
{
    public sealed class Receiver : Behaviour
    {
        /// <summary>
        /// Entries are added in call order with the argument as it arrived, so comparing the whole
        /// list checks method, conversion and order at once. Boom adds nothing and can only be seen
        /// in the error log.
        /// </summary>
        public List<string> got = new();
        public void Plain() => got.Add("plain");
        public void Level(int n) => got.Add("level " + n);
        public void Volume(float v) => got.Add("volume " + v);
        public void Named(string s) => got.Add("named " + s);
        public void Flag(bool b) => got.Add("flag " + b);
        public void MuteAudios(Toggle t) => got.Add("toggle " + t.isOn);
        public void Boom() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void StoredCallsRunByNameWithTheirArguments()
    {
        using var kit = new UiKit();
        var r = new GameObject("Receiver").AddComponent<Receiver>();
        var panel = new GameObject("Panel");
        var button = kit.Button("B", 0, 0);
        // The two failing entries sit among good ones on purpose: "flag True" comes after Boom, so
        // it appears only if the exception did not end the run.
        button.onClick.calls.AddRange(new[]
        {
            new PersistentCall(r, "Plain"),
            PersistentCall.WithInt(r, "Level", 5),
            PersistentCall.WithInt(r, "Volume", 2), // an int stored for a float parameter
            PersistentCall.WithString(r, "Named", "x"),
            new PersistentCall(r, "Boom"), // fails: logged, the rest still run
            PersistentCall.WithBool(panel, "SetActive", false), // an operation of the object itself
            PersistentCall.WithBool(r.gameObject, "Flag", true), // found on a component of the object
            new PersistentCall(r, "NoSuchThing"),
        });
        Assert.True(kit.Ui.Press(button.gameObject));
        Assert.Equal(new[] { "plain", "level 5", "volume 2", "named x", "flag True" }, r.got);
        Assert.False(panel.activeSelf);
        Assert.Contains(kit.F.Errors, e => e.Contains("boom"));
        Assert.Contains(kit.F.Errors, e => e.Contains("NoSuchThing") && e.Contains("Receiver"));
    }

    [Fact]
    public void ValueEventsPassTheValueOrTheStoredArgument()
    {
        using var kit = new UiKit();
        var r = new GameObject("Receiver").AddComponent<Receiver>();
        var go = kit.Widget("T", 0, 0, 50, 50);
        go.AddComponent<Image>();
        var toggle = go.AddComponent<Toggle>();
        toggle.onValueChanged.calls.Add(new PersistentCall(r, "Flag")); // gets the new value
        toggle.onValueChanged.calls.Add(PersistentCall.WithObject(r, "MuteAudios", toggle));
        // The setter raises the event itself, with no frame in between. MuteAudios reads isOn from
        // the toggle and sees False, so the value is stored before the calls run.
        toggle.isOn = false;
        Assert.Equal(new[] { "flag False", "toggle False" }, r.got);
    }

    [Fact]
    public void CopiesKeepStoredCallsRetargetedButNotListeners()
    {
        using var kit = new UiKit();
        var card = kit.Widget("Card", 0, 0, 100, 100);
        var r = card.AddComponent<Receiver>();
        var button = card.AddComponent<Button>();
        button.onClick.calls.Add(new PersistentCall(r, "Plain"));
        int listener = 0;
        button.onClick.AddListener(() => listener++);

        // The stored call's target lies inside the copied object, so the copy's call must point to
        // the copy's own Receiver. The original's list stays empty, and the listener added in code
        // is not carried over.
        var copy = EngineObject.Instantiate(card, kit.Canvas.transform);
        var copyButton = copy.GetComponent<Button>()!;
        copyButton.Click();
        Assert.Equal(new[] { "plain" }, copy.GetComponent<Receiver>()!.got);
        Assert.Empty(r.got);
        Assert.Equal(0, listener);
    }
}
