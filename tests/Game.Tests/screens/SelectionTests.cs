/*
 * Plays the world and level selection screen through a MenuFixture: progress is written to the
 * settings, the LevelSelection scene is loaded, buttons are pressed, and the result is read from
 * the cards, the level grid and the stored arrays. Stored progress has to be in place before the
 * load, since the tests expect the cards to show it from the first frame. Control then runs from a
 * world card to that world's level page, and from a level button to a gameplay scene, with the
 * choice left in the statics WorldSelectionHandler.worldSelected and Global.CurrentLeveltoPlay.
 * Worlds and levels are indexed from 0 in code, while the labels on the level buttons count from
 * 1.
 */
using Microsoft.Xna.Framework;
using Tallyfoss.Engine;

namespace Tallyfoss.Game.Tests.screens;

public class SelectionTests
{
    /// <summary>
    /// Cards lie in world order under the scroll content. Their own children are also taken by
    /// index below: 0 is the button that opens the world, 1 the padlock, 2 the clue, 3 a part shown
    /// only on an open world and 4 a part hidden on a closed one. Reordering them in the scene
    /// breaks these tests.
    /// </summary>
    private static Transform Card(int world) => GameObject.Find("Canvas/WorldPage/WorldsScroll/WorldsContent")!.transform.GetChild(world);

    /// <summary>
    /// The path is relative to the given transform. A missing child or Text ends the test with a
    /// null reference, not a failed comparison.
    /// </summary>
    private static string TextOf(Transform t, string path) => t.Find(path)!.gameObject.GetComponent<Text>()!.text;

    /// <summary>
    /// Both arrays hold one entry per level, from level 0. Call it before the scene is loaded.
    /// </summary>
    private static void StoreWorld(MenuFixture f, int world, int[] stars, bool[] open)
    {
        StoredArrays.SetIntArray(f.Settings, LevelSelectionHandler.StarsKey(world), stars);
        StoredArrays.SetBoolArray(f.Settings, LevelSelectionHandler.UnlockKey(world), open);
    }

    /// <summary>
    /// With nothing stored, the first world alone must be open and the second must say what it
    /// still needs.
    /// </summary>
    [Fact]
    public void FreshInstallOpensOnlyTheFirstWorld()
    {
        using var f = new MenuFixture();
        f.Load("LevelSelection");
        f.Frames(1);
        var card0 = Card(0);
        var card1 = Card(1);
        Assert.Equal("w0_card", card0.name);
        Assert.False(card0.GetChild(1).gameObject.activeSelf);
        Assert.True(card0.GetChild(3).gameObject.activeSelf);
        Assert.Equal("Sunny Meadow", TextOf(card0, "Info/WorldName"));
        // The total is three stars for each of the world's 80 levels, 240 in all. The progress
        // label below counts open levels instead, and it reads 0 until the level page has been set
        // up once.
        Assert.Equal("0/240", TextOf(card0, "Info/Stars/StarsLabel"));
        Assert.Equal("0/80", TextOf(card0, "Progress/count"));

        Assert.True(card1.GetChild(1).gameObject.activeSelf);
        Assert.False(card1.GetChild(3).gameObject.activeSelf);
        Assert.False(card1.GetChild(4).gameObject.activeSelf);
        // The number is what is still missing: the threshold of 50 less the 0 stars collected.
        Assert.Equal("Collect 50 more stars in Sunny Meadow to unlock", TextOf(card1, "Clue/ClueText"));
        // Visiting the screen is enough to store the world flags; no button has been pressed yet.
        Assert.Equal(new[] { true, false, false, false, false }, StoredArrays.GetBoolArray(f.Settings, "_unlockedWorlds", false, 0));

        // Pressing the padlock shows the clue; the closed world's own button stays covered.
        Assert.True(f.Press(card1.GetChild(1).gameObject));
        Assert.True(card1.GetChild(2).gameObject.activeSelf);

        // Setting up world 0's page once stores its first level as open: the card counts it next visit.
        Assert.True(f.Press(card0.GetChild(0).gameObject));
        f.Frames(1);
        f.Load("LevelSelection");
        f.Frames(1);
        Assert.Equal("1/80", TextOf(Card(0), "Progress/count"));
    }

