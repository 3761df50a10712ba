using System.Globalization;
using System.Text;

namespace Tallyfoss.LevelCheck;

/// <summary>
/// One throw as the player makes it: press on the waiting ball, drag back by <see cref="Length"/> world units
/// opposite the flight direction <see cref="Angle"/> (degrees above the horizon, to the right), let go;
/// <see cref="Wait"/> seconds after the ball is ready (levels that move on their own).
/// </summary>
public readonly record struct Pull(float Angle, float Length, double Wait = 0)
{
    /// <summary>Where the press lands: the waiting ball (any point works, the drag is measured from the press).</summary>
    public const float PressX = -5.6f, PressY = -1.0f;

    /// <summary>Seconds between the press, the two drag steps and the release.</summary>
    public const double StepGap = 0.04;

    /// <summary>Game time from the press to the release.</summary>
    public const double Duration = 3 * StepGap;

    /// <summary>The script lines of this throw, pressed at <paramref name="at"/> seconds of game time.</summary>
    public void AppendScript(StringBuilder sb, double at)
    {
        float rad = Angle * MathF.PI / 180f;
        float dx = -Length * MathF.Cos(rad), dy = -Length * MathF.Sin(rad);
        string P(float x, float y) => string.Create(CultureInfo.InvariantCulture, $"{x:0.###} {y:0.###}");
        string T(double t) => t.ToString("0.00", CultureInfo.InvariantCulture);
        sb.Append(CultureInfo.InvariantCulture, $"# throw at {Angle:0.#} degrees, pull {Length:0.###}{(Wait > 0 ? $", after waiting {Wait:0.#} s" : "")}\n");
        sb.Append($"{T(at)} down {P(PressX, PressY)}\n");
        sb.Append($"{T(at + StepGap)} move {P(PressX + dx / 2, PressY + dy / 2)}\n");
        sb.Append($"{T(at + 2 * StepGap)} move {P(PressX + dx, PressY + dy)}\n");
        sb.Append($"{T(at + 3 * StepGap)} up {P(PressX + dx, PressY + dy)}\n");
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Angle:0.#}°/{Length:0.##}");
}
