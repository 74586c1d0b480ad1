/*
 * Builds one canvas that shows sample labels, buttons, a slider, a toggle, icons, bars, gauges and
 * a scrolling list, with fixed values instead of game data. Build lays out a dimmed backdrop and
 * one 1800 by 980 panel, then fills the panel in three columns, handing the toggle and the two
 * round gauges to private helpers. The helpers return nothing and attach their objects to the
 * panel they are given. No references are kept in fields, so each call makes an independent
 * canvas, and a caller reaches the widgets through the returned object.
 */
using System.Numerics;
using Wreckfield.Content.Screens;
using Wreckfield.Platform;
using Wreckfield.Platform.Anim;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.UI;

namespace Wreckfield.Content.Scenes;

/// <summary>A canvas showing every kind of widget in the game's style, for looking at the painter and for tests.</summary>
public static class WidgetGallery
{
    /// <summary>Builds the gallery canvas (under a parent when given) and returns its object.</summary>
    public static GameObject Build(Transform? parent = null)
    {
        var canvas = ScreenKit.Canvas("Widget Gallery", 10, parent);
        var root = canvas.Transform;
        // The backdrop ignores pointer raycasts, so it dims what lies behind without catching
        // clicks. It sits beside the panel rather than inside it, so the slide animation below is
        // not applied to it.
        ScreenKit.Fill(root, "Dim", ScreenKit.Ink.WithAlpha(0.55f)).RaycastTarget = false;

        var panel = ScreenKit.Frame(root, "Panel", Anchor.Center, 0f, 0f, 1800f, 980f);
        var p = panel.Transform;
        ScreenAnimations.AddInOut(panel.GameObject, SlideFrom.Bottom);
        var title = ScreenKit.Label(p, "Title", "WIDGET GALLERY", Anchor.Top, 0f, -28f, 1200f, 90f, 64, bold: true);
        title.OutlineColor = ScreenKit.Edge;
        title.OutlineWidth = 4f;
        title.Color = ScreenKit.Accent;

        // Left column: the type scale.
        int[] sizes = { 16, 24, 32, 48, 64, 96 };
        // Offsets run downwards as negative numbers. Each label is 1.3 times its font size tall
        // with a gap of 14, so size 16 moves y from -140 to -174.8, and after size 96 it stands at
        // -588.
        float y = -140f;
        foreach (int s in sizes)
        {
            // Sizes from 48 up are bold, so both weights appear in the scale.
            ScreenKit.Label(p, $"Label {s}", $"Wreckfield {s}", Anchor.TopLeft, 60f, y, 620f, s * 1.3f, s, s >= 48, TextAnchor.MiddleLeft);
            y -= s * 1.3f + 14f;
        }
        // Placed from the final y, at -598, so adding a size to the array pushes this text down
        // too.
        ScreenKit.Label(p, "Wrapped", "Long text wraps at spaces to fit its box, and “quotes”, accents (é, ü, ß) and 1 234 € draw too.",
            Anchor.TopLeft, 60f, y - 10f, 620f, 110f, 26, false, TextAnchor.UpperLeft, ScreenKit.Muted).Wrap = true;

        // Middle column: buttons, toggle, slider.
        ScreenKit.Button(p, "Play", "PLAY", Anchor.Center, 40f, 300f, 440f, 120f, ScreenKit.Accent, size: 52, icon: IconShape.Play);
        // Two 210 wide buttons with a 20 gap add up to the 440 of the buttons above and below;
        // change the widths and x offsets together.
        ScreenKit.Button(p, "Garage", "GARAGE", Anchor.Center, -75f, 160f, 210f, 96f, ScreenKit.PanelLight, size: 32);
        ScreenKit.Button(p, "Quit", "QUIT", Anchor.Center, 155f, 160f, 210f, 96f, ScreenKit.Danger, size: 32);
        var locked = ScreenKit.Button(p, "Locked", "LOCKED", Anchor.Center, 40f, 40f, 440f, 96f, ScreenKit.Go, size: 34, icon: IconShape.Lock);
        // Switched off after building, to show the style's disabled look.
        locked.Interactable = false;
        ScreenKit.Label(p, "Volume Label", "VOLUME", Anchor.Center, 40f, -62f, 440f, 40f, 24, true, TextAnchor.MiddleLeft, ScreenKit.Muted);
        ScreenKit.Slider(p, "Volume", Anchor.Center, 40f, -110f, 440f, 44f, 0.7f);
        BuildToggle(p, new Vector2(-80f, -200f));
        var icons = new[] { IconShape.Star, IconShape.Coin, IconShape.Bolt, IconShape.Gear, IconShape.Home, IconShape.Check, IconShape.Cross };
        for (int i = 0; i < icons.Length; i++)
        {
            var go = new GameObject($"Icon {icons[i]}", p);
            // Seven icons 65 apart run from x -155 to 235, centred on 40 like the rest of the
            // column. Another icon would extend the row to the right only.
            RectTransform.Of(go).Place(Anchor.Center, new Vector2(-155f + i * 65f, -300f), new Vector2(52f, 52f));
            var img = go.AddComponent<Image>();
            img.Sprite = Sprite.Icon(icons[i], 96);
            img.Color = i % 2 == 0 ? ScreenKit.Accent : ScreenKit.TextColor;
            img.RaycastTarget = false;
        }

        // Right column: progress bar, booster, speedometer with needle, list.
        ScreenKit.Label(p, "Progress Label", "PROGRESS", Anchor.TopRight, -60f, -140f, 520f, 36f, 24, true, TextAnchor.MiddleLeft, ScreenKit.Muted);
        ScreenKit.FillBar(p, "Progress", Anchor.TopRight, -60f, -185f, 520f, 36f, ScreenKit.Accent, 0.65f);
        ScreenKit.Label(p, "Booster Label", "BOOSTER", Anchor.TopRight, -60f, -245f, 520f, 36f, 24, true, TextAnchor.MiddleLeft, ScreenKit.Muted);
        ScreenKit.FillBar(p, "Booster", Anchor.TopRight, -60f, -290f, 520f, 36f, ScreenKit.Video, 0.35f);
        BuildGauge(p, new Vector2(-340f, -350f));
        BuildRadialPanel(p, new Vector2(-60f, -350f));

        var list = ScreenKit.ScrollList(p, "List", Anchor.BottomRight, -60f, 40f, 520f, 330f);
        // Twenty rows of 56 need at least 1120 units against a view of 330, so the list has
        // something to scroll.
        for (int i = 1; i <= 20; i++)
        {
            var row = ScreenKit.AddRow(list, $"Row {i}", 56f);
            var bg = row.GameObject.AddComponent<Image>();
            bg.Color = i % 2 == 0 ? ScreenKit.PanelLight : ScreenKit.Panel;
            bg.CornerRadius = 12f;
            ScreenKit.Label(row.Transform, "Name", $"Theme {i}", Anchor.Left, 20f, 0f, 300f, 56f, 26, true, TextAnchor.MiddleLeft);
            // N0 groups digits by the current culture: row 20 gives 25000 with that culture's
            // separator, so the text can differ between machines.
            ScreenKit.Label(row.Transform, "Score", $"{i * 1250:N0}", Anchor.Right, -20f, 0f, 200f, 56f, 26, false, TextAnchor.MiddleRight, ScreenKit.Accent);
        }
        return canvas.GameObject;
    }

