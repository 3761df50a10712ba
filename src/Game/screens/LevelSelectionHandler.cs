using Tallyfoss.Engine;
using Tallyfoss.Engine.Storage;

namespace Tallyfoss.Game;

/// <summary>
/// The level page of one world: one button per level showing whether it is open and its best
/// stars; a press starts the gameplay scene that holds the level. Its statics hold the open
/// levels and stars of the world read last, for the gameplay scene.
/// </summary>
/// <remarks>
/// The page sets itself up when its object first becomes active (the page switcher keeps every
/// page but the one shown inactive). The level button template has a button and an image on its
/// root, a child "lock" with the padlock image and a child "serial" with the number text.
/// </remarks>
public partial class LevelSelectionHandler : Behaviour
{
    public static bool[] unlockedLevels { get => GameRun.Current.unlockedLevels; set => GameRun.Current.unlockedLevels = value; }
    public static int[] levelStars { get => GameRun.Current.levelStars; set => GameRun.Current.levelStars = value; }

    /// <summary>The world this page shows, 0..4.</summary>
    public int worldNumb;

    /// <summary>One level button, copied under <see cref="levelsPanel"/>.</summary>
    public GameObject? levelTemplate;

    /// <summary>The grid the buttons go in, holding nothing else: a button's position there is its level.</summary>
    public Transform? levelsPanel;

    /// <summary>Button picture per star count, 0..3.</summary>
    public Sprite[] starSkins = Array.Empty<Sprite>();

    /// <summary>Scene: the screen's backdrop, which shows this world's landscape while the page is open.</summary>
    public Image? backdrop;

    /// <summary>Scene: this world's landscape.</summary>
    public Sprite? backdropSprite;

    private Sprite? _backdropBefore;
    private bool _backdropShown;

    /// <summary>The buttons under the panel, in level order, once built.</summary>
    public Button[] btns = Array.Empty<Button>();

    public static string UnlockKey(int world) => "_unlockedlevels" + world;

    protected override void OnEnable()
    {
        if (!backdrop || backdropSprite == null || _backdropShown) return;
        _backdropBefore = backdrop!.sprite;
        backdrop.sprite = backdropSprite;
        _backdropShown = true;
    }

    protected override void OnDisable()
    {
        // back on the world page the landscape behind the cards returns
        if (!_backdropShown) return;
        if (backdrop) backdrop!.sprite = _backdropBefore;
        _backdropShown = false;
    }

    public static string StarsKey(int world) => "_levelStars" + world;

    protected override void Awake()
    {
        Log.Enabled = false;
        ReadProgress(worldNumb);
        ConfigLvlButtons();
    }

    /// <summary>
    /// Reads a world's stored progress into the statics as its page does on set-up (the first level is
    /// always open and stored so). A gameplay scene started without the page (--world) reads it here too,
    /// so the stars of its level are the stored best.
    /// </summary>
    public static void ReadProgress(int world)
    {
        int levels = LevelCount(world);
        unlockedLevels = StoredProgress.Bools(UnlockKey(world), false, levels);
        if (unlockedLevels.Length > 0)
        {
            unlockedLevels[0] = true;
            StoredArrays.SetBoolArray(StoredSettings.Store, UnlockKey(world), unlockedLevels);
        }
        levelStars = StoredProgress.Ints(StarsKey(world), 0, levels);
    }

    private static int LevelCount(int world) =>
        world >= 0 && world < WorldSelectionHandler.totalLevels.Length ? WorldSelectionHandler.totalLevels[world] : 0;

    /// <summary>Builds the buttons and shows which levels are open and their stars.</summary>
    public void ConfigLvlButtons()
    {
        if (levelTemplate == null || levelsPanel == null)
        {
            Log.Warning($"level page of world {worldNumb}: the button template or the panel is missing");
            return;
        }
        for (int i = 1; i <= unlockedLevels.Length; i++)
        {
            var copy = Instantiate(levelTemplate, levelsPanel);
            copy.name = "Level_(" + i + ")";
            var copyTransform = copy.transform;
            if (copy.GetComponent<Button>() is { } b) b.onClick.AddListener(() => SelectLevel(copyTransform));
        }
        btns = levelsPanel.gameObject.GetComponentsInChildren<Button>(true);
        for (int p = 0; p < btns.Length; p++)
        {
            var button = btns[p];
            var lockImage = button.transform.Find("lock")?.gameObject.GetComponent<Image>();
            // a level whose scene is not in the game yet stays locked, whatever is stored, and says so
            bool inGame = IsInGame(worldNumb, p);
            button.transform.Find("soon")?.gameObject.SetActive(!inGame);
            bool open = inGame && p < unlockedLevels.Length && unlockedLevels[p];
            if (open)
            {
                if (lockImage != null) lockImage.enabled = false;
                button.interactable = true;
                int stars = p < levelStars.Length ? levelStars[p] : 0;
                if (button.GetComponent<Image>() is { } face && stars >= 0 && stars < starSkins.Length) face.sprite = starSkins[stars];
            }
            else
            {
                if (lockImage != null) lockImage.enabled = true;
                button.interactable = false;
            }
            if (button.transform.Find("serial")?.gameObject.GetComponent<Text>() is { } serial)
            {
                serial.text = (p + 1).ToString();
                serial.enabled = open;
            }
            // the padlock covers the face's number: a locked level says which it is under the lock
            if (button.transform.Find("lockedSerial")?.gameObject is { } under)
            {
                under.SetActive(!open);
                if (under.GetComponent<Text>() is { } text) text.text = (p + 1).ToString();
            }
        }
    }

    /// <summary>Open levels of a world (the stored flags; the static copy is replaced by that world's).</summary>
    public static int LevelsUnlocked(int world)
    {
        unlockedLevels = StoredProgress.Bools(UnlockKey(world), false, LevelCount(world));
        int n = 0;
        foreach (var open in unlockedLevels) if (open) n++;
        return n;
    }

    /// <summary>Whether the scene holding a level is in the game yet (levels come a scene of five at a time).</summary>
    public static bool IsInGame(int world, int level)
        => Runtime.Current.Scenes.Source?.Exists(GameScenes.GameplaySceneName(world, level)) ?? false;

    /// <summary>Starts the level of the pressed button.</summary>
    public void SelectLevel(Transform button)
    {
        int level = button.GetSiblingIndex();
        if (!IsInGame(WorldSelectionHandler.worldSelected, level))
        {
            // its button shows "coming soon" and cannot be pressed; nothing starts and nothing is lost
            Log.Warning($"level {level + 1} of world {WorldSelectionHandler.worldSelected} is not in the game yet");
            return;
        }
        IAdManager.Call(a => a.ShowLoadingPanel(), "ShowLoadingPanel");
        SoundEffectManager.PlayEffect(SoundEffectManager.Click);
        Global.CurrentLeveltoPlay = level;
        SceneManager.LoadScene(GameScenes.GameplaySceneName(WorldSelectionHandler.worldSelected, Global.CurrentLeveltoPlay));
    }
}
