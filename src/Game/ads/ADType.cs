namespace Tallyfoss.Game;

/// <summary>Kind of a promotion slot; its lower-case name starts the slot's analytics events.</summary>
public enum ADType
{
    Banner = 0,
    Native = 1,
    Interstitial = 2,
}
