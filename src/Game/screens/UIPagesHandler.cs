using Microsoft.Xna.Framework;
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>
/// The page switcher of level selection: page 0 is the world page, page k + 1 the level page of
/// world k. Exactly one page is shown at a time.
/// </summary>
public class UIPagesHandler : Behaviour
{
    /// <summary>The switcher of the loaded scene.</summary>
    public static UIPagesHandler? _Instance { get => GameRun.Current.pages; set => GameRun.Current.pages = value; }

    /// <summary>Where the world list starts: it is put back there whenever the world page is shown.</summary>
    public static readonly Vector3 WorldsContentStart = new(325, 0, 0);

    public WorldSelectionHandler? worldSelectionHandler;

    /// <summary>The scrolled content of the world page.</summary>
    public GameObject? WorldsContent;

    public GameObject[] pages = Array.Empty<GameObject>();

    /// <summary>A coin counter of the scene.</summary>
    public Text? Totalcoins1;

    protected override void Awake() => _Instance = this;

    protected override void Start()
    {
        if (worldSelectionHandler != null) worldSelectionHandler.GenerateWorlds();
        ShowPage(0);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_Instance, this)) _Instance = null;
    }

    /// <summary>Hides every page and shows page <paramref name="index"/> (the last page keeps its own position).</summary>
    public void ShowPage(int index)
    {
        foreach (var page in pages)
            if (page != null) page.SetActive(false);
        if (index == 0)
        {
            if (WorldsContent != null) WorldsContent.transform.localPosition = WorldsContentStart;
        }
        else if (index > 0 && index < pages.Length - 1 && pages[index] != null)
        {
            pages[index].transform.localPosition = Vector3.Zero;
        }
        if (index >= 0 && index < pages.Length && pages[index] != null) pages[index].SetActive(true);
    }

    /// <summary>Shows the stored coin balance in <see cref="Totalcoins1"/>.</summary>
    public void updateTotalCoins()
    {
        if (Totalcoins1 != null) Totalcoins1.text = GameManager.GetCoins().ToString();
    }
}
