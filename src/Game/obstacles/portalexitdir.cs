// the level data names this component in lower case
#pragma warning disable CS8981
namespace Tallyfoss.Game;

/// <summary>Which way a portal's exit throws the ball: along the exit's right-hand axis or against it.</summary>
public enum portalexitdir
{
    left = 0,
    right = 1,
}
