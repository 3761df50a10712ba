using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Tallyfoss.Engine;

/// <summary>
/// The interface layer: finds what the pointer is over, delivers presses, clicks, drags and
/// hover to widgets, moves the keyboard focus, animates control looks and scroll lists, and
/// draws every canvas.
///
/// Frame use: the runtime calls <see cref="ProcessInput"/> before the world sees the pointer
/// (a press on a raycast-target widget is then hidden from the world until release) and
/// <see cref="Update"/> after the services; the window host draws it after the world through
/// the overlay that <see cref="Install"/> registers (<see cref="Draw"/>). Headless runs never
/// draw.
///
/// Order: canvases by sort order; inside a canvas, parents before children and later siblings
/// after earlier ones, so later siblings are drawn on top and get the pointer first.
/// Keyboard: Tab / Shift+Tab and the arrow keys move the focus among interactable controls,
/// Enter or Space activates the focused button or toggle, Escape raises
/// <see cref="BackPressed"/>. A pointer press clears the focus. The gamepad does the same through
/// its keys (the d-pad is the arrows, A is Enter, B is Escape), and its stick moves the focus as
/// the arrows do; A with nothing in focus puts the focus on the first control.
/// While <see cref="worldHasKeys"/> says so, only Escape reaches the interface: the game is aiming with the rest.
/// </summary>
public sealed class UiSystem : IUiSystem, IDisposable
{
    private sealed class Node
    {
        public GameObject go = null!;
        public UiFrame frame;
        public float alpha;
        public bool blocks;
        public RectangleF? clip;
        public int end;
        public Graphic? graphic;
        public Mask? mask;
    }

    private readonly List<Node> _nodes = new();
    private readonly PointerEventData _ev = new();
    private readonly List<GameObject> _hover = new();
    private IDisposable? _overlay, _cover;
    private bool _hasPosition;
    private bool _pressActive;
    private Component? _pressHandler;
    private Component? _dragHandler;

    /// <summary>The interface system of the running runtime, or null.</summary>
    public static UiSystem? Instance => Runtime.TryCurrent?.Ui as UiSystem;

    /// <summary>Pointer movement (screen pixels) before a press turns into a drag.</summary>
    public float dragThreshold = 10f;

    /// <summary>Escape was pressed: the game maps it to its back or pause button.</summary>
    public event Action? BackPressed;

    public Selectable? focused { get; private set; }

    /// <summary>The pointer as last seen.</summary>
    public PointerEventData pointer => _ev;

    /// <summary>Creates the interface system, makes it the runtime's and (unless told not to) adds its drawing overlay.</summary>
    public static UiSystem Install(Runtime runtime, bool drawOverlay = true)
    {
        (runtime.Ui as UiSystem)?.Dispose();
        var ui = new UiSystem();
        runtime.Ui = ui;
        if (drawOverlay)
        {
            ui._overlay = RenderHooks.AddOverlay(ui.Draw, 100);
            ui._cover = RenderHooks.AddCover(ui.CollectCovers);
        }
        return ui;
    }

    public void Dispose()
    {
        _overlay?.Dispose();
        _overlay = null;
        _cover?.Dispose();
        _cover = null;
        if (Runtime.TryCurrent is { } rt && rt.Ui == this) rt.Ui = null;
    }

    // ---- layout ------------------------------------------------------------------------------

    /// <summary>Lays out every active canvas: layout groups place their children, frames, opacity and clips are computed.</summary>
    public void Layout()
    {
        if (_holdLayout)
        {
            if (_heldLaidOut && _heldSize == (Input.screenWidth, Input.screenHeight)) return;
            _heldLaidOut = true;
            _heldSize = (Input.screenWidth, Input.screenHeight);
        }
        _nodesStale = false;
        LayoutWalks++;
        _nodes.Clear();
        _openScope = null;
        var roots = Canvas.RootsInOrder();
        for (int i = 0; i < roots.Count; i++)
        {
            var canvas = roots[i];
            var frame = UiLayout.CanvasFrame(canvas);
            Walk(canvas.gameObject, frame, null, 1f, true, null);
        }
    }