    /// <summary>
    /// The track carries the Toggle and stays the raycast target, while the knob inside lets the
    /// pointer through to it. Corner radii are half the heights, 26 of 52 and 20 of 40, which makes
    /// a pill and a circle.
    /// </summary>
    static void BuildToggle(Transform parent, Vector2 at)
    {
        var go = new GameObject("Sound", parent);
        RectTransform.Of(go).Place(Anchor.Center, at, new Vector2(96f, 52f));
        var track = go.AddComponent<Image>();
        track.Color = ScreenKit.Edge;
        track.CornerRadius = 26f;
        var knobGo = new GameObject("Knob", go.Transform);
        // The inset of 6 equals the space above and below the knob, (52 - 40) / 2.
        RectTransform.Of(knobGo).Place(Anchor.Right, new Vector2(-6f, 0f), new Vector2(40f, 40f));
        var knob = knobGo.AddComponent<Image>();
        knob.Color = ScreenKit.Go;
        knob.CornerRadius = 20f;
        knob.RaycastTarget = false;
        var toggle = go.AddComponent<Toggle>();
        toggle.Graphic = knob;
        toggle.IsOn = true;
        ScreenKit.Label(parent, "Sound Label", "SOUND", Anchor.Center, at.X + 150f, at.Y, 160f, 40f, 24, true, TextAnchor.MiddleLeft, ScreenKit.Muted);
    }

