using System.Numerics;
using Wreckfield.Platform.Input;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Platform.UI;

/// <summary>
/// Keyboard and controller focus over the widgets on screen. One widget holds the focus: the arrows, Tab / Shift+Tab,
/// the D-pad and the left stick (repeating while held) move it to the nearest reachable widget that way; Enter, Space
/// and A press it through the same hit test as a pointer; Escape and B go back by the topmost <see cref="FocusScope"/>.
/// A widget is reachable when it is live, interactable and the topmost target at its centre, so widgets under a
/// pop-up or a spotlight's backdrop are skipped, and a focus that becomes unreachable moves to the nearest one that
/// is. The focus is only shown once a key or the controller has been used, and hidden again when the mouse moves.
/// </summary>
public sealed class UIFocus : IEngineSystem
{
    /// <summary>Seconds a held direction waits before it repeats, and between repeats.</summary>
    public const float RepeatDelay = 0.4f, RepeatInterval = 0.12f;

    /// <summary>How far the left stick must lean to count as a direction.</summary>
    public const float StickThreshold = 0.5f;

    enum Move { None, Up, Down, Left, Right, Next, Previous }

    readonly UISystem _ui;
    readonly List<Canvas> _canvases = new();
    readonly List<Selectable> _reachable = new();
    Selectable? _focused;
    FocusScope? _scope;
    bool _wantFirst;
    Vector2 _lastCentre;
    Move _held;
    float _heldFor, _nextRepeat;
    double _retryAt, _returnUntil;

    /// <summary>Seconds a scope back on top waits for its remembered widget to come into reach (a screen sliding in).</summary>
    public const float ReturnWait = 1f;
    bool _heldOver;

    /// <summary>A focus step over a widget system (the host adds it right after that system).</summary>
    public UIFocus(UISystem ui) => _ui = ui;

    /// <summary>The widget holding the focus, or null.</summary>
    public Selectable? Focused => _focused;

    /// <summary>The scope in charge: the topmost live one on screen, or null.</summary>
    public FocusScope? Scope => _scope;

    /// <summary>True while the focus should be drawn: a key or the controller was used since the mouse last moved.</summary>
    public bool Visible { get; private set; }

    /// <summary>The focused widget when it is to be drawn, else null.</summary>
    public Selectable? Shown => Visible && _focused != null && (_scope == null || _scope.Navigation) ? _focused : null;

    /// <summary>Moves the focus to a widget (for a screen that wants it elsewhere); false when it is not reachable.</summary>
    public bool Focus(Selectable widget)
    {
        if (!CanFocus(widget)) return false;
        Set(widget);
        _wantFirst = false;
        return true;
    }

    public void OnInput(Engine engine)
    {
        var state = engine.GetSystem<InputSystem>()?.State;
        if (state == null) return;
        if (state.PointerDelta != Vector2.Zero || state.WasPointerButtonPressed(0)) Visible = false;

        var top = TopScope(engine);
        if (top != _scope)
        {
            _scope = top;
            _returnUntil = Time.UnscaledElapsed + ReturnWait;
            _wantFirst = true;
            // A direction still held from before (the throttle at the end of a run) waits to be let go.
            _heldOver = true;
        }
        bool navigable = _scope == null || _scope.Navigation;
        if (navigable) KeepFocusSensible(engine);

        if (state.WasKeyPressed(Key.Escape) || state.WasGamepadButtonPressed(GamepadButton.B))
        {
            GoBack();
            return;
        }
        if (!navigable) { _held = Move.None; return; }

        var move = ReadMove(state);
        if (move != Move.None) _retryAt = 0;
        if (move != Move.None)
        {
            if (!Visible) Show(); // the first key shows where the focus is; the next ones move it
            else MoveFocus(engine, move);
        }
        if (state.WasKeyPressed(Key.Enter) || state.WasKeyPressed(Key.KeypadEnter) || state.WasKeyPressed(Key.Space)
            || state.WasGamepadButtonPressed(GamepadButton.A))
        {
            Show();
            if (_focused != null) Submit(_focused);
        }
    }

    // ---- input ------------------------------------------------------------------------------------

