namespace Tallyfoss.Engine;

/// <summary>The content of the running game, for code that asks for an asset by name.</summary>
public static class Assets
{
    /// <summary>Set by the host at start; null until then (and in tests that need no content).</summary>
    public static ContentStore? Store { get; set; }

    /// <summary>The sprite of that name, or a placeholder; null when no content is loaded.</summary>
    public static Sprite? Sprite(string name) => Store?.GetSprite(name);

    public static AudioClip? Clip(string name) => Store?.GetClip(name);
}
