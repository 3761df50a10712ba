namespace Tallyfoss.Game.LocalAds;

/// <summary>Where an advert object is in its life.</summary>
public enum AdSlotState
{
    Empty,
    Loading,
    Loaded,
    Failed,
    Showing,
    Closed,
    Destroyed,
}
