using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine.Tests.UI;

/// <summary>The interface lays out only when something may have moved under the pointer or on the screen.</summary>
public class UiLayoutReuseTests
{
    private sealed class Enters : Behaviour, IPointerEnterHandler
    {
        public int count;

        public void OnPointerEnter(PointerEventData e) => count++;
    }

    [Fact]
    public void APointerRestingOverNothingLooksOnlyNowAndThenYetFindsAWidgetComeUnderIt()
    {
        using var kit = new UiKit();
        var spot = kit.At(0, 0);
        var panel = kit.Widget("Panel", 0, 0, 200, 200);
        panel.AddComponent<Image>();
        var enters = panel.AddComponent<Enters>();
        panel.SetActive(false);
        kit.Frame(spot, false);

        int before = kit.Ui.LayoutWalks;
        const int frames = 4 * UiSystem.RestingPointerLookEvery;
        for (int i = 0; i < frames; i++) kit.Frame(spot, false);
        Assert.InRange(kit.Ui.LayoutWalks - before, 1, frames / UiSystem.RestingPointerLookEvery);

        // a panel opening under the still pointer is found within the looks' interval
        panel.SetActive(true);
        for (int i = 0; i < UiSystem.RestingPointerLookEvery && enters.count == 0; i++) kit.Frame(spot, false);
        Assert.Equal(1, enters.count);

        // over a widget, and whenever the pointer moves or presses, it looks every frame
        before = kit.Ui.LayoutWalks;
        for (int i = 0; i < 5; i++) kit.Frame(spot, false);
        Assert.Equal(5, kit.Ui.LayoutWalks - before);
        panel.SetActive(false);
        kit.Frame(spot, false);
        before = kit.Ui.LayoutWalks;
        kit.Frame(spot + new Vector2(300, 0), false);
        kit.Frame(spot + new Vector2(300, 0), true);
        Assert.Equal(2, kit.Ui.LayoutWalks - before);
    }

    [Fact]
    public void AScriptedThrowsPointerLetGoRestsWhileTheCameraFollowsTheBall()
    {
        using var kit = new UiKit();
        kit.Button("Pause", 500, 300);
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>().orthographicSize = 5;
        cam.transform.position = new Vector3(0, 0, -10);
        // a pull on the slingshot and its release, in world points, as the level checker's throws are written
        var script = InputScript.Parse("""
            0 down -5 -1
            0.04 move -6 -1.5
            0.08 up -6 -1.5
            """);
        void Frame(int i)
        {
            if (i > 4) cam.transform.position += new Vector3(0.2f, 0, 0); // the camera follows the ball
            Input.BeginFrame(script.Frame(i * 0.02));
            kit.F.Frames(1);
        }
        for (int i = 0; i <= 6; i++) Frame(i);
        int before = kit.Ui.LayoutWalks;
        const int frames = 4 * UiSystem.RestingPointerLookEvery;
        for (int i = 7; i < 7 + frames; i++) Frame(i);
        Assert.InRange(kit.Ui.LayoutWalks - before, 1, frames / UiSystem.RestingPointerLookEvery);
    }

    [Fact]
    public void AHeldLayoutServesEveryWalkUntilLetGoAndTheScreenSizeStillCounts()
    {
        using var kit = new UiKit();
        var box = kit.Widget("Box", 0, 0, 100, 100);
        box.AddComponent<Image>();
        kit.Frame(kit.At(0, 0), false);
        kit.Ui.holdLayout = true;
        try
        {
            int before = kit.Ui.LayoutWalks;
            kit.Draw();
            kit.Draw();
            kit.Ui.CollectCovers(new FrameCovers());
            Assert.Equal(1, kit.Ui.LayoutWalks - before);
            Input.SetScreenSize(1000, 600); // a resized window lays out again even while held
            float width = kit.Draw().Sprites.Single().rect.width;
            Assert.Equal(2, kit.Ui.LayoutWalks - before);

            box.GetComponent<UiRect>()!.sizeDelta = new Vector2(300, 100);
            kit.Ui.holdLayout = false; // a game frame ran
            kit.Ui.holdLayout = true;
            var drawn = kit.Draw();
            Assert.Equal(3, kit.Ui.LayoutWalks - before);
            Assert.Equal(3 * width, drawn.Sprites.Single().rect.width, 1);
        }
        finally { kit.Ui.holdLayout = false; }
    }
}
