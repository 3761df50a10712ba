using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>
/// A world's own pictures for the level pieces that would otherwise look the same everywhere (scene data: the
/// mountain's ledges carry snow, the city's are girders). On start every picture named in <see cref="pieces"/>
/// among the scene's levels is replaced by the picture at the same place in <see cref="looks"/>; sizes, bodies
/// and colliders stay as the level made them, so a level plays the same in any dress.
/// </summary>
public class LevelSkin : Behaviour
{
    /// <summary>Names of the pictures to replace ("platform"); a folder in front ("blocks/platform") does not matter.</summary>
    public string[] pieces = Array.Empty<string>();

    /// <summary>The world's picture for each of <see cref="pieces"/>, in the same order.</summary>
    public Sprite[] looks = Array.Empty<Sprite>();

    protected override void Start()
    {
        if (pieces.Length != looks.Length)
            Log.Warning($"level skin: {pieces.Length} pieces but {looks.Length} pictures; the extra ones are left out");
        var levels = GameObject.Find(GameScenes.LevelsParentName);
        if (levels == null) return;
        int n = Math.Min(pieces.Length, looks.Length);
        foreach (var r in levels.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
        {
            if (r.sprite == null) continue;
            var name = Bare(r.sprite.name);
            for (int i = 0; i < n; i++)
                if (looks[i] != null && string.Equals(name, Bare(pieces[i]), StringComparison.Ordinal))
                {
                    r.sprite = looks[i];
                    break;
                }
        }
    }

    private static string Bare(string name) => name[(name.LastIndexOf('/') + 1)..];
}
