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
/// press widgets by object name through the same handlers with <see cref="Press"/> and <see cref="Hold"/>.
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

    /// <summary>A system for an engine; see <see cref="Install"/> for the usual set-up.</summary>
    public UISystem(Engine engine) => Engine = engine;

    /// <summary>
    /// Adds the input, animation and widget systems to an engine in the order they must run (skipping ones it has)
    /// and returns the widget system. Without a source the input is scripted (headless).
    /// </summary>
    public static UISystem Install(Engine engine, IInputSource? source = null)
    {
        if (engine.GetSystem<InputSystem>() == null) engine.AddSystem(new InputSystem(source));
        if (engine.GetSystem<AnimatorSystem>() == null) engine.AddSystem(new AnimatorSystem());
        var ui = engine.GetSystem<UISystem>();
        if (ui == null) engine.AddSystem(ui = new UISystem(engine));
        return ui;
    }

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

    /// <summary>
    /// Presses and releases the topmost active, interactable widget of this name in the loaded scenes, as a tap on it
    /// would (down, up, click to the nearest handlers). False when there is none or it cannot be pressed now.
    /// </summary>
    public bool Press(string objectName)
    {
        var go = FindPressable(objectName);
        if (go == null) return false;
        var p = new Pointer(100 + _scripted.Count);
        Aim(p, go);
        var down = Nearest<IPointerDownHandler>(go);
        var click = Nearest<IPointerClickHandler>(go);
        Send<IPointerDownHandler>(down, p.Data, static (h, e) => h.OnPointerDown(e));
        Send<IPointerUpHandler>(down, p.Data, static (h, e) => h.OnPointerUp(e));
        Send<IPointerClickHandler>(click, p.Data, static (h, e) => h.OnPointerClick(e));
        return true;
    }

    /// <summary>Starts holding the named widget down (until <see cref="PointerUp"/>); false when it cannot be pressed now.</summary>
    public bool PointerDown(string objectName)
    {
        if (_scripted.Exists(s => s.HeldName == objectName)) return true;
        var go = FindPressable(objectName);
        if (go == null) return false;
        var p = new Pointer(100 + _scripted.Count) { HeldName = objectName };
        Aim(p, go);
        p.Click = Nearest<IPointerClickHandler>(go);
        p.Data.PointerPress = Nearest<IPointerDownHandler>(go) ?? p.Click;
        _scripted.Add(p);
        Send<IPointerDownHandler>(Nearest<IPointerDownHandler>(go), p.Data, static (h, e) => h.OnPointerDown(e));
        return true;
    }

    /// <summary>Lets go of a widget held with <see cref="PointerDown"/>, clicking it when it still takes clicks; false when it was not held.</summary>
    public bool PointerUp(string objectName)
    {
        int i = _scripted.FindIndex(s => s.HeldName == objectName);
        if (i < 0) return false;
        var p = _scripted[i];
        _scripted.RemoveAt(i);
        Send<IPointerUpHandler>(p.Data.PointerPress, p.Data, static (h, e) => h.OnPointerUp(e));
        if (p.Click != null && p.Click.Exists && p.Click.ActiveInHierarchy)
            Send<IPointerClickHandler>(p.Click, p.Data, static (h, e) => h.OnPointerClick(e));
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

    /// <summary>True when a widget of this name could be pressed now.</summary>
    public bool CanPress(string objectName) => FindPressable(objectName) != null;

    void Aim(Pointer p, GameObject go)
    {
        UpdateLayout();
        var rt = go.GetComponent<RectTransform>();
        var d = p.Data;
        d.Button = PointerButton.Left;
        d.Position = d.PressPosition = rt != null ? Vector2.Transform(rt.Rect.Center, rt.LocalToCanvas) : Vector2.Zero;
        d.ScreenPosition = rt?.Canvas?.CanvasToScreenPoint(d.Position) ?? d.Position;
        d.PointerCurrentRaycast = go;
        d.EligibleForClick = true;
    }

    GameObject? FindPressable(string name)
    {
        Canvas.CollectRoots(Engine, _canvases);
        GameObject? found = null;
        for (int i = 0; i < _canvases.Count; i++) found = LastPressable(_canvases[i].Transform, name, found);
        return found;
    }

    static GameObject? LastPressable(Transform t, string name, GameObject? found)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf) return found;
        var group = go.GetComponent<CanvasGroup>();
        if (group is { Enabled: true } && (!group.BlocksRaycasts || !group.Interactable)) return found;
        if (go.Name == name && Pressable(go)) found = go;
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) found = LastPressable(children[i], name, found);
        return found;
    }

    static bool Pressable(GameObject go)
    {
        var target = Nearest<IPointerClickHandler>(go) ?? Nearest<IPointerDownHandler>(go);
        if (target == null) return false;
        var sel = target.GetComponent<Selectable>();
        return sel == null || sel.IsInteractable();
    }
}
