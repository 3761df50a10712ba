using Tallyfoss.Engine;
using Tallyfoss.Engine.Storage;

namespace Tallyfoss.Game;

/// <summary>
/// The world page, the first page of level selection. Totals the stars of every world, opens a
/// world once the world before it has earned enough stars, and builds one card per world: name,
/// stars and opened levels while open, the padlock and a clue while closed. Its selection statics
/// live for the run and are never saved.
/// </summary>
/// <remarks>
/// Card layout, children by position: 0 the button, 1 the lock overlay (it covers the button, so a
/// closed world cannot be pressed), 2 the clue box (its child 0 a text), 3 the info box (a child
/// "WorldName", and under its child 1 a child "StarsLabel"), 4 the progress box (a child "count").
/// </remarks>
public class WorldSelectionHandler : Behaviour
{
    /// <summary>Levels per world: each world's highest level file (see <see cref="WorldLevels"/>).</summary>
    public static int[] totalLevels = WorldLevels.Count();

    /// <summary>The world being played or browsed.</summary>
    public static int worldSelected { get => GameRun.Current.worldSelected; set => GameRun.Current.worldSelected = value; }

    /// <summary>Always 0: only the key of the level result mark and diagnostic lines use it.</summary>
    public static int worldNumb { get => GameRun.Current.worldNumb; set => GameRun.Current.worldNumb = value; }

    public const string UnlockedWorldsKey = "_unlockedWorlds";

    /// <summary>One picture per world, in world order (five: the opening rule is written for five worlds).</summary>
    public Sprite[] worldImages = Array.Empty<Sprite>();

    /// <summary>One world card, copied under <see cref="contentPanel"/>.</summary>
    public GameObject? WorldTemplate;

    /// <summary>Parent of the cards and of nothing else: a card's position there is its world.</summary>
    public Transform? contentPanel;

    /// <summary>The title of each world's level page, by world; each carries a <see cref="LocalizedText"/>.</summary>
    public Text[] worldname_levelspanel = Array.Empty<Text>();

    /// <summary>The prize wheel pop-up.</summary>
    public GameObject? spinPopUP;

    /// <summary>Open flag per world, as last computed.</summary>
    public bool[] unlockedWorlds = Array.Empty<bool>();

    /// <summary>The cards made on this visit, in world order.</summary>
    public List<GameObject> btns = new();

    /// <summary>Totals stars, decides which worlds are open, builds and fills the cards.</summary>
    public void GenerateWorlds()
    {
        starsupdate();
        unlockedWorlds = StoredProgress.Bools(UnlockedWorldsKey, false, Math.Max(5, worldImages.Length));
        if (unlockedWorlds.Length < 5) Array.Resize(ref unlockedWorlds, Math.Max(5, worldImages.Length));
        Array.Fill(unlockedWorlds, false);
        unlockedWorlds[0] = true;
        unlockedWorlds[1] = Global.TotalStarsAchivedWorld1 >= Global.World2ReqStars;
        unlockedWorlds[2] = Global.TotalStarsAchivedWorld2 >= Global.World3ReqStars;
        unlockedWorlds[3] = Global.TotalStarsAchivedWorld3 >= Global.World4ReqStars;
        unlockedWorlds[4] = Global.TotalStarsAchivedWorld4 >= Global.World5ReqStars;
        StoredArrays.SetBoolArray(StoredSettings.Store, UnlockedWorldsKey, unlockedWorlds);
        generateWorldObjs();
        ConfigLvlButtons();
    }

    /// <summary>The stars earned in each world, into <see cref="Global"/>.</summary>
    public void starsupdate()
    {
        Global.TotalStarsAchivedWorld1 = TotalStarsforworld(0);
        Global.TotalStarsAchivedWorld2 = TotalStarsforworld(1);
        Global.TotalStarsAchivedWorld3 = TotalStarsforworld(2);
        Global.TotalStarsAchivedWorld4 = TotalStarsforworld(3);
        Global.TotalStarsAchivedWorld5 = TotalStarsforworld(4);
    }

    /// <summary>Stars of a world: the stored stars of every level whose unlock flag is set.</summary>
    public static int TotalStarsforworld(int world)
    {
        int levels = totalLevels[world];
        var stars = StoredProgress.Ints(LevelSelectionHandler.StarsKey(world), 0, levels);
        var open = StoredProgress.Bools(LevelSelectionHandler.UnlockKey(world), false, levels);
        int sum = 0;
        for (int i = 0; i < stars.Length; i++)
            if (i < open.Length && open[i]) sum += stars[i];
        return sum;
    }

    /// <summary>Stars still needed to open world 1..4 (zero or less once it is open).</summary>
    public static int MissingStars(int world) => world switch
    {
        1 => Global.World2ReqStars - Global.TotalStarsAchivedWorld1,
        2 => Global.World3ReqStars - Global.TotalStarsAchivedWorld2,
        3 => Global.World4ReqStars - Global.TotalStarsAchivedWorld3,
        4 => Global.World5ReqStars - Global.TotalStarsAchivedWorld4,
        _ => 0,
    };

    /// <summary>Stars earned in world 0..4.</summary>
    public static int StarsOfWorld(int world) => world switch
    {
        0 => Global.TotalStarsAchivedWorld1,
        1 => Global.TotalStarsAchivedWorld2,
        2 => Global.TotalStarsAchivedWorld3,
        3 => Global.TotalStarsAchivedWorld4,
        4 => Global.TotalStarsAchivedWorld5,
        _ => 0,
    };

