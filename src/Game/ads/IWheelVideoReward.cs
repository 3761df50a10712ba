namespace Tallyfoss.Game;

/// <summary>The prize wheel as the advertising component pays it: a watched video gives a free spin.</summary>
public interface IWheelVideoReward
{
    void OnWatchVideoSuccess();
}