    /// <summary>
    /// The rows stand on both sides of the 50 star threshold, and the third has stars enough but on
    /// closed levels.
    /// </summary>
    [Theory]
    [InlineData(50, true, true)]
    [InlineData(49, true, false)]
    [InlineData(60, false, false)] // stars of levels that are not open do not count
    public void SecondWorldOpensAtFiftyStarsInTheFirst(int stars, bool levelsOpen, bool worldOpen)
    {
        using var f = new MenuFixture();
        var perLevel = new int[80];
        var open = new bool[80];
        // Deals the stars out three to a level until they run out: 50 becomes sixteen levels of 3
        // and one of 2, 49 ends with a level of 1, and 60 fills twenty levels. Levels after that
        // keep no stars and stay closed.
        for (int i = 0; i < 80 && stars > 0; i++)
        {
            perLevel[i] = Math.Min(3, stars);
            stars -= perLevel[i];
            open[i] = levelsOpen;
        }
        StoreWorld(f, 0, perLevel, open);
        f.Load("LevelSelection");
        f.Frames(1);
        // The padlock and the open world's part must be opposites, and the stored flag must agree
        // with what the card shows.
        Assert.Equal(!worldOpen, Card(1).GetChild(1).gameObject.activeSelf);
        Assert.Equal(worldOpen, Card(1).GetChild(3).gameObject.activeSelf);
        Assert.Equal(worldOpen, StoredArrays.GetBoolArray(f.Settings, "_unlockedWorlds", false, 0)[1]);
    }

    [Fact]
    public void LevelButtonsShowStarsAndStartTheirScene()
    {
        using var f = new MenuFixture();
        var open = new bool[80];
        // Opens levels 0 to 5 so that index 6 is the first closed one, and gives the first four
        // levels the star counts 3, 1, 2 and 0 to cover each skin.
        for (int i = 0; i < 6; i++) open[i] = true;
        var stars = new int[80];
        stars[0] = 3; stars[1] = 1; stars[2] = 2;
        StoreWorld(f, 0, stars, open);
        f.Load("LevelSelection");
        f.Frames(1);

        Assert.True(f.Press(Card(0).GetChild(0).gameObject));
        f.Frames(1);
        Assert.True(f.Find("Canvas/LevelPage0").activeSelf);
        Assert.False(UIPagesHandler._Instance!.pages[0].activeSelf);
        Assert.Equal(0, WorldSelectionHandler.worldSelected);

        var grid = f.Find("Canvas/LevelPage0/LevelsScroll/Levels").transform;
        Assert.Equal(80, grid.childCount);
        // The number at the end of the skin's name is the level's star count.
        string Skin(int i) => grid.GetChild(i).gameObject.GetComponent<Image>()!.sprite!.name;
        Assert.Equal(new[] { "star_skin_3", "star_skin_1", "star_skin_2", "star_skin_0" }, new[] { Skin(0), Skin(1), Skin(2), Skin(3) });
        // Index 6 is the seventh level, so its name and its label both carry a 7.
        var locked = grid.GetChild(6);
        Assert.Equal("Level_(7)", locked.name);
        Assert.Equal("7", TextOf(locked, "serial"));
        Assert.True(locked.Find("lock")!.gameObject.GetComponent<Image>()!.enabled);
        Assert.False(grid.GetChild(5).Find("lock")!.gameObject.GetComponent<Image>()!.enabled);
        // A press on a locked level must be refused, so the scene stays and the next press can
        // start level 5.
        Assert.False(f.Press(locked.gameObject));

        Assert.True(f.Press(grid.GetChild(5).gameObject));
        f.Frames(1);
        // The level index is kept within the world, while the scene holds a group of levels. Index
        // 5 starts scene 1 and, in a later test, index 19 starts scene 3, which fits five levels
        // to a scene: 5 / 5 = 1 and 19 / 5 = 3.
        Assert.Equal(5, Global.CurrentLeveltoPlay);
        Assert.Equal("GamePlay_W0_1", f.ActiveScene);
    }

    /// <summary>
    /// Uses world 2 with nothing stored, so the flags must be made by the visit itself.
    /// </summary>
    [Fact]
    public void FirstVisitOfAWorldOpensOnlyItsFirstLevel()
    {
        using var f = new MenuFixture();
        f.Load("LevelSelection");
        f.Frames(1);
        Assert.True(f.Press(Card(2).GetChild(0).gameObject)); // the world page does not test the open flag
        f.Frames(1);
        var stored = StoredArrays.GetBoolArray(f.Settings, "_unlockedlevels2", false, 0);
        Assert.Equal(20, stored.Length);
        // Exactly one flag is set; the next line shows that it is the first.
        Assert.Equal(new[] { true }, stored.Where(x => x).ToArray());
        Assert.True(stored[0]);
        var grid = f.Find("Canvas/LevelPage2/LevelsScroll/Levels").transform;
        // An open level without stars has the same skin as a locked one, so only the button's
        // interactable flag tells them apart here.
        Assert.Equal("star_skin_0", grid.GetChild(0).gameObject.GetComponent<Image>()!.sprite!.name);
        Assert.True(grid.GetChild(0).gameObject.GetComponent<Button>()!.interactable);
        Assert.False(grid.GetChild(1).gameObject.GetComponent<Button>()!.interactable);
        Assert.Equal("Desert Canyon", f.Component<Text>("Canvas/LevelPage2/Title").text);

        Assert.True(f.Press(grid.GetChild(0).gameObject));
        f.Frames(1);
        Assert.Equal("GamePlay_W2_0", f.ActiveScene);
        Assert.Equal(0, Global.CurrentLeveltoPlay);
        Assert.Equal(2, WorldSelectionHandler.worldSelected);
    }