    Move ReadMove(InputState state)
    {
        Move now = Move.None;
        bool shift = state.IsKeyDown(Key.LeftShift) || state.IsKeyDown(Key.RightShift);
        bool arrows = _scope == null || _scope.DirectionKeys;
        if (state.IsKeyDown(Key.Tab)) now = shift ? Move.Previous : Move.Next;
        else if ((arrows && state.IsKeyDown(Key.Up)) || state.IsGamepadButtonDown(GamepadButton.DPadUp)) now = Move.Up;
        else if ((arrows && state.IsKeyDown(Key.Down)) || state.IsGamepadButtonDown(GamepadButton.DPadDown)) now = Move.Down;
        else if ((arrows && state.IsKeyDown(Key.Left)) || state.IsGamepadButtonDown(GamepadButton.DPadLeft)) now = Move.Left;
        else if ((arrows && state.IsKeyDown(Key.Right)) || state.IsGamepadButtonDown(GamepadButton.DPadRight)) now = Move.Right;
        else if (arrows)
        {
            float x = state.GetGamepadAxis(GamepadAxis.LeftX), y = state.GetGamepadAxis(GamepadAxis.LeftY);
            if (MathF.Max(MathF.Abs(x), MathF.Abs(y)) >= StickThreshold)
                now = MathF.Abs(y) >= MathF.Abs(x) ? (y > 0f ? Move.Up : Move.Down) : (x > 0f ? Move.Right : Move.Left);
        }
        if (now == Move.None) { _held = Move.None; _heldOver = false; return Move.None; }
        if (_heldOver) return Move.None;
        if (now != _held)
        {
            _held = now;
            _heldFor = 0f;
            _nextRepeat = RepeatDelay;
            return now;
        }
        // Real time: the menus of a paused game repeat too.
        _heldFor += Time.UnscaledDeltaTime;
        if (_heldFor < _nextRepeat) return Move.None;
        _nextRepeat += RepeatInterval;
        return now;
    }

    // ---- focus ------------------------------------------------------------------------------------

    // The focus shows from the first key or button on; only then is it brought into view, so a list the player
    // scrolls with the mouse is not pulled back to a focus they cannot see.
    void Show()
    {
        if (Visible) return;
        Visible = true;
        if (_focused != null) BringIntoView(_focused);
    }

    // A widget in a scroll view is brought whole into the view (a card further along a strip).
    void BringIntoView(Selectable widget)
    {
        if (ScrollerOf(widget) is not { } scroller || widget.GetComponent<RectTransform>() is not { } rt) return;
        scroller.ScrollIntoView(rt);
        _ui.UpdateLayout();
    }

    // A focus the player or the screen chose (not one that merely moved off a widget gone out of reach) is what
    // the scope comes back to after a page over it closes.
    void Set(Selectable? widget, bool chosen = true)
    {
        _focused = widget;
        if (widget == null) return;
        if (chosen && _scope != null && IsUnder(widget, _scope)) _scope.ReturnFocus = widget;
        if (Visible) BringIntoView(widget);
        if (Centre(widget) is { } c) _lastCentre = c;
    }

    /// <summary>
    /// The scope's first widget once it can be reached; until then, or after the player moved, a focus that was lost
    /// goes to the reachable widget nearest to where it was.
    /// </summary>
    void KeepFocusSensible(Engine engine)
    {
        if (_wantFirst && _scope != null && PreferredFirst(_scope) is { } first)
        {
            Set(first);
            _wantFirst = false;
            return;
        }
        if (_focused != null && CanFocus(_focused)) return;
        // Nothing to focus (a loading page over everything): look again ten times a second, not every frame.
        if (_focused == null && Time.UnscaledElapsed < _retryAt) return;
        Collect(engine);
        if (_reachable.Count == 0)
        {
            _focused = null;
            _retryAt = Time.UnscaledElapsed + 0.1;
            return;
        }
        Selectable? best = null;
        if (_focused != null || !_wantFirst)
        {
            float bestDistance = float.MaxValue;
            foreach (var s in _reachable)
                if (Centre(s) is { } c && Vector2.DistanceSquared(c, _lastCentre) < bestDistance) { best = s; bestDistance = Vector2.DistanceSquared(c, _lastCentre); }
        }
        Set(best ?? FirstInReadingOrder(), chosen: false);
    }

    Selectable? PreferredFirst(FocusScope scope)
    {
        if (scope.ReturnFocus is { } back)
        {
            if (CanFocus(back)) return back;
            // Still coming in (live and usable, not yet the topmost target at its place): wait a moment for it.
            if (back.Exists && back.GameObject.ActiveInHierarchy && back.IsInteractable() && Time.UnscaledElapsed < _returnUntil) return null;
            scope.ReturnFocus = null;
        }
        Selectable? chosen = null;
        try { chosen = scope.ChooseFirst?.Invoke(); }
        catch (Exception e) { Log.Error($"{scope.GameObject.Name}: choosing the first focus failed: {e}"); }
        if (chosen != null && CanFocus(chosen)) return chosen;
        var list = scope.FirstFocus;
        for (int i = 0; i < list.Count; i++)
            if (CanFocus(list[i])) return list[i];
        return null;
    }