    /// <summary>The clue of a closed world: the two pieces of its text around the number of missing stars.</summary>
    public static string ClueText(int world)
    {
        var pieces = GameTexts.Get("Worldlock_popupClue" + world).Split('_');
        string first = pieces[0], second = pieces.Length > 1 ? pieces[1] : "";
        return first + " " + MissingStars(world) + " " + second;
    }

    /// <summary>Makes one card per world under the content panel.</summary>
    public void generateWorldObjs()
    {
        btns = new List<GameObject>();
        if (WorldTemplate == null || contentPanel == null)
        {
            Log.Warning("world page: the card template or the content panel is missing");
            return;
        }
        for (int i = 0; i < worldImages.Length; i++)
        {
            var card = Instantiate(WorldTemplate, contentPanel);
            var sprite = worldImages[i];
            // named after its picture's file ("w0_card"), never its folder: a slash would break paths to the card
            card.name = sprite != null ? sprite.name[(sprite.name.LastIndexOf('/') + 1)..] : "World" + i;
            if (card.GetComponent<Image>() is { } image) image.sprite = sprite;
            var cardTransform = card.transform;
            if (cardTransform.childCount > 0 && cardTransform.GetChild(0).gameObject.GetComponent<Button>() is { } button)
                button.onClick.AddListener(() => SelectWorld(cardTransform));
            if (i >= 1 && i <= 4 && cardTransform.childCount > 2 && cardTransform.GetChild(2).childCount > 0
                && cardTransform.GetChild(2).GetChild(0).gameObject.GetComponent<Text>() is { } clue)
                clue.text = ClueText(i);
            btns.Add(card);
        }
    }

    /// <summary>Shows the padlock on closed worlds, and name, stars and opened levels on open ones.</summary>
    public void ConfigLvlButtons()
    {
        for (int k = 0; k < btns.Count; k++)
        {
            var t = btns[k].transform;
            bool open = k < unlockedWorlds.Length && unlockedWorlds[k];
            if (t.childCount < 5)
            {
                Log.Warning($"world page: card {k} has {t.childCount} children, 5 expected");
                continue;
            }
            var info = t.GetChild(3);
            if (!HasLevels(k))
            {
                // no level of this world is in the game yet: the lock stays over its button, and its
                // name and "coming soon" show (a press on the lock shows the note again)
                t.GetChild(1).gameObject.SetActive(true);
                t.GetChild(3).gameObject.SetActive(true);
                t.GetChild(4).gameObject.SetActive(false);
                SetText(info.Find("WorldName"), GameTexts.Get("WorldsPanel_name" + k));
                if (info.childCount > 1) info.GetChild(1).gameObject.SetActive(false);
                getWorldLockText(t, GameTexts.Get(ComingSoonKey));
                continue;
            }
            t.GetChild(1).gameObject.SetActive(!open);
            t.GetChild(3).gameObject.SetActive(open);
            t.GetChild(4).gameObject.SetActive(open);
            if (!open) continue;
            SetText(info.Find("WorldName"), GameTexts.Get("WorldsPanel_name" + k));
            if (k <= 4 && info.childCount > 1)
                SetText(info.GetChild(1).Find("StarsLabel"), StarsOfWorld(k) + "/" + (totalLevels[k] * 3));
            SetText(t.GetChild(4).Find("count"), LevelSelectionHandler.LevelsUnlocked(k) + "/" + totalLevels[k]);
        }
    }

    private static void SetText(Transform? t, string value)
    {
        if (t != null && t.gameObject.GetComponent<Text>() is { } text) text.text = value;
    }

    public const string ComingSoonKey = "Levels.ComingSoon";

    /// <summary>Whether the first level of a world is in the game yet.</summary>
    public static bool HasLevels(int world)
        => world >= 0 && world < totalLevels.Length && totalLevels[world] > 0 && LevelSelectionHandler.IsInGame(world, 0);

    /// <summary>Opens the level page of the pressed card's world.</summary>
    public void SelectWorld(Transform card)
    {
        int k = card.GetSiblingIndex();
        if (k < 0 || k >= totalLevels.Length || totalLevels[k] < 1) return;
        if (!HasLevels(k))
        {
            // the card's lock covers its button; a press that gets here anyway shows the card's note
            Log.Warning($"world {k} has no level in the game yet");
            getWorldLockText(card, GameTexts.Get(ComingSoonKey));
            return;
        }
        SoundEffectManager.PlayEffect(SoundEffectManager.Click);
        if (k < worldname_levelspanel.Length && worldname_levelspanel[k] != null
            && worldname_levelspanel[k].GetComponent<LocalizedText>() is { } title)
            title.SetKey("WorldsPanel_name" + k);
        if (UIPagesHandler._Instance) UIPagesHandler._Instance!.ShowPage(k + 1);
        worldSelected = k;
    }

    /// <summary>Shows a card's clue box with the given text.</summary>
    public void getWorldLockText(Transform card, string clue)
    {
        if (card.childCount < 3) return;
        var box = card.GetChild(2);
        box.gameObject.SetActive(true);
        if (box.childCount > 0 && box.GetChild(0).gameObject.GetComponent<Text>() is { } text) text.text = clue;
    }

    public void spinPopupActivate()
    {
        if (spinPopUP != null) spinPopUP.SetActive(true);
    }

    /// <summary>Opens the level editor (the world page's "Create" button).</summary>
    public void openEditor()
    {
        SoundEffectManager.PlayEffect(SoundEffectManager.Click);
        SceneManager.LoadScene(EditorSession.SceneName);
    }

    public void back()
    {
        SoundEffectManager.PlayEffect(SoundEffectManager.Click);
        SceneManager.LoadScene(GameScenes.MainMenu);
    }
}
