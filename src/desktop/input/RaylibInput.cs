using System.Numerics;
using Raylib_cs;
using Wreckfield.Platform.Input;
using PadAxis = Wreckfield.Platform.Input.GamepadAxis;
using PadButton = Wreckfield.Platform.Input.GamepadButton;
using RlAxis = Raylib_cs.GamepadAxis;
using RlButton = Raylib_cs.GamepadButton;

namespace Wreckfield.Desktop;

/// <summary>
/// Reads raylib's keyboard, mouse, wheel and first gamepad into the engine's input state: the window's input seam,
/// polled by the input system at the start of every frame.
/// </summary>
public sealed class RaylibInput : IInputSource, IDisposable
{
    static readonly KeyboardKey[] Keys = BuildKeys();
    static readonly Key[] FromRaylib = BuildReverse(Keys);
    static readonly (PadButton ours, RlButton theirs)[] Buttons =
    {
        (PadButton.A, RlButton.RightFaceDown), (PadButton.B, RlButton.RightFaceRight),
        (PadButton.X, RlButton.RightFaceLeft), (PadButton.Y, RlButton.RightFaceUp),
        (PadButton.LeftBumper, RlButton.LeftTrigger1), (PadButton.RightBumper, RlButton.RightTrigger1),
        (PadButton.Back, RlButton.MiddleLeft), (PadButton.Start, RlButton.MiddleRight),
        (PadButton.LeftStick, RlButton.LeftThumb), (PadButton.RightStick, RlButton.RightThumb),
        (PadButton.DPadUp, RlButton.LeftFaceUp), (PadButton.DPadDown, RlButton.LeftFaceDown),
        (PadButton.DPadLeft, RlButton.LeftFaceLeft), (PadButton.DPadRight, RlButton.LeftFaceRight),
    };

    // Some pads report a trigger at 0 (half way) until it is first moved; trust it only after it has rested at -1.
    readonly bool[] _triggerSeenAtRest = new bool[2];

    // raylib's per-frame state drops a press released before the frame ends; these keep it.
    X11ButtonTaps? _taps;
    bool _tapsTried;
    readonly int[] _rawPresses = new int[InputState.PointerButtonCount];
    static readonly MouseButton[] Mouse = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    /// <summary>Copies raylib's devices into the state.</summary>
    public void Poll(InputState state, float dt)
    {
        state.ScreenWidth = Raylib.GetScreenWidth();
        state.ScreenHeight = Raylib.GetScreenHeight();
        for (int k = 1; k < Keys.Length; k++)
            if (Keys[k] != KeyboardKey.Null) state.SetKey((Key)k, Raylib.IsKeyDown(Keys[k]));
        // raylib queues every key press of the frame: one already released is held for this frame, let go the next.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if ((uint)k < (uint)FromRaylib.Length && FromRaylib[k] is var key and not Key.None && !state.IsKeyDown(key))
                state.SetKey(key, true);

        state.PointerPosition = Raylib.GetMousePosition();
        LatchPointer(state);
        state.Wheel = Raylib.GetMouseWheelMove();

        bool pad = Raylib.IsGamepadAvailable(0);
        state.GamepadConnected = pad;
        if (!pad) return;
        foreach (var (ours, theirs) in Buttons) state.SetGamepadButton(ours, Raylib.IsGamepadButtonDown(0, theirs));
        state.SetGamepadAxis(PadAxis.LeftX, Raylib.GetGamepadAxisMovement(0, RlAxis.LeftX));
        state.SetGamepadAxis(PadAxis.LeftY, -Raylib.GetGamepadAxisMovement(0, RlAxis.LeftY)); // raylib's y points down
        state.SetGamepadAxis(PadAxis.RightX, Raylib.GetGamepadAxisMovement(0, RlAxis.RightX));
        state.SetGamepadAxis(PadAxis.RightY, -Raylib.GetGamepadAxisMovement(0, RlAxis.RightY));
        state.SetGamepadAxis(PadAxis.LeftTrigger, Trigger(0, Raylib.GetGamepadAxisMovement(0, RlAxis.LeftTrigger)));
        state.SetGamepadAxis(PadAxis.RightTrigger, Trigger(1, Raylib.GetGamepadAxisMovement(0, RlAxis.RightTrigger)));
    }

