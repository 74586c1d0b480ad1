using System.Numerics;
using Wreckfield.Platform.UI;

namespace Wreckfield.Platform.Input;

/// <summary>
/// Input for the headless host, tests and the bot. Calls queue changes in order; each poll applies them until one
/// would undo a change made in the same poll (a key pressed and released, a pointer moved after a press), which waits
/// for the next frame, so no press is ever lost between two polls.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    enum Kind { Key, Button, Move, Wheel, PadButton, PadAxis, PadConnected, Axis, ClearAxis, Screen }

    readonly record struct Change(Kind Kind, int Id, bool Down, Vector2 Vector, float Value, string? Name);

    readonly List<Change> _queue = new();
    readonly bool[] _keyTouched = new bool[(int)Key.Count];
    readonly bool[] _padTouched = new bool[(int)GamepadButton.Count];
    int _screenWidth = 1920, _screenHeight = 1080;

    /// <summary>Changes still waiting for a poll.</summary>
    public int Pending => _queue.Count;

    /// <summary>Presses (true) or releases a key.</summary>
    public void SetKey(Key key, bool down) => _queue.Add(new Change(Kind.Key, (int)key, down, default, 0f, null));

    /// <summary>Presses a key this frame and releases it the next.</summary>
    public void TapKey(Key key) { SetKey(key, true); SetKey(key, false); }

    /// <summary>Forces a virtual axis ("Vertical", "Horizontal") to a raw value until <see cref="ClearAxis"/>.</summary>
    public void SetAxis(string axis, float value) => _queue.Add(new Change(Kind.Axis, 0, false, default, value, axis));

    /// <summary>Stops forcing a virtual axis.</summary>
    public void ClearAxis(string axis) => _queue.Add(new Change(Kind.ClearAxis, 0, false, default, 0f, axis));

    /// <summary>Moves the pointer to window pixels (origin top-left, y down).</summary>
    public void PointerMove(Vector2 windowPixels) => _queue.Add(new Change(Kind.Move, 0, false, windowPixels, 0f, null));

    /// <summary>Moves the pointer to a point of the 1920×1080 reference layout (origin bottom-left, y up).</summary>
    public void PointerMoveReference(Vector2 reference) =>
        PointerMove(CanvasScaling.ReferenceToScreen(reference, _screenWidth, _screenHeight, CanvasScaling.DefaultReference, CanvasScaling.DefaultMatch));

    /// <summary>Presses a pointer button (0 left), first moving there when a window position is given.</summary>
    public void PointerDown(Vector2? windowPixels = null, int button = 0)
    {
        if (windowPixels is { } p) PointerMove(p);
        _queue.Add(new Change(Kind.Button, button, true, default, 0f, null));
    }

    /// <summary>Releases a pointer button (0 left).</summary>
    public void PointerUp(int button = 0) => _queue.Add(new Change(Kind.Button, button, false, default, 0f, null));

    /// <summary>Presses the left button at a window position and releases it the next frame.</summary>
    public void Click(Vector2 windowPixels) { PointerDown(windowPixels); PointerUp(); }

    /// <summary>Turns the wheel by notches (positive: scroll up) this frame.</summary>
    public void Wheel(float notches) => _queue.Add(new Change(Kind.Wheel, 0, false, default, notches, null));

    /// <summary>Plugs a gamepad in or out.</summary>
    public void SetGamepadConnected(bool connected) => _queue.Add(new Change(Kind.PadConnected, 0, connected, default, 0f, null));

    /// <summary>Presses (true) or releases a gamepad button (plugging a gamepad in if needed).</summary>
    public void SetGamepadButton(GamepadButton button, bool down)
    {
        SetGamepadConnected(true);
        _queue.Add(new Change(Kind.PadButton, (int)button, down, default, 0f, null));
    }

    /// <summary>Sets a gamepad axis (plugging a gamepad in if needed).</summary>
    public void SetGamepadAxis(GamepadAxis axis, float value)
    {
        SetGamepadConnected(true);
        _queue.Add(new Change(Kind.PadAxis, (int)axis, false, default, value, null));
    }

    /// <summary>Sets the window size the layout scales to (1920×1080 unless set).</summary>
    public void SetScreenSize(int width, int height)
    {
        _screenWidth = Math.Max(1, width);
        _screenHeight = Math.Max(1, height);
        _queue.Add(new Change(Kind.Screen, 0, false, new Vector2(_screenWidth, _screenHeight), 0f, null));
    }

    /// <summary>Applies the queued changes that fit into this frame.</summary>
    public void Poll(InputState state, float dt)
    {
        Array.Clear(_keyTouched);
        Array.Clear(_padTouched);
        bool pointerTouched = false;
        int applied = 0;
        for (; applied < _queue.Count; applied++)
        {
            var c = _queue[applied];
            bool stop = false;
            switch (c.Kind)
            {
                case Kind.Key:
                    if ((uint)c.Id >= (uint)_keyTouched.Length) break;
                    if (_keyTouched[c.Id]) { stop = true; break; }
                    _keyTouched[c.Id] = true;
                    state.SetKey((Key)c.Id, c.Down);
                    break;
                case Kind.Button:
                    if (pointerTouched) { stop = true; break; }
                    pointerTouched = true;
                    state.SetPointerButton(c.Id, c.Down);
                    break;
                case Kind.Move:
                    if (pointerTouched) { stop = true; break; }
                    state.PointerPosition = c.Vector;
                    break;
                case Kind.Wheel:
                    state.Wheel += c.Value;
                    break;
                case Kind.PadConnected:
                    state.GamepadConnected = c.Down;
                    break;
                case Kind.PadButton:
                    if ((uint)c.Id >= (uint)_padTouched.Length) break;
                    if (_padTouched[c.Id]) { stop = true; break; }
                    _padTouched[c.Id] = true;
                    state.SetGamepadButton((GamepadButton)c.Id, c.Down);
                    break;
                case Kind.PadAxis:
                    state.SetGamepadAxis((GamepadAxis)c.Id, c.Value);
                    break;
                case Kind.Axis:
                    state.SetAxisOverride(c.Name!, c.Value);
                    break;
                case Kind.ClearAxis:
                    state.SetAxisOverride(c.Name!, null);
                    break;
                case Kind.Screen:
                    state.ScreenWidth = (int)c.Vector.X;
                    state.ScreenHeight = (int)c.Vector.Y;
                    break;
            }
            if (stop) break;
        }
        _queue.RemoveRange(0, applied);
    }
}