    [Fact]
    public void LevelsAndWorldsNotInTheGameYetShowComingSoonAndStartNothing()
    {
        // the game has levels 1 to 20 of the first world: a win of level 20 opens level 21, and 51 stars open world 1
        using var f = new MenuFixture(gameplayInGame: name => name is "GamePlay_W0_0" or "GamePlay_W0_1" or "GamePlay_W0_2" or "GamePlay_W0_3");
        var open = new bool[80];
        var stars = new int[80];
        // Index 20 is open in storage but lies past the last level that has a scene. Seventeen
        // levels at three stars make 51, over the 50 that world 1 needs, so only its absent scenes
        // can hold it back.
        for (int i = 0; i <= 20; i++) open[i] = true;
        for (int i = 0; i < 17; i++) stars[i] = 3;
        stars[20] = 2; // stored by an older build that had the level
        StoreWorld(f, 0, stars, open);
        f.Load("LevelSelection");
        f.Frames(1);

        var world1 = Card(1);
        Assert.True(world1.GetChild(1).gameObject.activeSelf); // the lock still covers its button
        Assert.True(world1.GetChild(2).gameObject.activeSelf);
        Assert.Equal("Coming soon", TextOf(world1, "Clue/ClueText"));
        Assert.Equal("Seaside Pier", TextOf(world1, "Info/WorldName"));
        Assert.False(world1.GetChild(4).gameObject.activeSelf);
        Assert.True(f.Press(world1.GetChild(2).gameObject)); // the note can be put away and brought back
        Assert.False(world1.GetChild(2).gameObject.activeSelf);
        Assert.True(f.Press(world1.GetChild(1).gameObject));
        Assert.True(world1.GetChild(2).gameObject.activeSelf);
        // The lock covers the button, so the handler is called directly: it must itself refuse the
        // world, leaving the world list up and the selection at 0.
        f.Component<WorldSelectionHandler>("Pages").SelectWorld(world1);
        f.Frames(1);
        Assert.True(UIPagesHandler._Instance!.pages[0].activeSelf);
        Assert.Equal(0, WorldSelectionHandler.worldSelected);

        Assert.True(f.Press(Card(0).GetChild(0).gameObject));
        f.Frames(1);
        var grid = f.Find("Canvas/LevelPage0/LevelsScroll/Levels").transform;
        // Index 19 is the last level with a scene and index 20 the first without, so the two
        // neighbours show both sides of the limit.
        var last = grid.GetChild(19);
        var soon = grid.GetChild(20);
        Assert.False(last.Find("soon")!.gameObject.activeSelf);
        Assert.True(last.gameObject.GetComponent<Button>()!.interactable);
        Assert.True(soon.Find("soon")!.gameObject.activeSelf);
        Assert.Equal("Coming soon", TextOf(soon, "soon/label"));
        Assert.True(soon.Find("lock")!.gameObject.GetComponent<Image>()!.enabled);
        // The two stored stars must not show on a level that cannot be played.
        Assert.Equal("star_skin_0", soon.gameObject.GetComponent<Image>()!.sprite!.name);
        Assert.False(f.Press(soon.gameObject));
        // Goes past the refused button to the handler, which must not try to load a scene either.
        // A try would leave the scene or log the missing name, and both are checked.
        f.Component<LevelSelectionHandler>("Canvas/LevelPage0").SelectLevel(soon);
        f.Frames(1);
        Assert.Equal("LevelSelection", f.ActiveScene);
        Assert.DoesNotContain(f.Errors, e => e.Contains("no scene named"));

        Assert.True(f.Press(last.gameObject));
        f.Frames(1);
        Assert.Equal("GamePlay_W0_3", f.ActiveScene);
        Assert.Equal(19, Global.CurrentLeveltoPlay);
    }

