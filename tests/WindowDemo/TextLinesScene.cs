using System.Text.Json;
using Microsoft.Xna.Framework;
using Tallyfoss.Engine;
using Tallyfoss.Engine.Localization;

namespace Tallyfoss.WindowDemo;

/// <summary>
/// The "Lines" scene: interface texts in rows on a white screen, for checking fonts and shaping
/// in the real window. The lines come from a JSON file, an array of
/// <c>{ "text": "...", "bold": false, "raw": false }</c>, laid out by <see cref="Row"/> on a
/// 1280×720 canvas: left aligned, in black at <see cref="FontSize"/>, <see cref="RowsPerColumn"/>
/// rows to a column, two columns. A raw line is drawn without shaping (to see what unjoined
/// Arabic would look like).
/// </summary>
public static class TextLinesScene
{
    public const int Top = 12, RowHeight = 34, RowsPerColumn = 20, ColumnWidth = 560, FontSize = 24;

    /// <summary>Left edge, top and size of line i's row in canvas pixels (y down from the top).</summary>
    public static (int left, int top, int width, int height) Row(int i)
        => (40 + i / RowsPerColumn * 640, Top + i % RowsPerColumn * RowHeight, ColumnWidth, RowHeight);

    /// <summary>Marks a line the shaper leaves alone (a character no text of ours starts with).</summary>
    private const char RawMark = '\u2063';

    public sealed record Line(string text, bool bold = false, bool raw = false);

    public static IReadOnlyList<Line> Read(string path)
        => JsonSerializer.Deserialize<List<Line>>(File.ReadAllText(path)) ?? throw new FormatException($"{path}: not a JSON array of lines");

    /// <summary>Shapes right-to-left lines as the game does, except those marked raw.</summary>
    public static void InstallShaper()
        => Text.TextShaper = s => s.Length > 0 && s[0] == RawMark ? s[1..] : ArabicShaper.ContainsRtl(s) ? ArabicShaper.Shape(s) : s;

    public static Action<Scene> Builder(IReadOnlyList<Line> lines) => scene =>
    {
        var cam = SceneBuilder.Object(scene, "Main Camera");
        cam.tag = "MainCamera";
        var c = SceneBuilder.Add<Camera>(cam);
        c.orthographicSize = 5f;
        c.backgroundColor = Color.White;

        var canvasGo = SceneBuilder.Object(scene, "Canvas");
        SceneBuilder.Add<Canvas>(canvasGo);
        for (int i = 0; i < lines.Count; i++)
        {
            var go = SceneBuilder.Object(scene, "Line" + i, canvasGo.transform);
            var r = SceneBuilder.Add<UiRect>(go);
            r.anchorMin = r.anchorMax = new Vector2(0, 1);
            r.pivot = new Vector2(0, 1);
            var (left, top, width, height) = Row(i);
            r.sizeDelta = new Vector2(width, height);
            r.anchoredPosition = new Vector2(left, -top);
            var t = SceneBuilder.Add<Text>(go);
            t.text = lines[i].raw ? RawMark + lines[i].text : lines[i].text;
            t.fontSize = FontSize;
            t.bold = lines[i].bold;
            t.wrap = false;
            t.alignment = TextAnchor.MiddleLeft;
            t.color = Color.Black;
            t.raycastTarget = false;
        }
    };
}
