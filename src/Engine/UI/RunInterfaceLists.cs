namespace Tallyfoss.Engine;

/// <summary>
/// One run's enabled canvases, selectables, scroll views and shown escape buttons: the interface
/// system walks these each frame, and a run that is over must not leave its objects in them.
/// </summary>
internal sealed class RunInterfaceLists : IDisposable
{
    internal readonly List<Canvas> canvases = new();
    internal int canvasSeq;
    internal readonly List<Canvas> roots = new();
    internal readonly List<Selectable> selectables = new();
    internal readonly List<ScrollRect> scrolls = new();
    internal readonly List<EscapeButton> escapeButtons = new();
    internal UiSystem? escapeHooked;

    internal static RunInterfaceLists Current => RunPart<RunInterfaceLists>.Current;

    public void Dispose()
    {
        canvases.Clear();
        roots.Clear();
        selectables.Clear();
        scrolls.Clear();
        escapeButtons.Clear();
        escapeHooked = null;
    }
}
