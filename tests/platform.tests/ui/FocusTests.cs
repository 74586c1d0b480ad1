using System.Numerics;
using Wreckfield.Platform.Input;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.UI;

namespace Wreckfield.Platform.Tests.UI;

/// <summary>
/// Keyboard and controller focus over a small board of buttons (reference layout, y up):
/// <code>
///   A   B   C        top row
///       D            below B
///   E (wide, bottom)
/// </code>
/// </summary>
[Collection("engine")]
public sealed class FocusTests
{
    sealed class Board : IDisposable
    {
        public readonly UiTestScene Scene;
        public readonly UIFocus Focus;
        public readonly Dictionary<string, Button> Buttons = new();
        public readonly List<string> Clicks = new();
        public FocusScope Scope = null!;
        public Transform Root = null!;

        public Board(Action<Board>? change = null)
        {
            Scene = new UiTestScene(() =>
            {
                Root = UiTestScene.Canvas();
                Scope = FocusScope.On(Root.GameObject);
                Add("A", -400f, 200f); Add("B", 0f, 200f); Add("C", 400f, 200f);
                Add("D", 0f, 0f);
                Add("E", 0f, -300f, 1200f);
                Scope.FirstFocus = [Buttons["B"]];
                change?.Invoke(this);
            });
            Focus = Scene.Host.Focus;
            Scene.Step(2);
        }

        public Button Add(string name, float x, float y, float w = 200f, Transform? parent = null)
        {
            var image = UiTestScene.Box(parent ?? Root, name, x, y, w, 100f);
            var b = image.GameObject.AddComponent<Button>();
            b.OnClick.AddListener(() => Clicks.Add(name));
            Buttons[name] = b;
            return b;
        }

        public void Tap(Key key)
        {
            Scene.Input.TapKey(key);
            Scene.Step(2);
        }

        public void Tap(GamepadButton button)
        {
            Scene.Input.SetGamepadButton(button, true);
            Scene.Input.SetGamepadButton(button, false);
            Scene.Step(2);
        }

        public string? Focused => Focus.Focused?.GameObject.Name;

        public void Dispose() => Scene.Dispose();
    }

