namespace Tallyfoss.Game;

/// <summary>What a rewarded video pays once it has been watched (the value 4 does not exist).</summary>
public enum RewardType
{
    doublereward = 0,
    extraball = 1,
    AvailDoubleDaily = 2,
    skiplevel = 3,
    None = 5,
    store = 6,
    continuegame = 7,
}