    [Fact]
    public void ShowPagePutsPagesInPlace()
    {
        using var f = new MenuFixture();
        f.Load("LevelSelection");
        f.Frames(1);
        var pages = UIPagesHandler._Instance!;
        var content = f.Find("Canvas/WorldPage/WorldsScroll/WorldsContent").transform;
        Assert.Equal(new Vector3(325, 0, 0), content.localPosition);

        // The list and two pages are moved out of place first, so that a ShowPage which leaves
        // them alone can be told from one which resets them.
        content.localPosition = new Vector3(-400, 0, 0);
        pages.pages[1].transform.localPosition = new Vector3(50, 60, 0);
        pages.pages[5].transform.localPosition = new Vector3(7, 8, 0);

        pages.ShowPage(1);
        Assert.Equal(Vector3.Zero, pages.pages[1].transform.localPosition);
        pages.ShowPage(5);
        // Page 5 keeps its offset where page 1 went to zero: showing a page does not reset the
        // position of each one.
        Assert.Equal(new Vector3(7, 8, 0), pages.pages[5].transform.localPosition);
        Assert.Equal(new[] { false, false, false, false, false, true }, pages.pages.Select(p => p.activeSelf).ToArray());
        pages.ShowPage(0);
        // Going back to page 0 also returns the world list to the start position checked at the
        // top, undoing the scroll to -400.
        Assert.Equal(new Vector3(325, 0, 0), content.localPosition);
        Assert.Equal(1, pages.pages.Count(p => p.activeSelf));
    }
    /// <summary>World 0's level list scrolled by the mouse wheel over it: forty clicks bring its last row (of ten) fully into view.</summary>
    [Fact]
    public void TheWheelScrollsTheLevelListToItsLastRow()
    {
        using var f = new MenuFixture();
        f.Load("LevelSelection");
        f.Frames(1);
        Assert.True(f.Press(Card(0).GetChild(0).gameObject));
        f.Seconds(1f);
        var view = f.Find("Canvas/LevelPage0/LevelsScroll").GetComponent<UiRect>()!.screenRect;
        var grid = f.Find("Canvas/LevelPage0/LevelsScroll/Levels").transform;
        var last = grid.GetChild(grid.childCount - 1).gameObject.GetComponent<UiRect>()!;
        // The pointer rests on the middle of the list's view, so that the wheel acts on this list.
        var wheel = new InputFrame { MousePosition = new Microsoft.Xna.Framework.Vector2(view.x + view.width / 2, view.y + view.height / 2) };
        for (int i = 0; i < 40; i++)
        {
            // One click down per frame. The input has to be handed over before the frame runs, or
            // that frame would not see it.
            wheel.ScrollDelta = -1;
            Input.BeginFrame(wheel);
            f.Frames(1);
        }
        // The wheel is let go before the wait, so the half second only lets the list come to rest
        // and adds no more clicks.
        wheel.ScrollDelta = 0;
        Input.BeginFrame(wheel);
        f.Seconds(0.5f);
        var r = last.screenRect;
        // the button's strip and the face above it (the grid's top padding holds a row's faces)
        Assert.True(r.y >= view.y - 0.5f && r.yMax + 106 <= view.yMax + 0.5f, $"the last row at {r} is not inside the list's view {view}");
    }

    /// <summary>A locked level still says which it is: its number shows under the padlock, over the lock's picture.</summary>
    [Fact]
    public void ALockedLevelShowsItsNumberUnderThePadlock()
    {
        using var f = new MenuFixture();
        var open = new bool[80];
        open[0] = true;
        StoreWorld(f, 0, new int[80], open);
        f.Load("LevelSelection");
        f.Frames(1);
        Assert.True(f.Press(Card(0).GetChild(0).gameObject));
        f.Frames(1);
        var grid = f.Find("Canvas/LevelPage0/LevelsScroll/Levels").transform;
        // Index 11 is the twelfth level, hence the 12 expected on its label.
        var locked = grid.GetChild(11);
        var under = locked.Find("lockedSerial")!.gameObject;
        Assert.True(under.activeInHierarchy, "no number on a locked level");
        Assert.Equal("12", under.GetComponent<Text>()!.text);
        var lockPicture = locked.Find("lock")!;
        // Later siblings are drawn over earlier ones, so the number must come after the lock's
        // picture.
        Assert.True(under.transform.GetSiblingIndex() > lockPicture.GetSiblingIndex(), "the number is drawn under the lock's picture");
        var face = lockPicture.gameObject.GetComponent<UiRect>()!.screenRect;
        var number = under.GetComponent<UiRect>()!.screenRect;
        // y grows upward, so the lower part is near face.y. On a face from 100 to 200 the number
        // must lie between 100 and 155.
        Assert.True(number.yMax <= face.y + face.height * 0.55f && number.y >= face.y, $"the number {number} is not in the lower part of the face {face}");
        Assert.False(grid.GetChild(0).Find("lockedSerial")!.gameObject.activeSelf, "an open level shows the locked number");
    }
}