    public static TheoryData<Key[], string> Routes => new()
    {
        // The first key only shows the focus; the ones after it move it.
        { [Key.Right], "B" },
        { [Key.Right, Key.Right], "C" },
        { [Key.Right, Key.Left, Key.Left], "A" },
        { [Key.Down, Key.Down], "D" },
        { [Key.Down, Key.Down, Key.Down], "E" },
        { [Key.Down, Key.Down, Key.Down, Key.Down], "E" },   // nothing further down: it stays
        { [Key.Down, Key.Up], "B" },
        { [Key.Tab, Key.Tab, Key.Tab], "D" },                // reading order from B: C, then D on the next row
        { [Key.Tab, Key.Tab, Key.Tab, Key.Tab, Key.Tab], "A" }, // E then wrap round to A
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void Direction_keys_and_Tab_move_to_the_nearest_widget_that_way(Key[] keys, string expected)
    {
        using var board = new Board();
        Assert.Equal("B", board.Focused);
        Assert.Null(board.Focus.Shown);
        foreach (var k in keys) board.Tap(k);
        Assert.Equal(expected, board.Focused);
        Assert.NotNull(board.Focus.Shown);
        board.Tap(Key.Enter);
        Assert.Equal([expected], board.Clicks);
    }

    [Fact]
    public void Shift_Tab_goes_back_in_reading_order()
    {
        using var board = new Board();
        board.Scene.Input.SetKey(Key.LeftShift, true);
        board.Tap(Key.Tab);
        board.Tap(Key.Tab);
        Assert.Equal("A", board.Focused);
        board.Tap(Key.Tab);
        Assert.Equal("E", board.Focused); // wraps to the last
    }

    [Fact]
    public void Widgets_that_are_switched_off_or_covered_are_skipped_and_a_lost_focus_moves_to_the_nearest()
    {
        using var board = new Board(b => b.Buttons["C"].Interactable = false);
        board.Tap(Key.Right);
        board.Tap(Key.Right);
        Assert.Equal("B", board.Focused); // C cannot be used, and nothing else lies to the right

        // A pop-up covering the board's top row: the focus leaves B for the pop-up's own button.
        var popup = UiTestScene.Box(UiTestScene.Canvas("Popup", 3), "Shade", 0f, 200f, 1920f, 300f);
        popup.GameObject.AddComponent<Button>(); // a shade that closes the pop-up when pressed
        board.Scene.Step(2);
        Assert.Equal("Shade", board.Focused);
        board.Tap(Key.Down);
        Assert.Equal("D", board.Focused); // D is below the shade and still uncovered
        board.Tap(Key.Up);
        Assert.Equal("Shade", board.Focused);
        popup.GameObject.SetActive(false);
        board.Scene.Step(2);
        Assert.Equal("B", board.Focused); // nearest to where the focus was
    }

    [Fact]
    public void The_focus_follows_a_spotlight_and_Enter_presses_through_the_hit_test()
    {
        using var board = new Board();
        // A spotlight: a backdrop over everything, with the spotlit button lifted above it on a higher canvas.
        var backdrop = UiTestScene.Box(UiTestScene.Canvas("Spotlight", 5), "Backdrop", 0f, 0f, 1920f, 1080f);
        var lifted = UiTestScene.Canvas("Lifted", 6);
        board.Add("Spot", 0f, -300f, 300f, lifted);
        board.Scene.Step(2);
        Assert.Equal("Spot", board.Focused);
        board.Tap(Key.Up); // shows the focus
        board.Tap(Key.Up); // nothing else can be reached
        Assert.Equal("Spot", board.Focused);
        board.Tap(Key.Space);
        Assert.Equal(["Spot"], board.Clicks);

        // A press aimed at a covered button reaches the cover, which takes no press.
        Assert.False(board.Scene.Ui.PressAt(board.Scene.Screen(0f, 200f)));
        Assert.Equal(["Spot"], board.Clicks);
        _ = backdrop;
    }

    [Fact]
    public void Escape_and_B_press_the_scope_back_button_or_run_its_back_action()
    {
        int backs = 0;
        using var board = new Board(b => b.Scope.BackButton = b.Buttons["A"]);
        board.Tap(Key.Escape);
        Assert.Equal(["A"], board.Clicks);
        board.Tap(GamepadButton.B);
        Assert.Equal(["A", "A"], board.Clicks);

        board.Buttons["A"].Interactable = false; // a back button that cannot be used does nothing
        board.Tap(Key.Escape);
        Assert.Equal(2, board.Clicks.Count);

        board.Scope.BackButton = null;
        board.Scope.Back = () => backs++;
        board.Tap(Key.Escape);
        Assert.Equal(1, backs);
    }

    [Fact]
    public void A_scope_without_navigation_leaves_the_keys_to_the_game_but_still_goes_back()
    {
        int backs = 0;
        using var board = new Board(b => { b.Scope.Navigation = false; b.Scope.Back = () => backs++; });
        board.Tap(Key.Right);
        board.Tap(Key.Space);
        board.Tap(Key.Enter);
        Assert.Empty(board.Clicks);
        Assert.Null(board.Focus.Shown);
        board.Tap(Key.Escape);
        Assert.Equal(1, backs);
    }

    [Fact]
    public void The_controller_moves_with_the_pad_and_a_held_stick_repeats_and_the_mouse_hides_the_focus()
    {
        using var board = new Board(b => { b.Add("F", 800f, 200f); b.Scope.FirstFocus = [b.Buttons["A"]]; });
        board.Scene.Input.SetGamepadConnected(true);
        board.Tap(GamepadButton.DPadRight); // shows
        board.Tap(GamepadButton.DPadRight);
        Assert.Equal("B", board.Focused);

        // Held right: one step at once, then none until the repeat delay, then one per interval.
        board.Scene.Input.SetGamepadAxis(GamepadAxis.LeftX, 0.9f);
        board.Scene.Step(1);
        Assert.Equal("C", board.Focused);
        board.Scene.Step((int)(UIFocus.RepeatDelay * 60f) - 3);
        Assert.Equal("C", board.Focused);
        board.Scene.Step(4);
        Assert.Equal("F", board.Focused);
        board.Scene.Input.SetGamepadAxis(GamepadAxis.LeftX, 0f);
        board.Scene.Step(1);

        board.Tap(GamepadButton.A);
        Assert.Equal(["F"], board.Clicks);
        Assert.NotNull(board.Focus.Shown);
        board.Scene.Input.PointerMove(new Vector2(100f, 100f));
        board.Scene.Step(1);
        Assert.Null(board.Focus.Shown);
    }

    [Fact]
    public void A_page_closed_over_the_board_gives_the_focus_back_to_the_widget_that_opened_it()
    {
        using var board = new Board(b => b.Scope.FirstFocus = [b.Buttons["A"]]);
        board.Tap(Key.Right); // shows A
        board.Tap(Key.Right);
        board.Tap(Key.Right);
        Assert.Equal("C", board.Focused);
        var popup = UiTestScene.Box(UiTestScene.Canvas("Popup", 3), "Popup", 0f, 0f, 1920f, 1080f);
        FocusScope.On(popup.GameObject).FirstFocus = [board.Add("P1", 0f, 200f, 200f, popup.Transform)];
        board.Scene.Step(2);
        Assert.Equal("P1", board.Focused);
        popup.GameObject.SetActive(false);
        board.Scene.Step(2);
        Assert.Equal("C", board.Focused);   // not the board's first widget

        // A remembered widget that can no longer be used gives way to the first one.
        board.Tap(Key.Left);
        Assert.Equal("B", board.Focused);
        popup.GameObject.SetActive(true);
        board.Scene.Step(2);
        board.Buttons["B"].Interactable = false;
        popup.GameObject.SetActive(false);
        board.Scene.Step(2);
        Assert.Equal("A", board.Focused);
    }

    [Fact]
    public void A_direction_held_while_the_screen_changes_waits_to_be_let_go()
    {
        using var board = new Board();
        board.Tap(Key.Down); // shows the focus
        var popup = UiTestScene.Box(UiTestScene.Canvas("Popup", 3), "Popup", 0f, 0f, 1920f, 1080f);
        var scope = FocusScope.On(popup.GameObject);
        var first = board.Add("P1", 0f, 200f, 200f, popup.Transform);
        board.Add("P2", 0f, -200f, 200f, popup.Transform);
        scope.FirstFocus = [first];
        board.Scene.Input.SetKey(Key.Down, true);
        board.Scene.Step(60); // held for a second over the change, repeats included
        Assert.Equal("P1", board.Focused);
        board.Scene.Input.SetKey(Key.Down, false);
        board.Tap(Key.Down);
        Assert.Equal("P2", board.Focused);
    }

    [Fact]
    public void Left_and_right_move_a_focused_slider()
    {
        using var board = new Board(b =>
        {
            var rail = UiTestScene.Box(b.Root, "Volume", 0f, -450f, 600f, 60f);
            var slider = rail.GameObject.AddComponent<Slider>();
            slider.Value = 0.5f;
            b.Scope.FirstFocus = [slider];
        });
        var volume = (Slider)board.Focus.Focused!;
        board.Tap(Key.Right); // shows
        board.Tap(Key.Right);
        board.Tap(Key.Right);
        Assert.Equal(0.6f, volume.Value, 3);
        board.Tap(Key.Left);
        Assert.Equal(0.55f, volume.Value, 3);
        board.Tap(Key.Up);
        Assert.Equal("E", board.Focused);
    }

    [Fact]
    public void Stepping_along_a_scrolling_strip_brings_each_widget_into_view()
    {
        ScrollRect strip = null!;
        using var board = new Board(b =>
        {
            // Six cards 300 wide in a view 1000 wide: three show at a time.
            var band = UiTestScene.Box(b.Root, "Strip", 0f, -450f, 1000f, 150f);
            var viewport = new GameObject("Viewport", band.Transform);
            RectTransform.Of(viewport).Stretch();
            viewport.AddComponent<RectMask>();
            var content = new GameObject("Content", viewport.Transform);
            var rect = RectTransform.Of(content);
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = new Vector2(0f, 1f);
            rect.Pivot = new Vector2(0f, 0.5f);
            rect.SizeDelta = new Vector2(6 * 320f + 20f, 0f);
            for (int i = 0; i < 6; i++)
            {
                var card = b.Add("Card" + i, 0f, 0f, 300f, content.Transform);
                RectTransform.Of(card.GameObject).Place(Anchor.Left, new Vector2(20f + i * 320f, 0f), new Vector2(300f, 130f));
            }
            strip = band.GameObject.AddComponent<ScrollRect>();
            strip.Viewport = RectTransform.Of(viewport);
            strip.Content = rect;
            strip.Horizontal = true;
            strip.Vertical = false;
            strip.MovementType = ScrollMovement.Clamped;
            b.Scope.FirstFocus = [b.Buttons["Card0"]];
        });
        Assert.False(board.Focus.IsReachable(board.Buttons["Card5"])); // clipped away at the start
        board.Tap(Key.Right); // shows
        for (int i = 1; i <= 5; i++)
        {
            board.Tap(Key.Right);
            Assert.Equal("Card" + i, board.Focused);
            Assert.True(board.Focus.IsReachable(board.Buttons["Card" + i]), $"card {i} was not scrolled into view");
        }
        Assert.Equal(1f, strip.NormalizedPosition.X, 2);
        board.Tap(Key.Enter);
        Assert.Equal(["Card5"], board.Clicks);
        board.Tap(Key.Up);
        Assert.Equal("E", board.Focused);
    }
}
