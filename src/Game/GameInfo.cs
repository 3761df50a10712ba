namespace Tallyfoss.Game;

/// <summary>Identity of the game library.</summary>
public static class GameInfo
{
    public const string Title = "Tallyfoss";
}
