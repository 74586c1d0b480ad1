using System.Numerics;
using Wreckfield.Platform.Anim;
using Wreckfield.Platform.Input;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Platform.UI;

/// <summary>
/// Lays the canvases out and routes the pointer to widgets. The widget hit is the topmost raycast target under the
/// pointer (higher sort order first, then the last child first; inactive subtrees, groups that do not block raycasts and
/// points clipped by a mask are skipped); each event goes to the nearest object from the hit upwards with a handler for
/// it. A click is a press and a release on the same click handler, unless a drag began in between. Tests and the bot
/// press widgets by object name with <see cref="Press"/> and <see cref="Hold"/>, aimed at the widget's rectangle on
/// screen and routed through the same hit test, so a widget under another is not pressed.
/// </summary>
public sealed class UISystem : IEngineSystem
{
    sealed class Pointer(int id)
    {
        public readonly PointerEventData Data = new() { PointerId = id };
        public readonly List<GameObject> Hover = new();
        public GameObject? Click;
        public GameObject? Drag;
        public bool HasPosition;
        public string? HeldName;
    }

    readonly Pointer _mouse = new(-1);
    readonly List<Pointer> _scripted = new();
    readonly List<Canvas> _canvases = new();
    readonly List<GameObject> _chain = new();
    readonly List<Component> _targets = new();
    int _screenWidth = 1920, _screenHeight = 1080;

    /// <summary>A system for an engine (the host adds it after the input and animation systems).</summary>
    public UISystem(Engine engine) => Engine = engine;

    /// <summary>The engine whose scenes this system serves.</summary>
    public Engine Engine { get; }

    /// <summary>Reference pixels the pointer must travel from the press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Window width used for layout (taken from the input state each frame).</summary>
    public int ScreenWidth => _screenWidth;

    /// <summary>Window height used for layout (taken from the input state each frame).</summary>
    public int ScreenHeight => _screenHeight;

    /// <summary>The raycast target under the mouse at the last routing, or null.</summary>
    public GameObject? HoveredObject => _mouse.Data.PointerCurrentRaycast;

    /// <summary>Sets the window size for layout when no input system supplies one.</summary>
    public void SetScreenSize(int width, int height)
    {
        _screenWidth = Math.Max(1, width);
        _screenHeight = Math.Max(1, height);
    }

    // ---- frame stages -----------------------------------------------------------------------------

    /// <summary>Lays out and routes the pointer of this frame's input.</summary>
    public void OnInput(Engine engine)
    {
        var state = engine.GetSystem<InputSystem>()?.State;
        if (state != null) SetScreenSize(state.ScreenWidth, state.ScreenHeight);
        UpdateLayout();
        if (state != null) RoutePointer(state);
    }

    /// <summary>Lays out again after the game moved things, so drawing and the next hit tests agree.</summary>
    public void OnLateFrame(Engine engine) => UpdateLayout();

    /// <summary>Lays every live root canvas out for the current window size.</summary>
    public void UpdateLayout()
    {
        Canvas.CollectRoots(Engine, _canvases);
        for (int i = 0; i < _canvases.Count; i++) _canvases[i].UpdateLayout(_screenWidth, _screenHeight);
    }

    // ---- hit testing ------------------------------------------------------------------------------

    /// <summary>The topmost raycast target at a window point, or null.</summary>
    public GameObject? Raycast(Vector2 screenPixels) => Raycast(screenPixels, out _);

