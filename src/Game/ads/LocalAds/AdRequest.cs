namespace Tallyfoss.Game.LocalAds;

/// <summary>An advert request; the game only ever sends the default one (no keywords, no extras).</summary>
public sealed class AdRequest
{
    public IReadOnlyList<string> Keywords { get; } = Array.Empty<string>();

    public sealed class Builder
    {
        public AdRequest Build() => new();
    }
}
