namespace Tallyfoss.Engine;

/// <summary>Whether a body may fall asleep when it comes to rest.</summary>
public enum RigidbodySleepMode2D
{
    NeverSleep = 0,
    StartAwake = 1,
}