    /// <summary>The topmost raycast target at a window point and the canvas it is on, or null.</summary>
    public GameObject? Raycast(Vector2 screenPixels, out Canvas? canvas)
    {
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var c = _canvases[i];
            var hit = HitIn(c.Transform, c.ScreenToCanvas(screenPixels));
            if (hit != null) { canvas = c; return hit; }
        }
        canvas = null;
        return null;
    }

    static GameObject? HitIn(Transform t, Vector2 p)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf) return null;
        var group = go.GetComponent<CanvasGroup>();
        if (group is { Enabled: true, BlocksRaycasts: false }) return null;
        var rt = go.GetComponent<RectTransform>();
        if (rt != null && go.GetComponent<RectMask>() is { Enabled: true } && !rt.ContainsCanvasPoint(p)) return null;
        var children = t.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = HitIn(children[i], p);
            if (hit != null) return hit;
        }
        if (rt == null) return null;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic { RaycastTarget: true } g && g.IsActiveAndEnabled && rt.ContainsCanvasPoint(p)) return go;
        return null;
    }

    // ---- routing ----------------------------------------------------------------------------------

    void RoutePointer(InputState state)
    {
        var p = _mouse;
        var d = p.Data;
        Vector2 screen = state.PointerPosition;
        var hit = Raycast(screen, out var canvas);
        Vector2 pos = canvas?.ScreenToCanvas(screen)
            ?? CanvasScaling.ScreenToReference(screen, _screenWidth, _screenHeight, CanvasScaling.DefaultReference, CanvasScaling.DefaultMatch);
        d.Delta = p.HasPosition ? pos - d.Position : Vector2.Zero;
        d.Position = pos;
        d.ScreenPosition = screen;
        d.PointerCurrentRaycast = hit;
        d.Button = PointerButton.Left;
        p.HasPosition = true;

        UpdateHover(p, hit);
        if (state.WasPointerButtonPressed(0)) Down(p, hit);
        if (state.IsPointerButtonDown(0) || state.WasPointerButtonReleased(0)) DragStep(p);
        if (state.WasPointerButtonReleased(0)) Up(p, hit);
        if (state.Wheel != 0f && hit != null)
        {
            d.ScrollDelta = new Vector2(0f, state.Wheel);
            Send<IScrollHandler>(Nearest<IScrollHandler>(hit), d, static (h, e) => h.OnScroll(e));
            d.ScrollDelta = Vector2.Zero;
        }
    }

    void UpdateHover(Pointer p, GameObject? hit)
    {
        _chain.Clear();
        for (var t = hit?.Transform; t != null; t = t.Parent) _chain.Add(t.GameObject);
        var old = p.Hover;
        for (int i = 0; i < old.Count; i++)
            if (!_chain.Contains(old[i])) Send<IPointerExitHandler>(old[i], p.Data, static (h, e) => h.OnPointerExit(e));
        for (int i = _chain.Count - 1; i >= 0; i--)
            if (!old.Contains(_chain[i])) Send<IPointerEnterHandler>(_chain[i], p.Data, static (h, e) => h.OnPointerEnter(e));
        old.Clear();
        old.AddRange(_chain);
    }

    void Down(Pointer p, GameObject? hit)
    {
        var d = p.Data;
        d.PressPosition = d.Position;
        d.EligibleForClick = true;
        d.Dragging = false;
        var down = Nearest<IPointerDownHandler>(hit);
        p.Click = Nearest<IPointerClickHandler>(hit);
        p.Drag = Nearest<IDragHandler>(hit);
        d.PointerPress = down ?? p.Click;
        d.PointerDrag = p.Drag;
        Send<IPointerDownHandler>(down, d, static (h, e) => h.OnPointerDown(e));
    }

    void DragStep(Pointer p)
    {
        var d = p.Data;
        if (p.Drag == null) return;
        if (!d.Dragging)
        {
            if (Vector2.Distance(d.Position, d.PressPosition) < DragThreshold) return;
            d.Dragging = true;
            d.EligibleForClick = false;
            Send<IBeginDragHandler>(p.Drag, d, static (h, e) => h.OnBeginDrag(e));
            if (d.PointerPress != null && d.PointerPress != p.Drag)
            {
                // The drag takes the press over: a button under a scroll list lets go without clicking.
                Send<IPointerUpHandler>(d.PointerPress, d, static (h, e) => h.OnPointerUp(e));
                d.PointerPress = null;
            }
        }
        if (d.Delta != Vector2.Zero) Send<IDragHandler>(p.Drag, d, static (h, e) => h.OnDrag(e));
    }

    void Up(Pointer p, GameObject? hit)
    {
        var d = p.Data;
        if (d.PointerPress != null) Send<IPointerUpHandler>(d.PointerPress, d, static (h, e) => h.OnPointerUp(e));
        if (d.EligibleForClick && p.Click != null && Nearest<IPointerClickHandler>(hit) == p.Click)
            Send<IPointerClickHandler>(p.Click, d, static (h, e) => h.OnPointerClick(e));
        if (d.Dragging && p.Drag != null) Send<IEndDragHandler>(p.Drag, d, static (h, e) => h.OnEndDrag(e));
        d.PointerPress = d.PointerDrag = null;
        d.Dragging = d.EligibleForClick = false;
        p.Click = p.Drag = null;
    }

    /// <summary>The nearest object from this one upwards with a live component handling the event.</summary>
    static GameObject? Nearest<T>(GameObject? from) where T : class
    {
        for (var t = from?.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return t.GameObject;
        }
        return null;
    }

    /// <summary>Calls the handler on every live component of the object that has it; a failing handler is logged.</summary>
    bool Send<T>(GameObject? go, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (go == null) return false;
        _targets.Clear();
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is T && comps[i].IsActiveAndEnabled) _targets.Add(comps[i]);
        for (int i = 0; i < _targets.Count; i++)
        {
            data.Reset();
            try { call((T)(object)_targets[i], data); }
            catch (Exception e) { Log.Error($"{_targets[i]}: {typeof(T).Name} failed: {e}"); }
        }
        bool any = _targets.Count > 0;
        _targets.Clear();
        return any;
    }

    // ---- pressing by name -------------------------------------------------------------------------

    // Where a scripted press aims inside a widget's rectangle: the centre first, then towards the corners, so a
    // widget partly under another is still found where a player could see it.
    static readonly Vector2[] AimPoints =
    [
        new(0.5f, 0.5f), new(0.25f, 0.5f), new(0.75f, 0.5f), new(0.5f, 0.25f), new(0.5f, 0.75f),
        new(0.15f, 0.15f), new(0.85f, 0.15f), new(0.15f, 0.85f), new(0.85f, 0.85f),
    ];

    readonly List<GameObject> _named = new();

    /// <summary>
    /// Taps the widget of this name as a player would: aims at its rectangle on screen and presses and releases there
    /// through the same hit test as the mouse, so the events go to whatever is on top. False (and a logged warning)
    /// when no active widget of that name can be hit there or it does not take presses now: covered by another
    /// widget, off screen, not interactable, or not found.
    /// </summary>
    public bool Press(string objectName)
    {
        var aim = Aim(objectName, pressing: true, out string? why);
        if (aim == null) return Refuse("press", objectName, why);
        var p = NewScripted(aim.Value);
        var d = p.Data;
        var down = Nearest<IPointerDownHandler>(aim.Value.Hit);
        var click = Nearest<IPointerClickHandler>(aim.Value.Hit);
        d.PointerPress = down ?? click;
        Send<IPointerDownHandler>(down, d, static (h, e) => h.OnPointerDown(e));
        Send<IPointerUpHandler>(down, d, static (h, e) => h.OnPointerUp(e));
        Send<IPointerClickHandler>(click, d, static (h, e) => h.OnPointerClick(e));
        return true;
    }

    /// <summary>
    /// Puts a finger down on the widget of this name, aimed as <see cref="Press"/> aims, and keeps it there until
    /// <see cref="PointerUp"/>; false (logged) when it cannot be pressed now.
    /// </summary>
    public bool PointerDown(string objectName)
    {
        if (_scripted.Exists(s => s.HeldName == objectName)) return true;
        var aim = Aim(objectName, pressing: true, out string? why);
        if (aim == null) return Refuse("hold", objectName, why);
        var p = NewScripted(aim.Value);
        p.HeldName = objectName;
        var down = Nearest<IPointerDownHandler>(aim.Value.Hit);
        p.Click = Nearest<IPointerClickHandler>(aim.Value.Hit);
        p.Data.PointerPress = down ?? p.Click;
        _scripted.Add(p);
        Send<IPointerDownHandler>(down, p.Data, static (h, e) => h.OnPointerDown(e));
        return true;
    }

    /// <summary>
    /// Lifts a finger put down with <see cref="PointerDown"/>: a click when what is under it now still takes the same
    /// click as when it went down (nothing came over it meanwhile); false when it was not held.
    /// </summary>
    public bool PointerUp(string objectName)
    {
        int i = _scripted.FindIndex(s => s.HeldName == objectName);
        if (i < 0) return false;
        var p = _scripted[i];
        _scripted.RemoveAt(i);
        UpdateLayout();
        var hit = Raycast(p.Data.ScreenPosition);
        p.Data.PointerCurrentRaycast = hit;
        Send<IPointerUpHandler>(p.Data.PointerPress, p.Data, static (h, e) => h.OnPointerUp(e));
        if (p.Click != null && Nearest<IPointerClickHandler>(hit) == p.Click)
            Send<IPointerClickHandler>(p.Click, p.Data, static (h, e) => h.OnPointerClick(e));
        return true;
    }

    /// <summary>
    /// Presses and releases whatever a tap at this window point reaches (down, up and click to the nearest handlers of
    /// the topmost target), as the keyboard and controller focus does; false when nothing there takes a press now.
    /// </summary>
    public bool PressAt(Vector2 screenPixels)
    {
        UpdateLayout();
        var hit = Raycast(screenPixels, out var canvas);
        var target = Nearest<IPointerClickHandler>(hit) ?? Nearest<IPointerDownHandler>(hit);
        if (hit == null || canvas == null || target == null) return false;
        if (target.GetComponent<Selectable>() is { } sel && !sel.IsInteractable()) return false;
        var p = NewScripted(new AimedPress(target, hit, screenPixels, canvas.ScreenToCanvas(screenPixels)));
        var d = p.Data;
        var down = Nearest<IPointerDownHandler>(hit);
        var click = Nearest<IPointerClickHandler>(hit);
        d.PointerPress = down ?? click;
        Send<IPointerDownHandler>(down, d, static (h, e) => h.OnPointerDown(e));
        Send<IPointerUpHandler>(down, d, static (h, e) => h.OnPointerUp(e));
        Send<IPointerClickHandler>(click, d, static (h, e) => h.OnPointerClick(e));
        return true;
    }

    /// <summary>Holds the named widget down for a number of frames, running them, then lets go; false when it cannot be pressed.</summary>
    public bool Hold(string objectName, int frames, float frameTime = 1f / 60f)
    {
        if (!PointerDown(objectName)) return false;
        for (int i = 0; i < frames && !Engine.QuitRequested; i++) Engine.Frame(frameTime);
        PointerUp(objectName);
        return true;
    }

    /// <summary>True when <see cref="Press"/> would press a widget of this name now (nothing is sent or logged).</summary>
    public bool CanPress(string objectName) => Aim(objectName, pressing: false, out _) != null;

    readonly record struct AimedPress(GameObject Target, GameObject Hit, Vector2 Screen, Vector2 CanvasPoint);

    Pointer NewScripted(AimedPress aim)
    {
        var p = new Pointer(100 + _scripted.Count);
        var d = p.Data;
        d.Button = PointerButton.Left;
        d.Position = d.PressPosition = aim.CanvasPoint;
        d.ScreenPosition = aim.Screen;
        d.PointerCurrentRaycast = aim.Hit;
        d.EligibleForClick = true;
        p.HasPosition = true;
        return p;
    }

    /// <summary>Why the last press or hold by name was refused ("cannot press \"X\": it is covered by \"Y\""), or null.</summary>
    public string? LastRefusal { get; private set; }

    bool Refuse(string what, string name, string? why)
    {
        LastRefusal = $"cannot {what} \"{name}\": {why}";
        Log.Warning(LastRefusal);
        return false;
    }

    /// <summary>
    /// A point on screen inside an active widget of this name where the hit test reaches it (or one of its children
    /// that hands the press up to it), the topmost such widget first; null when there is none. A press lays the
    /// widgets out first and says why it was refused; a mere question (the bot asks every frame whether it can press
    /// yet) uses the layout of this frame's widget stages and allocates nothing.
    /// </summary>
    AimedPress? Aim(string name, bool pressing, out string? why)
    {
        if (pressing) UpdateLayout();
        else Canvas.CollectRoots(Engine, _canvases);
        _named.Clear();
        for (int i = 0; i < _canvases.Count; i++) CollectNamed(_canvases[i].Transform, name, _named);
        why = null;
        for (int n = _named.Count - 1; n >= 0; n--)
        {
            var go = _named[n];
            var target = Nearest<IPointerClickHandler>(go) ?? Nearest<IPointerDownHandler>(go);
            string reason;
            if (target == null) reason = "it takes no presses";
            else if (target.GetComponent<Selectable>() is { } sel && !sel.IsInteractable()) reason = "it is not interactable";
            else if (go.GetComponent<RectTransform>() is not { Canvas: { } canvas } rt) reason = "it is not on a canvas";
            else
            {
                GameObject? cover = null;
                for (int a = 0; a < AimPoints.Length; a++)
                {
                    var r = rt.Rect;
                    var local = new Vector2(r.X + r.Width * AimPoints[a].X, r.Y + r.Height * AimPoints[a].Y);
                    var canvasPoint = Vector2.Transform(local, rt.LocalToCanvas);
                    var screen = canvas.CanvasToScreenPoint(canvasPoint);
                    if (!(screen.X >= 0f && screen.Y >= 0f && screen.X < _screenWidth && screen.Y < _screenHeight)) continue;
                    var hit = Raycast(screen, out var hitCanvas);
                    if (hit != null && (Nearest<IPointerClickHandler>(hit) ?? Nearest<IPointerDownHandler>(hit)) == target)
                        return new AimedPress(target, hit, screen, hitCanvas!.ScreenToCanvas(screen));
                    cover ??= hit;
                }
                reason = cover == null ? "it cannot be hit on screen" : pressing ? $"it is covered by \"{cover.Name}\"" : "it is covered";
            }
            why ??= reason; // the topmost widget of the name says why
        }
        why ??= "there is no active widget of that name";
        return null;
    }

    static void CollectNamed(Transform t, string name, List<GameObject> into)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf) return;
        if (go.Name == name) into.Add(go);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) CollectNamed(children[i], name, into);
    }
}
