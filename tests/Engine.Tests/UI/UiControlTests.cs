/*
 * Drives toggles, a slider and buttons through UiKit with simulated pointer frames and key
 * presses, then checks their state and the events they raise. Widgets are placed by their centre
 * offset, and kit.At turns such an offset into the pointer position for a tap or drag. Listeners
 * append to a list, so the assertions cover the order and number of events as well as the final
 * values.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Tallyfoss.Engine.Tests.UI;

public class UiControlTests
{
    [Fact]
    public void ToggleFlipsOnClickShowsItsMarkAndRespectsItsGroup()
    {
        using var kit = new UiKit();
        var groupGo = kit.Widget("Group", 0, 0, 400, 100);
        var group = groupGo.AddComponent<ToggleGroup>();
        groupGo.SetActive(false); // fields first, then the toggles wake, as when a scene loads
        // Sets the mark and the group while the parent is still inactive, so the toggle has both
        // when it wakes.
        Toggle Make(string n, float x)
        {
            var go = kit.Widget(n, x, 0, 80, 80, groupGo.transform);
            go.AddComponent<Image>();
            var t = go.AddComponent<Toggle>();
            t.graphic = kit.Widget(n + "Mark", 0, 0, 40, 40, go.transform).AddComponent<Image>();
            t.group = group;
            return t;
        }
        var a = Make("A", -100);
        var b = Make("B", 100);
        groupGo.SetActive(true);
        Assert.True(b.isOn);
        Assert.False(a.isOn); // b came on later and the group keeps one

        var seen = new List<string>();
        a.onValueChanged.AddListener(v => seen.Add("a" + v));
        b.onValueChanged.AddListener(v => seen.Add("b" + v));
        kit.Tap(kit.At(-100, 0));
        // The toggle that goes off reports first, then the one that was tapped.
        Assert.Equal(new[] { "bFalse", "aTrue" }, seen);
        // The mark's visibility is read from stateAlpha: 0 when off, 1 when on.
        Assert.Equal(0f, b.graphic!.stateAlpha);
        Assert.Equal(1f, a.graphic!.stateAlpha);

        kit.Tap(kit.At(-100, 0)); // the one that is on, no switch-off allowed
        Assert.True(a.isOn);

        group.allowSwitchOff = true;
        // Turns off the last toggle that was on, which the group now allows, and raises no event:
        // the list still holds two entries.
        a.SetIsOnWithoutNotify(false);
        Assert.Equal(2, seen.Count);
        Assert.True(kit.Ui.Press(b.gameObject));
        Assert.True(b.isOn);
    }

    [Fact]
    public void SliderFollowsThePressAndDragAndMovesItsFill()
    {
        using var kit = new UiKit();
        var go = kit.Widget("Slider", 0, 0, 400, 40);
        go.AddComponent<Image>();
        var slider = go.AddComponent<Slider>();
        slider.minValue = 0;
        slider.maxValue = 10;
        var fill = kit.Widget("Fill", 0, 0, 0, 0, go.transform).GetComponent<UiRect>()!;
        fill.sizeDelta = Vector2.Zero;
        slider.fillRect = fill;
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);

        // The pointer first rests here unpressed, so that the next frame is a fresh press.
        kit.Frame(kit.At(100, 0), false);
        // The slider spans -200 to 200, so 100 lies at 300 / 400 = 0.75, and on a range of 0 to 10
        // that is 7.5.
        kit.Frame(kit.At(100, 0), true); // 3/4 along
        Assert.Equal(7.5f, slider.value, 3);
        Assert.Equal(new Vector2(0.75f, 1), fill.anchorMax);
        // Here the position is 100 / 400, which gives 2.5. The release in the next frame adds no
        // further value.
        kit.Frame(kit.At(-100, 0), true); // drags at once, no threshold
        kit.Frame(kit.At(-100, 0), false);
        Assert.Equal(new[] { 7.5f, 2.5f }, values);

        slider.wholeNumbers = true;
        slider.value = 3.4f;
        Assert.Equal(3f, slider.value);
        slider.value = 99;
        Assert.Equal(10f, slider.value);
        // Listeners get the value as stored, not as assigned: 3.4 arrives rounded to 3 and 99
        // limited to the maximum of 10.
        Assert.Equal(new[] { 7.5f, 2.5f, 3f, 10f }, values);
    }

    [Fact]
    public void KeyboardMovesFocusAndEnterActivates()
    {
        using var kit = new UiKit();
        var log = new List<string>();
        var left = kit.Button("Left", -200, 0);
        var right = kit.Button("Right", 200, 0);
        var off = kit.Button("Off", 0, -200);
        off.interactable = false;
        left.onClick.AddListener(() => log.Add("left"));
        right.onClick.AddListener(() => log.Add("right"));
        int back = 0;
        kit.Ui.BackPressed += () => back++;

        kit.Keys(Keys.Tab);
        Assert.Same(left, kit.Ui.focused);
        kit.Keys(Keys.Tab);
        Assert.Same(right, kit.Ui.focused); // the disabled one is skipped
        // From the last button Tab wraps round to the first, again passing over the disabled one.
        kit.Keys(Keys.Tab);
        Assert.Same(left, kit.Ui.focused);
        // The arrow key goes by position on screen, from the button at -200 to the one at 200.
        kit.Keys(Keys.Right);
        Assert.Same(right, kit.Ui.focused);
        kit.Keys(Keys.Enter);
        // Space activates the focused button just as Enter does, hence two entries in the log.
        kit.Keys(Keys.Space);
        Assert.Equal(new[] { "right", "right" }, log);
        kit.Keys(Keys.Escape);
        Assert.Equal(1, back);

        kit.Tap(kit.At(500, 300)); // a pointer press drops the focus
        Assert.Null(kit.Ui.focused);
    }
}
