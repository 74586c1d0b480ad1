using System.Numerics;

namespace Wreckfield.Platform.Input;

/// <summary>
/// Input for game code: keys, the pointer, the gamepad and the smoothed virtual axes "Horizontal" and "Vertical".
/// Reads the state the <see cref="InputSystem"/> filled at the start of this frame.
/// </summary>
/// <remarks>
/// Keyboard axes move towards their target at <see cref="Sensitivity"/> units a second, fall back to 0 at
/// <see cref="Gravity"/>, and jump to 0 first when the direction reverses. Stick and trigger values pass a
/// <see cref="DeadZone"/> and are rescaled to use the whole range; the larger of the keyboard and the gamepad wins.
/// </remarks>
public static class Input
{
    /// <summary>Units a second a keyboard axis moves towards a held direction.</summary>
    public const float Sensitivity = 3f;

    /// <summary>Units a second a keyboard axis falls back to 0 once released.</summary>
    public const float Gravity = 3f;

    /// <summary>Stick and trigger values below this magnitude count as 0.</summary>
    public const float DeadZone = 0.19f;

    sealed class Axis(string name, Key pos1, Key pos2, Key neg1, Key neg2, GamepadAxis stick, bool triggers, bool pointer = false)
    {
        public readonly string Name = name;
        public float KeyValue;
        public float Value;
        public float Raw;

        public void Update(InputState s, float dt)
        {
            // Holding the primary pointer counts as the positive key: a mouse alone can drive, as a finger on the screen would.
            bool positive = s.IsKeyDown(pos1) || s.IsKeyDown(pos2) || (pointer && s.IsPointerButtonDown(0));
            float keys = (positive ? 1f : 0f) - (s.IsKeyDown(neg1) || s.IsKeyDown(neg2) ? 1f : 0f);
            if (s.TryGetAxisOverride(Name, out float forced) && MathF.Abs(forced) > MathF.Abs(keys)) keys = forced;

            if (keys != 0f)
            {
                if (MathF.Sign(keys) != MathF.Sign(KeyValue) && KeyValue != 0f) KeyValue = 0f; // snap on reversal
                KeyValue = Mathx.MoveTowards(KeyValue, keys, Sensitivity * dt);
            }
            else KeyValue = Mathx.MoveTowards(KeyValue, 0f, Gravity * dt);

            float pad = ApplyDeadZone(s.GetGamepadAxis(stick));
            if (triggers)
            {
                float t = ApplyDeadZone(s.GetGamepadAxis(GamepadAxis.RightTrigger)) - ApplyDeadZone(s.GetGamepadAxis(GamepadAxis.LeftTrigger));
                if (MathF.Abs(t) > MathF.Abs(pad)) pad = t;
            }
            Value = MathF.Abs(pad) > MathF.Abs(KeyValue) ? pad : KeyValue;
            Raw = MathF.Abs(pad) > MathF.Abs(keys) ? pad : keys;
        }
    }

    static readonly Axis[] Axes =
    {
        new("Horizontal", Key.D, Key.Right, Key.A, Key.Left, GamepadAxis.LeftX, false),
        new("Vertical", Key.W, Key.Up, Key.S, Key.Down, GamepadAxis.LeftY, true, pointer: true),
    };

    static readonly HashSet<string> Reported = new(StringComparer.Ordinal);
    static InputState _state = new();

    /// <summary>The state read this frame.</summary>
    public static InputState State => _state;

    /// <summary>Adopts this frame's state and advances the axes by the real frame time.</summary>
    internal static void Update(InputState state, float dt)
    {
        _state = state;
        float step = float.IsFinite(dt) ? Math.Max(0f, dt) : 0f;
        foreach (var a in Axes) a.Update(state, step);
    }

    /// <summary>Forgets the axes' motion and reads a fresh, empty state (a new engine, a test).</summary>
    public static void Reset(InputState? state = null)
    {
        _state = state ?? new InputState();
        foreach (var a in Axes) a.KeyValue = a.Value = a.Raw = 0f;
    }

    /// <summary>A smoothed virtual axis in -1..1 ("Horizontal", "Vertical"); 0 (logged once) for an unknown name.</summary>
    public static float GetAxis(string name) => Find(name)?.Value ?? 0f;

    /// <summary>A virtual axis without keyboard smoothing: -1, 0 or 1 from keys, the dead-zoned stick otherwise.</summary>
    public static float GetAxisRaw(string name) => Find(name)?.Raw ?? 0f;

    /// <summary>True while the key is held.</summary>
    public static bool GetKey(Key key) => _state.IsKeyDown(key);

    /// <summary>True in the frame the key went down.</summary>
    public static bool GetKeyDown(Key key) => _state.WasKeyPressed(key);

