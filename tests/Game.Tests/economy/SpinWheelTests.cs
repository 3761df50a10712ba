/*
 * Drives the prize wheel through a loaded menu scene: which button shows for a stored day and
 * allowance, where the sectors stand, how long a spin turns, and how the prize reaches the stored
 * coins. Each test starts with Open, which creates the fixture, writes the stored values and
 * presses the wheel button; results are then read from scene objects, settings and recorded
 * analytics events. The ad manager, the input state and the recorder are static, so they are reset
 * around each test.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Tallyfoss.Engine;
using Tallyfoss.Engine.Storage;
using Tallyfoss.Game.Tests.screens;
using Tallyfoss.Game.Tests.session;

namespace Tallyfoss.Game.Tests.economy;

/// <summary>The prize wheel on the world page, from the game's scene files, on a clock that starts on a chosen UTC day.</summary>
public sealed class SpinWheelTests : IDisposable
{
    private const string Popup = "SpinPopup";
    /// <summary>
    /// Null until Open runs, because the fixture needs the test's start day; F can be used only
    /// after that.
    /// </summary>
    private MenuFixture? _f;

    private MenuFixture F => _f!;

    public SpinWheelTests()
    {
        IAdManager._instance = null;
        AnalyticsRecorder.Clear();
    }

    public void Dispose()
    {
        IAdManager._instance = null;
        Input.Reset();
        _f?.Dispose();
    }

    /// <summary>
    /// A second call in one test keeps the fixture and its settings and loads the scene again over
    /// them, so `day` counts only the first time.
    /// </summary>
    private SpinWheel Open(DateTime day, Action<MemorySettings>? stored = null, bool video = false)
    {
        _f ??= new MenuFixture(utcStart: day);
        stored?.Invoke(F.Settings);
        // Without `video` the manager stays null from the constructor, which stands for having no
        // video to offer.
        if (video) IAdManager._instance = new FakeAds { IsRewardedVideoLoaded = true };
        F.Load(GameScenes.LevelSelection);
        F.Frames(2);
        Assert.True(F.Press("Canvas/WorldPage/Wheel"), "the world page's wheel button did not take a press");
        F.Frames(1);
        return F.Component<SpinWheel>(Popup + "/Wheel");
    }

    private (bool free, bool video, bool sign) Buttons()
    {
        // Relies on Find passing over inactive objects: null means the button is hidden.
        bool Shown(string name) => GameObject.Find($"{Popup}/Buttons/{name}") != null;
        return (Shown("FreeSpin"), Shown("VideoSpin"), Shown("NoSpins"));
    }

    /// <summary>
    /// Holds the space bar for one frame and releases it in the next, so a later call is a new
    /// press and not a key still held.
    /// </summary>
    private void Space()
    {
        var frame = new InputFrame();
        frame.KeysDown.Add(Keys.Space);
        Input.BeginFrame(frame);
        F.Frames(1);
        Input.BeginFrame(new InputFrame());
        F.Frames(1);
    }

    /// <summary>Runs frames until the spin and its payout are over; the game time the wheel turned for.</summary>
    private float SpinToTheEnd(SpinWheel wheel)
    {
        Assert.True(wheel.spinning, "no spin started");
        float start = Time.time;
        while (wheel.spinning) F.Frames(1);
        float turned = Time.time - start;
        // The payout goes on after `spinning` turns false. These four seconds let it finish and
        // are not part of the returned time.
        F.Seconds(4f);
        return turned;
    }

    private static readonly DateTime May1 = new(2026, 5, 1, 9, 0, 0, DateTimeKind.Utc); // day 121

    /// <summary>
    /// The stored day only has to differ from today, not to be earlier: 365 against 1 renews the
    /// allowance, and so does 999 against 121. On the same day FSUsed 0 still gives the free spin,
    /// while with FSUsed 1 the video spin needs both WVSpin 0 and a ready video.
    /// </summary>
    public static TheoryData<DateTime, int?, int, int, bool, bool, bool, bool> Days => new()
    {
        // today, stored OldDate, FSUsed, WVSpin, video ready → free spin, video spin, no-spins sign
        { May1, null, 0, 0, false, true, false, false },
        { May1, 121, 1, 0, true, false, true, false },
        { May1, 121, 1, 0, false, false, false, true },
        { May1, 121, 1, 1, true, false, false, true },
        { May1, 121, 0, 1, true, true, false, false },
        { new DateTime(2027, 1, 1, 0, 0, 5, DateTimeKind.Utc), 365, 1, 1, true, true, false, false }, // 1 January after 31 December
        { May1, 999, 1, 1, false, true, false, false }, // a stored day that is no day counts as another day
    };

    [Theory]
    [MemberData(nameof(Days))]
    public void TheDailyAllowanceDecidesWhichButtonShows(DateTime today, int? oldDate, int fsUsed, int wvSpin, bool video, bool free, bool videoSpin, bool sign)
    {
        Open(today, s =>
        {
            if (oldDate is { } d) s.SetInt("OldDate", d);
            s.SetInt("FSUsed", fsUsed);
            s.SetInt("WVSpin", wvSpin);
        }, video);
        Assert.Equal((free, videoSpin, sign), Buttons());
        // Opening the popup stores today in each case; the default of -1 tells a missing key from
        // a stored value.
        Assert.Equal(today.DayOfYear, F.Settings.GetInt("OldDate", -1));
        // Where the free spin shows, both counters read 0, even in the same-day row stored with
        // WVSpin 1.
        if (free) Assert.Equal((0, 0), (F.Settings.GetInt("FSUsed", -1), F.Settings.GetInt("WVSpin", -1)));
    }

    [Fact]
    public void EachSectorIsUnderThePointerAtItsAngle()
    {
        var wheel = Open(May1);
        Assert.Equal(8, wheel.prize.Count);
        Assert.Equal(45f, wheel.anglePerItem);
        var pointer = F.Component<UiRect>(Popup + "/Pointer").screenRect;
        for (int i = 0; i < 8; i++)
        {
            // Eight sectors of 45 degrees fill the circle, so turning by 45 * i must bring label i
            // under the pointer. This ties the angle a spin ends at to the prize it pays.
            wheel.transform.localAngle = 45f * i;
            var label = F.Component<UiRect>($"{Popup}/Wheel/Prize{i}");
            Assert.Equal(wheel.prize[i].ToString(), label.GetComponent<Text>()!.text);
            var centre = label.screenRect.center;
            Assert.InRange(centre.X, pointer.center.X - 2, pointer.center.X + 2);
            Assert.True(centre.Y < pointer.y, $"sector {i} is not below the pointer at {45 * i} degrees");
        }
    }

    [Fact]
    public void TheFreeSpinThenTheVideoSpinThenNoneForTheDay()
    {
        var wheel = Open(May1, s => s.SetInt("coins", 40), video: true);
        Assert.Equal((true, false, false), Buttons());

        Space();
        float turned = SpinToTheEnd(wheel);
        Assert.Contains(wheel.randomTime, new[] { 3, 4 });
        // randomTime gives both the number of full turns and the duration, at 1.25 s a turn; the
        // margin allows for time that moves in whole frames.
        Assert.InRange(turned, wheel.randomTime * 1.25f - 0.05f, wheel.randomTime * 1.25f + 0.05f); // 3.75 s or 5 s of game time
        // Item 3 after 4 turns, for example, ends at 135 + 1440 = 1575 degrees, which looks the
        // same as 135.
        Assert.Equal(45f * wheel.itemNumber + 360f * wheel.randomTime, wheel.transform.localAngle);
        // Kept in a local because the video spin picks a new itemNumber before the final sum is
        // checked.
        int won = wheel.prize[wheel.itemNumber];
        Assert.Equal(40 + won, F.Settings.GetInt("coins", -1));
        Assert.Equal(1, F.Settings.GetInt("FSUsed", -1));
        Assert.Equal((false, true, false), Buttons());
        Assert.Single(AnalyticsRecorder.Events, e => e.name == "Spinclicked");

        // the space bar gives no second free spin
        Space();
        Assert.False(wheel.spinning);

        Assert.True(F.Press(Popup + "/Buttons/VideoSpin"));
        var ads = (FakeAds)IAdManager._instance!;
        Assert.Equal("ShowRewardedVideo", ads.Calls.Last());
        Assert.Single(AnalyticsRecorder.Events, e => e.name == "watch_video_btn_clicked_spinpopup");
        // The test itself reports the video as watched. This call counts it in WVSpin and starts
        // the spin that SpinToTheEnd expects to find running.
        wheel.OnWatchVideoSuccess();
        Assert.Equal(1, F.Settings.GetInt("WVSpin", -1));
        SpinToTheEnd(wheel);
        Assert.Equal(40 + won + wheel.prize[wheel.itemNumber], F.Settings.GetInt("coins", -1));
        Assert.Equal((false, false, true), Buttons());

        // the same day again: nothing left
        Open(May1, video: true);
        Assert.Equal((false, false, true), Buttons());
    }

    [Fact]
    public void FiveCoinsFlyOverOneSecondAndThePrizeIsPaidOnceAfterTheFifth()
    {
        // Starting from zero lets the first balance above 0 mark the moment of payment.
        var wheel = Open(May1, s => s.SetInt("coins", 0));
        int paid = 0;
        void Count() => paid++;
        // The event is static, so the handler is removed in the finally block; otherwise it would
        // outlive the test.
        GameManager.coinsUpdatedEvent += Count;
        try
        {
            wheel.SpinIt();
            while (wheel.spinning) F.Frames(1);
            var space = F.Find(Popup + "/CoinSpace").transform;
            Assert.Equal(wheel.prize[wheel.itemNumber].ToString(), F.Component<Text>(Popup + "/CoinSpace/SpawnPoint").text);

            // game times at which each coin starts to grow, and at which the coins are paid
            var released = new Dictionary<GameObject, float>();
            float paidAt = -1f;
            for (int frame = 0; frame < 300; frame++)
            {
                F.Frames(1);
                for (int i = 0; i < space.childCount; i++)
                {
                    var coin = space.GetChild(i).gameObject;
                    // Keyed by the coin object, so each coin keeps the time of the first frame in
                    // which its scale was above 0.
                    if (coin.GetComponent<CoinAnimation>() != null && coin.transform.localScale.X > 0 && !released.ContainsKey(coin)) released[coin] = Time.time;
                }
                if (paidAt < 0 && F.Settings.GetInt("coins", 0) > 0) paidAt = Time.time;
            }
            Assert.Equal(5, released.Count);
            var times = released.Values.OrderBy(t => t).ToList();
            // Start times are seen only once per frame, hence the margin of 0.03 s.
            Assert.InRange(times[4] - times[0], 1.0f - 0.03f, 1.0f + 0.03f);
            Assert.InRange(paidAt - times[4], -0.03f, 0.03f);
            Assert.Equal(wheel.prize[wheel.itemNumber], F.Settings.GetInt("coins", -1));
            Assert.Equal(1, paid);
            Assert.Equal(F.Settings.GetInt("coins", -1).ToString(), F.Component<Text>(Popup + "/Coins/Count").text);
        }
        finally { GameManager.coinsUpdatedEvent -= Count; }
    }
}
