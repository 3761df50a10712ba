namespace Tallyfoss.Game;

/// <summary>The level countdown as the session's resume reaches it: implemented by the level timer of timed levels.</summary>
public interface ILevelTimer
{
    void StartGame();
}