    void MoveFocus(Engine engine, Move move)
    {
        Collect(engine);
        if (_reachable.Count == 0) return;
        _wantFirst = false;
        if (_focused is Slider slider && move is Move.Left or Move.Right && slider.Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft)
        {
            // Left and right move a focused slider's value, a twentieth of its range (or one whole step) at a time.
            float step = slider.WholeNumbers ? 1f : (slider.MaxValue - slider.MinValue) / 20f;
            bool up = (move == Move.Right) == (slider.Direction == SliderDirection.LeftToRight);
            slider.Value += up ? step : -step;
            return;
        }
        if (_focused == null || Centre(_focused) == null) { Set(FirstInReadingOrder()); return; }
        if (move is Move.Next or Move.Previous) { Set(Step(_focused, move == Move.Next)); return; }

        var a = _focused.GetComponent<RectTransform>()!.ScreenRect;
        bool sideways = move is Move.Left or Move.Right;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var s in _reachable)
        {
            if (s == _focused || s.GetComponent<RectTransform>() is not { } rt) continue;
            var b = rt.ScreenRect;
            // The gap from the focused widget's edge to the candidate's facing edge: it must lie that way (a
            // slight overlap allowed), so a wide bar below a row is not "to the right" of its first button.
            float along = move switch
            {
                Move.Right => b.X - a.XMax,
                Move.Left => a.X - b.XMax,
                Move.Down => b.Y - a.YMax,
                _ => a.Y - b.YMax,
            };
            float advance = move switch
            {
                Move.Right => b.Center.X - a.Center.X,
                Move.Left => a.Center.X - b.Center.X,
                Move.Down => b.Center.Y - a.Center.Y,
                _ => a.Center.Y - b.Center.Y,
            };
            float overlapAllowed = 0.3f * (sideways ? MathF.Min(a.Width, b.Width) : MathF.Min(a.Height, b.Height));
            if (advance <= 1f || along < -overlapAllowed) continue;
            // Sideways: how far apart the two are across the move (0 when they overlap), then their centres.
            float across = sideways
                ? MathF.Max(0f, MathF.Max(a.Y, b.Y) - MathF.Min(a.YMax, b.YMax))
                : MathF.Max(0f, MathF.Max(a.X, b.X) - MathF.Min(a.XMax, b.XMax));
            float offset = sideways ? MathF.Abs(b.Center.Y - a.Center.Y) : MathF.Abs(b.Center.X - a.Center.X);
            float score = MathF.Max(0f, along) + 2f * across + 0.05f * offset;
            if (score < bestScore) { best = s; bestScore = score; }
        }
        if (best != null) Set(best);
    }

    /// <summary>Reading order: rows top to bottom (centres within half a widget's height share a row), then left to right.</summary>
    static bool Before(Vector2 a, float aHeight, Vector2 b, float bHeight)
    {
        float band = 0.5f * MathF.Min(aHeight, bHeight);
        if (MathF.Abs(a.Y - b.Y) > band) return a.Y < b.Y;
        return a.X < b.X;
    }

    Selectable? FirstInReadingOrder()
    {
        Selectable? first = null;
        foreach (var s in _reachable)
            if (first == null || Earlier(s, first)) first = s;
        return first;
    }

    bool Earlier(Selectable a, Selectable b) =>
        Centre(a) is { } ca && Centre(b) is { } cb && Before(ca, Height(a), cb, Height(b));

    /// <summary>The next (or previous) reachable widget in reading order, wrapping round at the ends.</summary>
    Selectable? Step(Selectable from, bool forward)
    {
        Selectable? best = null, wrap = null;
        foreach (var s in _reachable)
        {
            if (s == from) continue;
            bool after = forward ? Earlier(from, s) : Earlier(s, from);
            if (after && (best == null || (forward ? Earlier(s, best) : Earlier(best, s)))) best = s;
            if (!after && (wrap == null || (forward ? Earlier(s, wrap) : Earlier(wrap, s)))) wrap = s;
        }
        return best ?? wrap ?? from;
    }

    // ---- pressing and going back ------------------------------------------------------------------

    void Submit(Selectable widget)
    {
        if (widget is Slider) return; // a slider moves with left and right, it has nothing to press
        if (AimAt(widget) is not { } at || !_ui.PressAt(at)) Log.Info($"focus: {widget.GameObject.Name} could not be pressed");
    }

    void GoBack()
    {
        var scope = _scope;
        if (scope == null) return;
        if (scope.BackButton is { } back)
        {
            // Through the hit test, like a tap: a back button that is covered or switched off does nothing.
            if (AimAt(back) is { } at) _ui.PressAt(at);
            return;
        }
        try { scope.Back?.Invoke(); }
        catch (Exception e) { Log.Error($"{scope.GameObject.Name}: the back action failed: {e}"); }
    }

    // ---- geometry and reach -----------------------------------------------------------------------

    static bool IsUnder(Selectable s, FocusScope scope)
    {
        for (var t = s.Transform; t != null; t = t.Parent)
            if (t == scope.Transform) return true;
        return false;
    }

    static Vector2? Centre(Selectable s)
    {
        var rt = s.GetComponent<RectTransform>();
        if (rt == null || rt.Canvas == null) return null;
        var r = rt.ScreenRect;
        return r.Width > 0f && r.Height > 0f ? r.Center : null;
    }

    static float Height(Selectable s) => s.GetComponent<RectTransform>()?.ScreenRect.Height ?? 0f;

    // Where a widget is looked for on screen: its centre, then towards its corners, so one partly under another is
    // still reachable where a player could see it (the pointer's scripted presses aim the same way).
    static readonly Vector2[] AimPoints =
    [
        new(0.5f, 0.5f), new(0.25f, 0.5f), new(0.75f, 0.5f), new(0.5f, 0.25f), new(0.5f, 0.75f),
        new(0.15f, 0.15f), new(0.85f, 0.15f), new(0.15f, 0.85f), new(0.85f, 0.85f),
    ];

    /// <summary>Live, interactable, and the topmost target somewhere inside it on screen.</summary>
    public bool IsReachable(Selectable s) => AimAt(s) != null;

    /// <summary>Reachable now, or once the scroll view it sits in has brought it into view.</summary>
    bool CanFocus(Selectable s) => IsReachable(s) || CanScrollTo(s);

    /// <summary>The live scroll view whose content holds the widget, or null.</summary>
    static ScrollRect? ScrollerOf(Selectable s)
    {
        for (var t = s.Transform.Parent; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<ScrollRect>() is not { IsActiveAndEnabled: true, Content: { } content } scroller) continue;
            for (var u = s.Transform.Parent; u != null && u != t; u = u.Parent)
                if (u == content.Transform) return scroller;
        }
        return null;
    }

    /// <summary>A widget scrolled out of a view that is itself on screen and uncovered.</summary>
    bool CanScrollTo(Selectable s)
    {
        if (!s.GameObject.ActiveInHierarchy || !s.IsInteractable() || ScrollerOf(s) is not { } scroller) return false;
        var view = scroller.Viewport ?? scroller.GetComponent<RectTransform>();
        if (view == null || view.Canvas == null) return false;
        var c = view.ScreenRect.Center;
        for (var t = _ui.Raycast(c)?.Transform; t != null; t = t.Parent)
            if (t == scroller.Transform) return true;
        return false;
    }

    /// <summary>A window point where a tap reaches the widget, or null.</summary>
    Vector2? AimAt(Selectable s)
    {
        if (!s.GameObject.Exists || !s.IsInteractable()) return null;
        var rt = s.GetComponent<RectTransform>();
        if (rt == null || rt.Canvas == null) return null;
        var r = rt.ScreenRect;
        if (r.Width <= 0f || r.Height <= 0f) return null;
        for (int i = 0; i < AimPoints.Length; i++)
        {
            var p = new Vector2(r.X + r.Width * AimPoints[i].X, r.Y + r.Height * AimPoints[i].Y);
            if (p.X < 0f || p.Y < 0f || p.X >= _ui.ScreenWidth || p.Y >= _ui.ScreenHeight) continue;
            if (NearestSelectable(_ui.Raycast(p)) == s) return p;
        }
        return null;
    }

    static Selectable? NearestSelectable(GameObject? hit)
    {
        for (var t = hit?.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Selectable>() is { IsActiveAndEnabled: true } s) return s;
        return null;
    }

    void Collect(Engine engine)
    {
        _reachable.Clear();
        Canvas.CollectRoots(engine, _canvases);
        for (int i = 0; i < _canvases.Count; i++) CollectIn(_canvases[i].Transform);
    }

    void CollectIn(Transform t)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf) return;
        if (go.GetComponent<CanvasGroup>() is { Enabled: true } g && (!g.BlocksRaycasts || !g.Interactable)) return;
        if (go.GetComponent<Selectable>() is { } s && CanFocus(s)) _reachable.Add(s);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) CollectIn(children[i]);
    }

    FocusScope? TopScope(Engine engine)
    {
        Canvas.CollectRoots(engine, _canvases);
        FocusScope? top = null;
        for (int i = 0; i < _canvases.Count; i++) top = LastScope(_canvases[i].Transform, top);
        return top;
    }

    static FocusScope? LastScope(Transform t, FocusScope? found)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf) return found;
        if (go.GetComponent<CanvasGroup>() is { Enabled: true, BlocksRaycasts: false }) return found;
        if (go.GetComponent<FocusScope>() is { IsActiveAndEnabled: true } scope) found = scope;
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) found = LastScope(children[i], found);
        return found;
    }
}
