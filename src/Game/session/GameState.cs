/*
 * Gives a level session its phase, held separately from its LevelOutcome.
 */
namespace Tallyfoss.Game;

/// <summary>Where a level session stands.</summary>
public enum GameState
{
    Start = 0,
    BirdMovingToSlingshot = 1,
    Playing = 2,
    Pause = 3,
    /// <summary>
    /// LevelCompleteByBottle sets this beside the outcome; showLevelComplete itself sets only the
    /// outcome.
    /// </summary>
    Won = 4,
    Lost = 5,
    RewardState_Success = 6,
    Reward_Video_Started = 7,
    Reward_Video_Completed = 8,
}
