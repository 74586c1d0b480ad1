using System.Numerics;
using Wreckfield.Platform.UI;

namespace Wreckfield.Platform.Input;

/// <summary>
/// What the devices said this frame and the frame before: keys, pointer (mouse or first touch), wheel, one gamepad,
/// and the window size. Sources write it once a frame; the <see cref="Input"/> facade and the widgets read it.
/// </summary>
public sealed class InputState
{
    /// <summary>Number of pointer buttons tracked (0 left, 1 right, 2 middle).</summary>
    public const int PointerButtonCount = 3;

    readonly bool[] _keys = new bool[(int)Key.Count];
    readonly bool[] _prevKeys = new bool[(int)Key.Count];
    readonly bool[] _buttons = new bool[PointerButtonCount];
    readonly bool[] _prevButtons = new bool[PointerButtonCount];
    readonly bool[] _pad = new bool[(int)GamepadButton.Count];
    readonly bool[] _prevPad = new bool[(int)GamepadButton.Count];
    readonly float[] _axes = new float[(int)GamepadAxis.Count];
    readonly Dictionary<string, float> _axisOverrides = new(StringComparer.Ordinal);
    Vector2 _prevPointer;
    int _screenWidth = 1920, _screenHeight = 1080;

    /// <summary>Window width in pixels (at least 1).</summary>
    public int ScreenWidth { get => _screenWidth; set => _screenWidth = Math.Max(1, value); }

    /// <summary>Window height in pixels (at least 1).</summary>
    public int ScreenHeight { get => _screenHeight; set => _screenHeight = Math.Max(1, value); }

    /// <summary>The pointer in window pixels, origin at the top-left corner, y down (as the window system reports it).</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>How far the pointer moved since last frame, in window pixels (y down).</summary>
    public Vector2 PointerDelta => PointerPosition - _prevPointer;

    /// <summary>The pointer in the 1920×1080 reference layout (origin bottom-left, y up), scaled as a default canvas scales.</summary>
    public Vector2 ReferencePointerPosition =>
        CanvasScaling.ScreenToReference(PointerPosition, _screenWidth, _screenHeight, CanvasScaling.DefaultReference, CanvasScaling.DefaultMatch);

    /// <summary>Wheel notches turned this frame (positive: away from the player, i.e. scroll up).</summary>
    public float Wheel { get; set; }

    /// <summary>True while a gamepad is connected.</summary>
    public bool GamepadConnected { get; set; }

    /// <summary>Saves this frame as the previous one; called before a source polls.</summary>
    public void BeginFrame()
    {
        Array.Copy(_keys, _prevKeys, _keys.Length);
        Array.Copy(_buttons, _prevButtons, _buttons.Length);
        Array.Copy(_pad, _prevPad, _pad.Length);
        _prevPointer = PointerPosition;
        Wheel = 0f;
    }

    /// <summary>Sets whether a key is held now.</summary>
    public void SetKey(Key key, bool down) { if (InRange(key)) _keys[(int)key] = down; }

    /// <summary>True while the key is held.</summary>
    public bool IsKeyDown(Key key) => InRange(key) && _keys[(int)key];

    /// <summary>True in the frame the key went down.</summary>
    public bool WasKeyPressed(Key key) => InRange(key) && _keys[(int)key] && !_prevKeys[(int)key];

    /// <summary>True in the frame the key came up.</summary>
    public bool WasKeyReleased(Key key) => InRange(key) && !_keys[(int)key] && _prevKeys[(int)key];

    /// <summary>Sets whether a pointer button (0 left, 1 right, 2 middle) is held now.</summary>
    public void SetPointerButton(int button, bool down) { if ((uint)button < PointerButtonCount) _buttons[button] = down; }

    /// <summary>True while the pointer button is held.</summary>
    public bool IsPointerButtonDown(int button) => (uint)button < PointerButtonCount && _buttons[button];

    /// <summary>True in the frame the pointer button went down.</summary>
    public bool WasPointerButtonPressed(int button) => (uint)button < PointerButtonCount && _buttons[button] && !_prevButtons[button];

    /// <summary>True in the frame the pointer button came up.</summary>
    public bool WasPointerButtonReleased(int button) => (uint)button < PointerButtonCount && !_buttons[button] && _prevButtons[button];

    /// <summary>Sets whether a gamepad button is held now.</summary>
    public void SetGamepadButton(GamepadButton button, bool down) { if ((uint)button < (uint)GamepadButton.Count) _pad[(int)button] = down; }

    /// <summary>True while the gamepad button is held.</summary>
    public bool IsGamepadButtonDown(GamepadButton button) => (uint)button < (uint)GamepadButton.Count && _pad[(int)button];

    /// <summary>True in the frame the gamepad button went down.</summary>
    public bool WasGamepadButtonPressed(GamepadButton button) => (uint)button < (uint)GamepadButton.Count && _pad[(int)button] && !_prevPad[(int)button];

    /// <summary>True in the frame the gamepad button came up.</summary>
    public bool WasGamepadButtonReleased(GamepadButton button) => (uint)button < (uint)GamepadButton.Count && !_pad[(int)button] && _prevPad[(int)button];

    /// <summary>Sets a gamepad axis (sticks -1..1 with y up, triggers 0..1); out-of-range values are clamped.</summary>
    public void SetGamepadAxis(GamepadAxis axis, float value)
    {
        if ((uint)axis >= (uint)GamepadAxis.Count) return;
        float lo = axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger ? 0f : -1f;
        _axes[(int)axis] = float.IsFinite(value) ? Math.Clamp(value, lo, 1f) : 0f;
    }

    /// <summary>A gamepad axis as set this frame (0 with no gamepad).</summary>
    public float GetGamepadAxis(GamepadAxis axis) => (uint)axis < (uint)GamepadAxis.Count && GamepadConnected ? _axes[(int)axis] : 0f;

    /// <summary>Forces a named axis to a raw value (-1..1) until cleared with null; scripted play steers this way.</summary>
    public void SetAxisOverride(string axis, float? value)
    {
        if (value is { } v && float.IsFinite(v)) _axisOverrides[axis] = Math.Clamp(v, -1f, 1f);
        else _axisOverrides.Remove(axis);
    }

    /// <summary>The forced raw value of a named axis, if any.</summary>
    public bool TryGetAxisOverride(string axis, out float value) => _axisOverrides.TryGetValue(axis, out value);

    /// <summary>Releases every key and button and centres the axes (focus lost, scene restart in tests).</summary>
    public void ReleaseAll()
    {
        Array.Clear(_keys);
        Array.Clear(_buttons);
        Array.Clear(_pad);
        Array.Clear(_axes);
        _axisOverrides.Clear();
    }

    static bool InRange(Key key) => (uint)key < (uint)Key.Count;
}
