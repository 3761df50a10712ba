namespace Tallyfoss.Game.LocalAds;

/// <summary>Request settings of the whole run: the devices that get test adverts.</summary>
public sealed class RequestConfiguration
{
    public List<string> TestDeviceIds { get; init; } = new();
}