    /// <summary>True in the frame the key came up.</summary>
    public static bool GetKeyUp(Key key) => _state.WasKeyReleased(key);

    /// <summary>True while any of the keys is held.</summary>
    public static bool AnyHeld(params ReadOnlySpan<Key> keys)
    {
        foreach (var k in keys) if (_state.IsKeyDown(k)) return true;
        return false;
    }

    /// <summary>True in the frame any of the keys went down.</summary>
    public static bool AnyDown(params ReadOnlySpan<Key> keys)
    {
        foreach (var k in keys) if (_state.WasKeyPressed(k)) return true;
        return false;
    }

    /// <summary>True while the pointer button (0 left, 1 right, 2 middle) is held.</summary>
    public static bool GetMouseButton(int button) => _state.IsPointerButtonDown(button);

    /// <summary>True in the frame the pointer button went down.</summary>
    public static bool GetMouseButtonDown(int button) => _state.WasPointerButtonPressed(button);

    /// <summary>True in the frame the pointer button came up.</summary>
    public static bool GetMouseButtonUp(int button) => _state.WasPointerButtonReleased(button);

    /// <summary>The pointer in window pixels with the origin at the bottom-left corner and y up.</summary>
    public static Vector2 MousePosition => new(_state.PointerPosition.X, _state.ScreenHeight - _state.PointerPosition.Y);

    /// <summary>The pointer in the 1920×1080 reference layout (origin bottom-left, y up).</summary>
    public static Vector2 MouseReferencePosition => _state.ReferencePointerPosition;

    /// <summary>Wheel notches turned this frame (positive: scroll up).</summary>
    public static float MouseScrollDelta => _state.Wheel;

    /// <summary>How far the pointer moved since last frame, in window pixels, y up (as <see cref="MousePosition"/>).</summary>
    public static Vector2 MouseDelta => new(_state.PointerDelta.X, -_state.PointerDelta.Y);

    /// <summary>True while a gamepad is connected.</summary>
    public static bool GamepadConnected => _state.GamepadConnected;

    /// <summary>True while the gamepad button is held.</summary>
    public static bool GetGamepadButton(GamepadButton button) => _state.GamepadConnected && _state.IsGamepadButtonDown(button);

    /// <summary>True in the frame the gamepad button went down.</summary>
    public static bool GetGamepadButtonDown(GamepadButton button) => _state.GamepadConnected && _state.WasGamepadButtonPressed(button);

    /// <summary>True in the frame the gamepad button came up.</summary>
    public static bool GetGamepadButtonUp(GamepadButton button) => _state.GamepadConnected && _state.WasGamepadButtonReleased(button);

    /// <summary>A gamepad axis as the device reports it (no dead zone).</summary>
    public static float GetGamepadAxis(GamepadAxis axis) => _state.GetGamepadAxis(axis);

    /// <summary>
    /// A gamepad axis past the <see cref="DeadZone"/> and rescaled to the whole range (0 with no gamepad): a stick
    /// at rest reads exactly 0, so a camera it turns does not creep.
    /// </summary>
    public static float GetGamepadStick(GamepadAxis axis) => ApplyDeadZone(_state.GetGamepadAxis(axis));

    /// <summary>True while Space, Enter or the gamepad's A is held: the keys that stand for holding the screen.</summary>
    public static bool HoldKeyHeld => AnyHeld(Key.Space, Key.Enter, Key.KeypadEnter) || GetGamepadButton(GamepadButton.A);

    /// <summary>True in the frame one of the hold keys went down.</summary>
    public static bool HoldKeyDown => AnyDown(Key.Space, Key.Enter, Key.KeypadEnter) || GetGamepadButtonDown(GamepadButton.A);

    /// <summary>True in the frame the last hold key was let go.</summary>
    public static bool HoldKeyUp =>
        !HoldKeyHeld && (GetKeyUp(Key.Space) || GetKeyUp(Key.Enter) || GetKeyUp(Key.KeypadEnter) || GetGamepadButtonUp(GamepadButton.A));

    /// <summary>True in the frame Esc or the gamepad's B or Back went down: "back".</summary>
    public static bool BackDown => GetKeyDown(Key.Escape) || GetGamepadButtonDown(GamepadButton.B) || GetGamepadButtonDown(GamepadButton.Back);

    static float ApplyDeadZone(float v)
    {
        float a = MathF.Abs(v);
        return a < DeadZone ? 0f : MathF.Sign(v) * Math.Min(1f, (a - DeadZone) / (1f - DeadZone));
    }

    static Axis? Find(string name)
    {
        foreach (var a in Axes) if (a.Name == name) return a;
        lock (Reported) if (Reported.Add(name)) Log.Error($"input axis \"{name}\" is not set up: use \"Horizontal\" or \"Vertical\"");
        return null;
    }
}