    private bool _holdLayout, _heldLaidOut, _nodesStale;

    /// <summary>Layout walks done since the system was made (tests).</summary>
    internal int LayoutWalks { get; private set; }
    private (int w, int h) _heldSize;

    /// <summary>
    /// While true, one layout serves every walk (the window's frame signature, its covers and its drawing
    /// each ask for one): the host sets it between the end of a game frame and the start of the next,
    /// when nothing can move the interface. Setting it false lets the next walk lay out anew.
    /// </summary>
    public bool holdLayout
    {
        get => _holdLayout;
        set
        {
            _holdLayout = value;
            _heldLaidOut = false;
        }
    }

    // nodes are kept from frame to frame and handed out again: laying out allocates nothing once the tree has been seen
    private readonly List<Node> _spareNodes = new();

    private Node NextNode()
    {
        int i = _nodes.Count;
        if (i == _spareNodes.Count) _spareNodes.Add(new Node());
        return _spareNodes[i];
    }

    private void Walk(GameObject go, UiFrame frame, UiFrame? parentFrame, float alpha, bool blocks, RectangleF? clip)
    {
        var group = go.GetComponent<CanvasGroup>();
        if (group != null && group.isActiveAndEnabled)
        {
            alpha = (group.ignoreParentGroups ? 1f : alpha) * Math.Clamp(group.alpha, 0f, 1f);
            blocks = (group.ignoreParentGroups || blocks) && group.blocksRaycasts;
        }
        var layout = go.GetComponent<LayoutGroup>();
        if (layout != null && layout.isActiveAndEnabled)
        {
            var want = layout.Arrange(frame.rect);
            if (want is { } size && parentFrame is { } pf && go.GetComponent<UiRect>() is { } ui && size != new Vector2(frame.rect.width, frame.rect.height))
            {
                ui.sizeDelta += size - new Vector2(frame.rect.width, frame.rect.height);
                frame = UiLayout.ChildFrame(pf, go);
                layout.Arrange(frame.rect);
            }
        }
        var node = NextNode();
        node.go = go;
        node.frame = frame;
        node.alpha = alpha;
        node.blocks = blocks;
        node.clip = clip;
        node.graphic = null;
        node.mask = null;
        var components = go.components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (node.graphic == null && c is Graphic g && g.isActiveAndEnabled) node.graphic = g;
            if (node.mask == null && c is Mask m && m.isActiveAndEnabled) node.mask = m;
            if (c is FocusScope scope && scope.isActiveAndEnabled) _openScope = go;
        }
        _nodes.Add(node);
        var childClip = clip;
        if (node.mask != null) childClip = clip is { } outer ? Intersect(outer, frame.screenBounds) : frame.screenBounds;
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (!child.activeSelf || child.IsDestroyed) continue;
            Walk(child, UiLayout.ChildFrame(frame, child), frame, alpha, blocks, childClip);
        }
        node.end = _nodes.Count;
    }

    private static RectangleF Intersect(RectangleF a, RectangleF b)
    {
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new RectangleF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>The topmost raycast-target object under a screen point (after <see cref="Layout"/>), or null.</summary>
    public GameObject? Raycast(Vector2 screen)
    {
        for (int i = _nodes.Count - 1; i >= 0; i--)
        {
            var n = _nodes[i];
            if (n.graphic is not { raycastTarget: true } g || !g.isActiveAndEnabled || !n.blocks) continue;
            if (n.clip is { } clip && !clip.Contains(screen)) continue;
            if (n.frame.ContainsScreenPoint(screen)) return n.go;
        }
        return null;
    }

    /// <summary>
    /// A control that takes presses (button, toggle, slider) shown inside the screen rectangle (origin
    /// bottom left) by the last layout, or null. What lies under <paramref name="ignoring"/> does not
    /// count, nor what a picture over the whole window (a panel's dim) hides.
    /// </summary>
    public GameObject? ControlIn(RectangleF screenRect, GameObject? ignoring = null)
    {
        int w = Input.screenWidth, h = Input.screenHeight;
        for (int i = _nodes.Count - 1; i >= 0; i--)
        {
            var n = _nodes[i];
            if (n.go.IsDestroyed || !n.go.activeInHierarchy || n.alpha <= 0f || n.graphic is not { } g || !g.isActiveAndEnabled) continue;
            if (ignoring != null && (n.go == ignoring || n.go.transform.IsChildOf(ignoring.transform))) continue;
            var b = n.clip is { } clip ? Intersect(n.frame.screenBounds, clip) : n.frame.screenBounds;
            if (n.go.GetComponent<Selectable>() is { } s && s.isActiveAndEnabled && n.blocks)
            {
                var o = Intersect(b, screenRect);
                if (o.width > 1f && o.height > 1f) return n.go;
            }
            if (g.raycastTarget && n.blocks && b.x <= 0.5f && b.y <= 0.5f && b.xMax >= w - 0.5f && b.yMax >= h - 0.5f) return null;
        }
        return null;
    }

    /// <summary>Lays out and reports the topmost raycast-target object under a screen point.</summary>
    public GameObject? ObjectAt(Vector2 screen)
    {
        Layout();
        return Raycast(screen);
    }

    private static T? FindHandler<T>(GameObject? go) where T : class
    {
        for (var t = go?.transform; t != null; t = t.parent)
            foreach (var c in t.gameObject.Components)
                if (c is T h && c.isActiveAndEnabled) return h;
        return null;
    }

    private static bool Alive(Component? c) => c is not null && !c.IsDestroyed;

    // ---- input -------------------------------------------------------------------------------

    /// <summary>
    /// Frames a resting pointer over no widget goes without a look at what is under it: nothing can be
    /// pressed, dragged or scrolled, and a widget come under it is found within this many frames.
    /// </summary>
    public const int RestingPointerLookEvery = 8;

    private int _restingFrames;

    public bool ProcessInput()
    {
        var p = Input.rawPointer;
        // a pointer resting over nothing needs no layout walk to find what it is over: the walk and its
        // matrices were most of a headless frame. It still looks now and then, for a widget come under it.
        bool resting = _hasPosition && p == _ev.position && !Input.rawPointerDown && !Input.rawPointerHeld && !Input.rawPointerUp
            && Input.mouseScrollDelta == Vector2.Zero && !_pressActive && _hover.Count == 0 && _ev.pointerEnter == null;
        if (resting && ++_restingFrames % RestingPointerLookEvery != 0)
        {
            _nodesStale = true; // the keys' focus walk lays out for itself if it needs to
            _ev.delta = Vector2.Zero;
            _ev.scrollDelta = Vector2.Zero;
            _ev.synthetic = false;
            Keyboard();
            return false;
        }
        if (!resting) _restingFrames = 0;
        Layout();
        _ev.delta = _hasPosition ? p - _ev.position : Vector2.Zero;
        _ev.position = p;
        _hasPosition = true;
        _ev.scrollDelta = Input.mouseScrollDelta;
        _ev.synthetic = false;

        var hit = Raycast(p);
        _ev.pointerEnter = hit;
        UpdateHover(hit);

        bool took = false;
        if (Input.rawPointerDown)
        {
            took = hit != null;
            PointerDown(hit);
        }
        else if (Input.rawPointerHeld && _pressActive)
        {
            PointerDrag();
        }
        if (Input.rawPointerUp && _pressActive) PointerUp(hit);

        if (_ev.scrollDelta != Vector2.Zero && hit != null) Scroll(hit);

        Keyboard();
        return took;
    }

    private void Scroll(GameObject hit)
    {
        if (FindHandler<IScrollHandler>(hit) is { } scroll) Safe(() => scroll.OnScroll(_ev), "scroll");
    }

    private readonly List<GameObject> _chain = new();

    private void UpdateHover(GameObject? hit)
    {
        var chain = _chain;
        chain.Clear();
        for (var t = hit?.transform; t != null; t = t.parent) chain.Add(t.gameObject);
        foreach (var old in _hover)
        {
            if (chain.Contains(old) || !old) continue;
            foreach (var c in old.Components.ToArray())
                if (c is IPointerExitHandler h && !c.IsDestroyed) Safe(() => h.OnPointerExit(_ev), "pointer exit");
        }
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            if (_hover.Contains(chain[i])) continue;
            foreach (var c in chain[i].Components.ToArray())
                if (c is IPointerEnterHandler h && c.isActiveAndEnabled) Safe(() => h.OnPointerEnter(_ev), "pointer enter");
        }
        _hover.Clear();
        _hover.AddRange(chain);
        chain.Clear();
    }

    private void PointerDown(GameObject? hit)
    {
        SetFocus(null);
        _pressActive = true;
        _ev.pressPosition = _ev.position;
        _ev.eligibleForClick = true;
        _ev.useDragThreshold = true;
        _ev.dragging = false;
        _pressHandler = (Component?)(object?)FindHandler<IPointerDownHandler>(hit) ?? (Component?)(object?)FindHandler<IPointerClickHandler>(hit);
        _dragHandler = (Component?)(object?)FindHandler<IDragHandler>(hit);
        _ev.pointerPress = _pressHandler?.gameObject;
        _ev.pointerDrag = _dragHandler?.gameObject;
        if (_pressHandler is IPointerDownHandler down) Safe(() => down.OnPointerDown(_ev), "pointer down");
    }

    private void PointerDrag()
    {
        if (!Alive(_dragHandler)) return;
        if (!_ev.dragging)
        {
            bool past = !_ev.useDragThreshold || (_ev.position - _ev.pressPosition).Length() >= dragThreshold;
            if (!past) return;
            if (Alive(_pressHandler) && !ReferenceEquals(_pressHandler, _dragHandler))
            {
                if (_pressHandler is IPointerUpHandler up) Safe(() => up.OnPointerUp(_ev), "pointer up");
                _ev.eligibleForClick = false;
                _pressHandler = null;
                _ev.pointerPress = null;
            }
            _ev.dragging = true;
            if (_dragHandler is IBeginDragHandler begin) Safe(() => begin.OnBeginDrag(_ev), "begin drag");
            if (_dragHandler is IDragHandler first) Safe(() => first.OnDrag(_ev), "drag");
            return;
        }
        if (_ev.delta != Vector2.Zero && _dragHandler is IDragHandler drag) Safe(() => drag.OnDrag(_ev), "drag");
    }

    private void PointerUp(GameObject? hit)
    {
        var press = _pressHandler;
        if (Alive(press) && press is IPointerUpHandler up) Safe(() => up.OnPointerUp(_ev), "pointer up");
        if (_ev.eligibleForClick && Alive(press) && FindHandler<IPointerClickHandler>(hit) is { } click
            && ((Component)(object)click).gameObject == press!.gameObject)
            Safe(() => click.OnPointerClick(_ev), "click");
        if (_ev.dragging && Alive(_dragHandler) && _dragHandler is IEndDragHandler end) Safe(() => end.OnEndDrag(_ev), "end drag");
        _pressActive = false;
        _pressHandler = _dragHandler = null;
        _ev.pointerPress = _ev.pointerDrag = null;
        _ev.dragging = false;
        _ev.eligibleForClick = false;
    }

    private static void Safe(Action a, string what)
    {
        try { a(); }
        catch (Exception e) { Log.Exception(e, "interface " + what); }
    }

    // ---- keyboard ----------------------------------------------------------------------------

    /// <summary>
    /// Asked each frame: true while the game world uses the arrow keys, Enter, Space and the pad's stick
    /// (the game in play, no panel open). The focus then stays where it is and nothing is activated by key.
    /// </summary>
    public Func<bool>? worldHasKeys { get; set; }

    private bool WorldHasKeys()
    {
        try { return worldHasKeys?.Invoke() == true; }
        catch (Exception e) { Log.Exception(e, "keys to the world"); return false; }
    }

    private void Keyboard()
    {
        if (focused is { } f && (!f || !f.IsInteractable() || ActiveScope() is { } scope && !f.transform.IsChildOf(scope))) SetFocus(null);
        if (Input.GetKeyDown(Keys.Escape))
        {
            try { BackPressed?.Invoke(); }
            catch (Exception e) { Log.Exception(e, "back key"); }
        }
        if (WorldHasKeys()) return;
        if (Input.padStickPushed is var push && push != Vector2.Zero) MoveFocus(push);
        if (Input.GetPadButtonDown(PadButton.A) && focused == null)
        {
            MoveFocusInOrder(1);
            return;
        }
        bool shift = Input.GetKey(Keys.LeftShift) || Input.GetKey(Keys.RightShift);
        if (Input.GetKeyDown(Keys.Tab)) MoveFocusInOrder(shift ? -1 : 1);
        if (Input.GetKeyDown(Keys.Right)) MoveFocus(new Vector2(1, 0));
        if (Input.GetKeyDown(Keys.Left)) MoveFocus(new Vector2(-1, 0));
        if (Input.GetKeyDown(Keys.Up)) MoveFocus(new Vector2(0, 1));
        if (Input.GetKeyDown(Keys.Down)) MoveFocus(new Vector2(0, -1));
        if ((Input.GetKeyDown(Keys.Enter) || Input.GetKeyDown(Keys.Space)) && focused is { } target && target)
            Activate(target);
    }

    /// <summary>While set, the keyboard reaches only the controls under this object (an open modal screen).</summary>
    public GameObject? focusScope { get; set; }

    /// <summary>The topmost open <see cref="FocusScope"/> of the last layout.</summary>
    private GameObject? _openScope;

    /// <summary>What the keyboard is held inside: the modal screen set in <see cref="focusScope"/>, else the topmost open panel; null for the whole screen.</summary>
    private Transform? ActiveScope()
    {
        if (focusScope != null && focusScope) return focusScope.transform;
        return _openScope != null && _openScope && _openScope.activeInHierarchy ? _openScope.transform : null;
    }

    /// <summary>Controls the keyboard can reach, in drawing order.</summary>
    private List<Selectable> FocusCandidates()
    {
        if (_nodesStale) Layout();
        var list = new List<Selectable>();
        var scope = ActiveScope();
        foreach (var n in _nodes)
        {
            if (!n.blocks) continue;
            if (scope != null && !n.go.transform.IsChildOf(scope)) continue;
            foreach (var c in n.go.Components)
                if (c is Selectable s && s.navigable && s.IsInteractable()) { list.Add(s); break; }
        }
        return list;
    }

    private void MoveFocusInOrder(int step)
    {
        var list = FocusCandidates();
        if (list.Count == 0) return;
        int at = focused != null ? list.IndexOf(focused) : -1;
        int next = at < 0 ? (step > 0 ? 0 : list.Count - 1) : ((at + step) % list.Count + list.Count) % list.Count;
        SetFocus(list[next]);
    }

    private void MoveFocus(Vector2 dir)
    {
        var list = FocusCandidates();
        if (list.Count == 0) return;
        if (focused == null || !list.Contains(focused)) { SetFocus(list[0]); return; }
        var from = Centre(focused);
        Selectable? best = null;
        float bestScore = 0;
        foreach (var s in list)
        {
            if (s == focused) continue;
            var d = Centre(s) - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 0) continue;
            float score = along / d.LengthSquared();
            if (score > bestScore) { bestScore = score; best = s; }
        }
        if (best != null) SetFocus(best);
    }

    private static Vector2 Centre(Selectable s) => UiLayout.FrameOf(s.gameObject).screenBounds.center;

    public void SetFocus(Selectable? s)
    {
        if (focused != null) focused.hasFocus = false;
        focused = s ? s : null;
        if (focused != null) focused.hasFocus = true;
    }

    private static bool Activate(Selectable s) => s switch
    {
        Button b => b.Click(),
        Toggle t => t.Click(),
        _ => false,
    };

    // ---- scripted presses --------------------------------------------------------------------

    /// <summary>
    /// Presses a button or flips a toggle on <paramref name="target"/> (or the nearest object
    /// above it that has one) exactly as a click would: nothing happens, and the answer is
    /// false with a warning, when the object is missing or inactive, has no such control, the
    /// control is not interactable, or a canvas group above lets the pointer through.
    /// </summary>
    public bool Press(GameObject? target)
    {
        if (target is null || target.IsDestroyed) { Log.Warning("press: no such object"); return false; }
        if (!target.activeInHierarchy) { Log.Warning($"press: '{target.Path}' is not active"); return false; }
        var handler = FindHandler<IPointerClickHandler>(target);
        if (handler is not Component c) { Log.Warning($"press: '{target.Path}' has no button or toggle"); return false; }
        if (!ReceivesPointer(c.gameObject)) { Log.Warning($"press: '{c.gameObject.Path}' does not take the pointer (canvas group)"); return false; }
        if (c is Selectable s)
        {
            if (!Activate(s)) { Log.Warning($"press: '{c.gameObject.Path}' is not interactable"); return false; }
            return true;
        }
        var e = new PointerEventData { synthetic = true, eligibleForClick = true, pointerPress = c.gameObject };
        Safe(() => handler.OnPointerClick(e), "click");
        return true;
    }

    /// <summary>Finds the object by path (or name) and presses it.</summary>
    public bool Press(string path)
    {
        var go = GameObject.Find(path);
        if (go == null) { Log.Warning($"press: no active object '{path}'"); return false; }
        return Press(go);
    }

    private static bool ReceivesPointer(GameObject go)
    {
        for (var t = go.transform; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g != null && g.isActiveAndEnabled)
            {
                if (!g.blocksRaycasts) return false;
                if (g.ignoreParentGroups) break;
            }
        }
        return true;
    }

    // ---- per frame ---------------------------------------------------------------------------

    public void Update(float unscaledDt)
    {
        // copies: a look or a scroll may enable or disable controls while the lists are walked
        _selectables.Clear();
        _selectables.AddRange(Selectable.s_enabled);
        foreach (var s in _selectables)
        {
            if (!s) continue;
            if (s is Slider slider) slider.UpdateVisuals();
            s.ApplyLook(unscaledDt);
        }
        _selectables.Clear();
        _scrolls.Clear();
        _scrolls.AddRange(ScrollRect.s_enabled);
        foreach (var r in _scrolls)
            if (r && r.isActiveAndEnabled)
            {
                try { r.Tick(unscaledDt); }
                catch (Exception e) { Log.Exception(e, "scroll list"); }
            }
        _scrolls.Clear();
    }

    private readonly List<(int index, int first, int count)> _holed = new();
    private readonly List<Vector4> _holes = new();
    private readonly List<Vector4> _pieces = new();

    /// <summary>Pictures and colours under this share of the screen are drawn whole.</summary>
    private const float HoleShare = 0.2f;

    /// <summary>Opaque boxes under this share of the screen are not worth leaving out.</summary>
    private const float MinHoleShare = 0.0015f;

    /// <summary>Most boxes left out of one picture (the largest ones).</summary>
    private const int MaxHoles = 8;

    /// <summary>
    /// A large plain colour or picture (a dim behind a panel, a menu's backdrop) need not be filled where
    /// opaque pictures drawn after it cover it: for each, up to <see cref="MaxHoles"/> such boxes, one
    /// pixel in from their edges so no seam can show. Only pictures outside any mask count (a mask could
    /// cut what they cover).
    /// </summary>
    private void FindHoles()
    {
        _holed.Clear();
        _holes.Clear();
        float screen = (float)Input.screenWidth * Input.screenHeight;
        if (screen <= 0) return;
        for (int i = 0; i < _nodes.Count; i++)
        {
            var n = _nodes[i];
            if (n.graphic is not Image target || n.alpha <= 0f || n.mask != null || !target.CanLeaveOut(n.frame)) continue;
            var bounds = n.frame.screenBounds;
            if (bounds.width * bounds.height < HoleShare * screen) continue;
            var area = new Vector4(bounds.x, bounds.y, bounds.xMax, bounds.yMax);
            int first = _holes.Count;
            for (int j = i + 1; j < _nodes.Count; j++)
            {
                var o = _nodes[j];
                if (o.graphic is not Image img || o.alpha <= 0f || o.clip != null || o.mask is { showMaskGraphic: false }) continue;
                if (!img.SolidScreenBox(o.frame, o.alpha, out var box)) continue;
                box = Occlusion.Intersect(Occlusion.Inset(box, 1f), area);
                float a = Occlusion.Area(box);
                if (a < MinHoleShare * screen) continue;
                if (_holes.Count - first < MaxHoles) { _holes.Add(box); continue; }
                // full: the box takes the place of the smallest one if it is larger
                int smallest = first;
                for (int k = first + 1; k < _holes.Count; k++)
                    if (Occlusion.Area(_holes[k]) < Occlusion.Area(_holes[smallest])) smallest = k;
                if (a > Occlusion.Area(_holes[smallest])) _holes[smallest] = box;
            }
            if (_holes.Count > first) _holed.Add((i, first, _holes.Count - first));
        }
    }

    /// <summary>The node of this frame's dim drawn as darker colours instead (see <see cref="FindFold"/>); -1 when none.</summary>
    private int _foldIndex = -1;

    /// <summary>
    /// A black see-through colour over the whole screen (a dim behind a panel) darkens everything drawn
    /// before it by its alpha: the renderer can darken those colours as it draws them and the dim itself
    /// need not be drawn at all. The first such node outside any mask, and the light it leaves.
    /// </summary>
    private void FindFold(FrameCovers covers)
    {
        _foldIndex = -1;
        int w = Input.screenWidth, h = Input.screenHeight;
        for (int i = 0; i < _nodes.Count; i++)
        {
            var n = _nodes[i];
            if (n.graphic is not Image { isPlainColour: true } img || n.alpha <= 0f || n.clip != null || n.mask != null || n.frame.angle != 0) continue;
            var tint = Graphic.WithAlpha(img.drawColor, n.alpha);
            if (tint.A == 0 || tint.R != 0 || tint.G != 0 || tint.B != 0) continue;
            var b = n.frame.screenBounds;
            if (b.x > 0.5f || b.y > 0.5f || b.xMax < w - 0.5f || b.yMax < h - 0.5f) continue;
            _foldIndex = i;
            covers.light = 1f - tint.A / 255f;
            return;
        }
    }

    /// <summary>Most boxes the interface reports as covering the world.</summary>
    private const int MaxCovers = 16;

    /// <summary>
    /// The screen boxes this frame's interface covers with opaque pictures outside any mask (one pixel in
    /// from their edges): the world under them is not drawn. The largest <see cref="MaxCovers"/> of them.
    /// </summary>
    internal void CollectCovers(FrameCovers covers)
    {
        Layout();
        FindFold(covers);
        var boxes = covers.boxes;
        float screen = (float)Input.screenWidth * Input.screenHeight;
        int first = boxes.Count;
        for (int j = 0; j < _nodes.Count; j++)
        {
            var o = _nodes[j];
            if (o.graphic is not Image img || o.alpha <= 0f || o.clip != null || o.mask is { showMaskGraphic: false }) continue;
            if (!img.SolidScreenBox(o.frame, o.alpha, out var box)) continue;
            box = Occlusion.Inset(box, 1f);
            float a = Occlusion.Area(box);
            if (a < MinHoleShare * screen) continue;
            if (boxes.Count - first < MaxCovers) { boxes.Add(box); continue; }
            int smallest = first;
            for (int k = first + 1; k < boxes.Count; k++)
                if (Occlusion.Area(boxes[k]) < Occlusion.Area(boxes[smallest])) smallest = k;
            if (a > Occlusion.Area(boxes[smallest])) boxes[smallest] = box;
        }
    }

    private readonly List<Selectable> _selectables = new();
    private readonly List<ScrollRect> _scrolls = new();
    private readonly Stack<int> _clipEnds = new();

    // ---- drawing -----------------------------------------------------------------------------

    /// <summary>Draws every active canvas with the painter (window host only).</summary>
    public void Draw(IPainter painter)
    {
        Layout();
        FindHoles();
        int nextHole = 0;
        var clipEnds = _clipEnds;
        clipEnds.Clear();
        for (int i = 0; i < _nodes.Count; i++)
        {
            while (clipEnds.Count > 0 && clipEnds.Peek() <= i) { clipEnds.Pop(); painter.PopClip(); }
            var n = _nodes[i];
            if (n.graphic != null && n.alpha > 0f && (n.mask == null || n.mask.showMaskGraphic))
            {
                bool holed = nextHole < _holed.Count && _holed[nextHole].index == i;
                try
                {
                    if (i == _foldIndex && painter is Painter { Light: < 1f } dimmed)
                    {
                        // what was drawn so far came out darkened by this dim: from here on colours are as they are
                        dimmed.SetLight(1f);
                    }
                    else if (holed && painter is Painter real)
                    {
                        var (_, first, count) = _holed[nextHole];
                        ((Image)n.graphic).DrawAround(real, n.frame, n.alpha, CollectionsMarshal.AsSpan(_holes).Slice(first, count), _pieces);
                    }
                    else n.graphic.Draw(painter, n.frame, n.alpha);
                    if (holed) nextHole++;
                }
                catch (Exception e) { Log.Exception(e, $"drawing '{n.go.Path}'"); }
            }
            if (n.mask != null)
            {
                painter.PushClip(n.frame.screenBounds);
                clipEnds.Push(n.end);
            }
        }
        while (clipEnds.Count > 0) { clipEnds.Pop(); painter.PopClip(); }
        DrawFocusRing(painter);
    }

    /// <summary>Thickness of the keyboard focus ring at the interface's design size (it scales with the canvas).</summary>
    public float focusRingWidth = 4f;

    /// <summary>The ring's colours: a light band outside a dark one, so it shows on pale panels and dark skies alike.</summary>
    public Color focusRingLight = new(255, 214, 64), focusRingDark = new(24, 40, 92);

    /// <summary>Where the ring was last drawn (screen pixels, y up); null when no control had the focus. For tests.</summary>
    public RectangleF? focusRing { get; private set; }

    /// <summary>The bounds of the control the ring went round (screen pixels, y up). For tests.</summary>
    public RectangleF focusedBounds { get; private set; }

    /// <summary>
    /// A ring round the control that has the keyboard focus, on top of everything, inside the clip its
    /// control is drawn in (a list's viewport), so the player always sees what Enter will press.
    /// </summary>
    private void DrawFocusRing(IPainter painter)
    {
        focusRing = null;
        if (focused is not { } f || !f || !f.isActiveAndEnabled) return;
        Node? node = null;
        foreach (var n in _nodes) if (n.go == f.gameObject) { node = n; break; }
        if (node == null || node.alpha <= 0.05f) return;
        var r = node.frame.screenBounds;
        float scale = MathF.Max(0.5f, MathF.Min(node.frame.scale.X, node.frame.scale.Y));
        float w = MathF.Max(2f, focusRingWidth * scale);
        var outer = new RectangleF(r.x - 2 * w, r.y - 2 * w, r.width + 4 * w, r.height + 4 * w);
        var inner = new RectangleF(r.x - w, r.y - w, r.width + 2 * w, r.height + 2 * w);
        if (node.clip is { } clip) painter.PushClip(clip);
        Frame(painter, outer, w, focusRingLight);
        Frame(painter, inner, w, focusRingDark);
        if (node.clip != null) painter.PopClip();
        focusRing = outer;
        focusedBounds = r;
    }

    private static void Frame(IPainter painter, RectangleF r, float w, Color c)
    {
        painter.DrawSpriteRect(null, new RectangleF(r.x, r.y, r.width, w), c);
        painter.DrawSpriteRect(null, new RectangleF(r.x, r.yMax - w, r.width, w), c);
        painter.DrawSpriteRect(null, new RectangleF(r.x, r.y + w, w, r.height - 2 * w), c);
        painter.DrawSpriteRect(null, new RectangleF(r.xMax - w, r.y + w, w, r.height - 2 * w), c);
    }
}