    void LatchPointer(InputState state)
    {
        if (!_tapsTried)
        {
            _tapsTried = true;
            _taps = X11ButtonTaps.TryOpen();
        }
        if (_taps != null) _taps.Drain(_rawPresses);
        var p = state.PointerPosition;
        // Raw presses come from anywhere on the screen: only those on our window, while it has the focus, count.
        bool ours = Raylib.IsWindowFocused() && p.X >= 0f && p.Y >= 0f && p.X < state.ScreenWidth && p.Y < state.ScreenHeight;
        for (int b = 0; b < Mouse.Length; b++)
        {
            bool wasDown = state.IsPointerButtonDown(b); // still last frame's value here
            bool down = Raylib.IsMouseButtonDown(Mouse[b]);
            bool pressed = Raylib.IsMouseButtonPressed(Mouse[b]) || (ours && _rawPresses[b] > 0);
            // A press with the button up again by now is shown held for this one frame; the next poll releases it.
            // One that follows a frame with the button down is the same press seen late, not a new one.
            state.SetPointerButton(b, down || (pressed && !wasDown));
        }
    }

    /// <summary>Closes the connection the quick clicks are read on.</summary>
    public void Dispose()
    {
        _taps?.Dispose();
        _taps = null;
    }

    float Trigger(int which, float raw)
    {
        if (raw < -0.5f) _triggerSeenAtRest[which] = true;
        return _triggerSeenAtRest[which] ? (raw + 1f) * 0.5f : 0f;
    }

    static Key[] BuildReverse(KeyboardKey[] keys)
    {
        var map = new Key[512];
        for (int k = 1; k < keys.Length; k++)
            if (keys[k] != KeyboardKey.Null && (uint)keys[k] < (uint)map.Length) map[(int)keys[k]] = (Key)k;
        return map;
    }

    static KeyboardKey[] BuildKeys()
    {
        var k = new KeyboardKey[(int)Key.Count];
        for (int i = 0; i < 26; i++) k[(int)Key.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) k[(int)Key.Alpha0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) k[(int)Key.F1 + i] = KeyboardKey.F1 + i;
        k[(int)Key.Space] = KeyboardKey.Space; k[(int)Key.Enter] = KeyboardKey.Enter; k[(int)Key.Escape] = KeyboardKey.Escape;
        k[(int)Key.Backspace] = KeyboardKey.Backspace; k[(int)Key.Tab] = KeyboardKey.Tab; k[(int)Key.Delete] = KeyboardKey.Delete;
        k[(int)Key.Insert] = KeyboardKey.Insert; k[(int)Key.Home] = KeyboardKey.Home; k[(int)Key.End] = KeyboardKey.End;
        k[(int)Key.PageUp] = KeyboardKey.PageUp; k[(int)Key.PageDown] = KeyboardKey.PageDown;
        k[(int)Key.Up] = KeyboardKey.Up; k[(int)Key.Down] = KeyboardKey.Down; k[(int)Key.Left] = KeyboardKey.Left; k[(int)Key.Right] = KeyboardKey.Right;
        k[(int)Key.LeftShift] = KeyboardKey.LeftShift; k[(int)Key.RightShift] = KeyboardKey.RightShift;
        k[(int)Key.LeftControl] = KeyboardKey.LeftControl; k[(int)Key.RightControl] = KeyboardKey.RightControl;
        k[(int)Key.LeftAlt] = KeyboardKey.LeftAlt; k[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        k[(int)Key.Minus] = KeyboardKey.Minus; k[(int)Key.Equals] = KeyboardKey.Equal; k[(int)Key.Comma] = KeyboardKey.Comma;
        k[(int)Key.Period] = KeyboardKey.Period; k[(int)Key.Slash] = KeyboardKey.Slash; k[(int)Key.Semicolon] = KeyboardKey.Semicolon;
        k[(int)Key.Apostrophe] = KeyboardKey.Apostrophe; k[(int)Key.LeftBracket] = KeyboardKey.LeftBracket;
        k[(int)Key.RightBracket] = KeyboardKey.RightBracket; k[(int)Key.Backslash] = KeyboardKey.Backslash; k[(int)Key.Backquote] = KeyboardKey.Grave;
        k[(int)Key.KeypadEnter] = KeyboardKey.KpEnter;
        return k;
    }
}
