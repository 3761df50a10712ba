namespace Tallyfoss.Game;

/// <summary>
/// One fault of a level file: where in the file (<paramref name="Path"/> like <c>objects[3].position</c>, "" for the
/// whole file; <paramref name="Line"/> 1-based, 0 when unknown), the level object it is about (-1: none), and what is wrong.
/// </summary>
public sealed record LevelIssue(string Path, int Line, int Object, string Message)
{
    public override string ToString() => (Line > 0 ? $"line {Line}: " : "") + (Path.Length > 0 ? Path + ": " : "") + Message;
}