    /// <summary>
    /// Only the needle moves: the ring's fill and the speed text are fixed samples and do not
    /// follow it.
    /// </summary>
    static void BuildGauge(Transform parent, Vector2 at)
    {
        var dial = ScreenKit.Frame(parent, "Speedometer", Anchor.TopRight, at.X, at.Y, 200f, 200f, ScreenKit.Edge, 100f);
        var ring = new GameObject("Ring", dial.Transform);
        RectTransform.Of(ring).Stretch(10f, 10f, 10f, 10f);
        var ringImg = ring.AddComponent<Image>();
        ringImg.Sprite = Sprite.Ring("gauge-ring", 256, 0.16f);
        ringImg.Type = ImageType.Filled;
        ringImg.FillMethod = FillMethod.Radial360;
        ringImg.FillOrigin = 0;
        // 0.62 of a full turn is an arc of about 223 degrees.
        ringImg.FillAmount = 0.62f;
        ringImg.Color = ScreenKit.Accent;
        ringImg.RaycastTarget = false;
        var needle = new GameObject("Needle", dial.Transform);
        var nrt = RectTransform.Of(needle);
        nrt.Place(Anchor.Center, Vector2.Zero, new Vector2(10f, 78f));
        // The needle turns about a point 8% up its length, 0.08 * 78 = 6.24 units from its foot,
        // which the hub covers.
        nrt.Pivot = new Vector2(0.5f, 0.08f);
        var needleImg = needle.AddComponent<Image>();
        needleImg.Color = ScreenKit.Danger;
        needleImg.CornerRadius = 5f;
        needleImg.RaycastTarget = false;
        needle.Transform.LocalEulerAngles = new Vector3(0f, 0f, -40f);
        var sweep = needle.AddComponent<Animator>();
        // The first and last keys are both 110 degrees, so the loop restarts without a jump; keep
        // them equal when changing the sweep.
        sweep.AddState("Sweep", AnimationClip.Create("Sweep", 3f).Loop().WithEase(Ease.InOutCubic)
            .Curve(Property.RotationZ, (0f, 110f), (1.5f, -110f), (3f, 110f)));
        var hub = ScreenKit.Frame(dial.Transform, "Hub", Anchor.Center, 0f, 0f, 28f, 28f, ScreenKit.TextColor, 14f);
        hub.RaycastTarget = false;
        ScreenKit.Label(dial.Transform, "Speed", "128", Anchor.Center, 0f, -55f, 120f, 40f, 30, true);
    }

    /// <summary>
    /// Shows a radial fill starting at the top, as origin 2 does. The 0.4 fill covers 144 degrees,
    /// and the caption is separate text, so change both together.
    /// </summary>
    static void BuildRadialPanel(Transform parent, Vector2 at)
    {
        var bg = ScreenKit.Frame(parent, "Reward", Anchor.TopRight, at.X, at.Y, 200f, 200f, ScreenKit.PanelLight, 30f);
        var fill = ScreenKit.Fill(bg.Transform, "Sweep", ScreenKit.Go.WithAlpha(0.85f), 14f, 22f);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = 2;
        fill.FillAmount = 0.4f;
        fill.RaycastTarget = false;
        ScreenKit.Label(bg.Transform, "Percent", "40%", Anchor.Center, 0f, 0f, 180f, 60f, 44, true);
    }
}
