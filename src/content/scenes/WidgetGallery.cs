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
        var canvas = UiStyle.Canvas("Widget Gallery", 10, parent);
        var root = canvas.Transform;
        UiStyle.Fill(root, "Dim", UiStyle.Background.WithAlpha(0.55f)).RaycastTarget = false;

        var panel = UiStyle.Panel(root, "Panel", Vector2.Zero, new Vector2(1800f, 980f));
        var p = panel.Transform;
        ScreenAnimations.AddInOut(panel.GameObject, SlideFrom.Bottom);
        var title = UiStyle.Label(p, "Title", "WIDGET GALLERY", new Vector2(0f, -28f), new Vector2(1200f, 90f), 64, true, Anchor.Top);
        title.OutlineColor = UiStyle.Edge;
        title.OutlineWidth = 4f;
        title.Color = UiStyle.Accent;

        // Left column: the type scale.
        int[] sizes = { 16, 24, 32, 48, 64, 96 };
        float y = -140f;
        foreach (int s in sizes)
        {
            UiStyle.Label(p, $"Label {s}", $"Wreckfield {s}", new Vector2(60f, y), new Vector2(620f, s * 1.3f), s, s >= 48, Anchor.TopLeft, TextAnchor.MiddleLeft);
            y -= s * 1.3f + 14f;
        }
        UiStyle.Label(p, "Wrapped", "Long text wraps at spaces to fit its box, and “quotes”, accents (é, ü, ß) and 1 234 € draw too.",
            new Vector2(60f, y - 10f), new Vector2(620f, 110f), 26, false, Anchor.TopLeft, TextAnchor.UpperLeft, UiStyle.TextDim).Wrap = true;

        // Middle column: buttons, toggle, slider.
        UiStyle.Button(p, "Play", "PLAY", new Vector2(40f, 300f), new Vector2(440f, 120f), ButtonStyle.Primary, fontSize: 52, icon: IconShape.Play);
        UiStyle.Button(p, "Garage", "GARAGE", new Vector2(-75f, 160f), new Vector2(210f, 96f), ButtonStyle.Secondary, fontSize: 32);
        UiStyle.Button(p, "Quit", "QUIT", new Vector2(155f, 160f), new Vector2(210f, 96f), ButtonStyle.Danger, fontSize: 32);
        var locked = UiStyle.Button(p, "Locked", "LOCKED", new Vector2(40f, 40f), new Vector2(440f, 96f), ButtonStyle.Success, fontSize: 34, icon: IconShape.Lock);
        locked.Interactable = false;
        UiStyle.Label(p, "Volume Label", "VOLUME", new Vector2(40f, -62f), new Vector2(440f, 40f), 24, true, align: TextAnchor.MiddleLeft, color: UiStyle.TextDim);
        UiStyle.Slider(p, "Volume", new Vector2(40f, -110f), new Vector2(440f, 44f), 0.7f);
        BuildToggle(p, new Vector2(-80f, -200f));
        var icons = new[] { IconShape.Star, IconShape.Coin, IconShape.Bolt, IconShape.Gear, IconShape.Home, IconShape.Check, IconShape.Cross };
        for (int i = 0; i < icons.Length; i++)
        {
            var go = new GameObject($"Icon {icons[i]}", p);
            RectTransform.Of(go).Place(Anchor.Center, new Vector2(-155f + i * 65f, -300f), new Vector2(52f, 52f));
            var img = go.AddComponent<Image>();
            img.Sprite = Sprite.Icon(icons[i], 96);
            img.Color = i % 2 == 0 ? UiStyle.Accent : UiStyle.TextColor;
            img.RaycastTarget = false;
        }

        // Right column: progress bar, booster, speedometer with needle, list.
        UiStyle.Label(p, "Progress Label", "PROGRESS", new Vector2(-60f, -140f), new Vector2(520f, 36f), 24, true, Anchor.TopRight, TextAnchor.MiddleLeft, UiStyle.TextDim);
        UiStyle.Bar(p, "Progress", new Vector2(-60f, -185f), new Vector2(520f, 36f), 0.65f, UiStyle.Accent, Anchor.TopRight);
        UiStyle.Label(p, "Booster Label", "BOOSTER", new Vector2(-60f, -245f), new Vector2(520f, 36f), 24, true, Anchor.TopRight, TextAnchor.MiddleLeft, UiStyle.TextDim);
        UiStyle.Bar(p, "Booster", new Vector2(-60f, -290f), new Vector2(520f, 36f), 0.35f, UiStyle.Cool, Anchor.TopRight);
        BuildGauge(p, new Vector2(-340f, -350f));
        BuildRadialPanel(p, new Vector2(-60f, -350f));

        var list = UiStyle.ScrollList(p, "List", new Vector2(-60f, 40f), new Vector2(520f, 330f), Anchor.BottomRight);
        for (int i = 1; i <= 20; i++)
        {
            var row = UiStyle.AddRow(list, $"Row {i}", 56f);
            var bg = row.GameObject.AddComponent<Image>();
            bg.Color = i % 2 == 0 ? UiStyle.PanelLight : UiStyle.PanelColor;
            bg.CornerRadius = 12f;
            UiStyle.Label(row.Transform, "Name", $"Theme {i}", new Vector2(20f, 0f), new Vector2(300f, 56f), 26, true, Anchor.Left, TextAnchor.MiddleLeft);
            UiStyle.Label(row.Transform, "Score", $"{i * 1250:N0}", new Vector2(-20f, 0f), new Vector2(200f, 56f), 26, false, Anchor.Right, TextAnchor.MiddleRight, UiStyle.Accent);
        }
        return canvas.GameObject;
    }

    static void BuildToggle(Transform parent, Vector2 at)
    {
        var go = new GameObject("Sound", parent);
        RectTransform.Of(go).Place(Anchor.Center, at, new Vector2(96f, 52f));
        var track = go.AddComponent<Image>();
        track.Color = UiStyle.Edge;
        track.CornerRadius = 26f;
        var knobGo = new GameObject("Knob", go.Transform);
        RectTransform.Of(knobGo).Place(Anchor.Right, new Vector2(-6f, 0f), new Vector2(40f, 40f));
        var knob = knobGo.AddComponent<Image>();
        knob.Color = UiStyle.Success;
        knob.CornerRadius = 20f;
        knob.RaycastTarget = false;
        var toggle = go.AddComponent<Toggle>();
        toggle.Graphic = knob;
        toggle.IsOn = true;
        UiStyle.Label(parent, "Sound Label", "SOUND", at + new Vector2(150f, 0f), new Vector2(160f, 40f), 24, true, align: TextAnchor.MiddleLeft, color: UiStyle.TextDim);
    }

    static void BuildGauge(Transform parent, Vector2 at)
    {
        var dial = UiStyle.Panel(parent, "Speedometer", at, new Vector2(200f, 200f), Anchor.TopRight, UiStyle.Edge, 100f);
        var ring = new GameObject("Ring", dial.Transform);
        RectTransform.Of(ring).Stretch(10f, 10f, 10f, 10f);
        var ringImg = ring.AddComponent<Image>();
        ringImg.Sprite = Sprite.Ring("gauge-ring", 256, 0.16f);
        ringImg.Type = ImageType.Filled;
        ringImg.FillMethod = FillMethod.Radial360;
        ringImg.FillOrigin = 0;
        ringImg.FillAmount = 0.62f;
        ringImg.Color = UiStyle.Accent;
        ringImg.RaycastTarget = false;
        var needle = new GameObject("Needle", dial.Transform);
        var nrt = RectTransform.Of(needle);
        nrt.Place(Anchor.Center, Vector2.Zero, new Vector2(10f, 78f));
        nrt.Pivot = new Vector2(0.5f, 0.08f);
        var needleImg = needle.AddComponent<Image>();
        needleImg.Color = UiStyle.Danger;
        needleImg.CornerRadius = 5f;
        needleImg.RaycastTarget = false;
        needle.Transform.LocalEulerAngles = new Vector3(0f, 0f, -40f);
        var sweep = needle.AddComponent<Animator>();
        sweep.AddState("Sweep", AnimationClip.Create("Sweep", 3f).Loop().WithEase(Ease.InOutCubic)
            .Curve(Property.RotationZ, (0f, 110f), (1.5f, -110f), (3f, 110f)));
        var hub = UiStyle.Panel(dial.Transform, "Hub", Vector2.Zero, new Vector2(28f, 28f), Anchor.Center, UiStyle.TextColor, 14f);
        hub.RaycastTarget = false;
        UiStyle.Label(dial.Transform, "Speed", "128", new Vector2(0f, -55f), new Vector2(120f, 40f), 30, true);
    }

    static void BuildRadialPanel(Transform parent, Vector2 at)
    {
        var bg = UiStyle.Panel(parent, "Reward", at, new Vector2(200f, 200f), Anchor.TopRight, UiStyle.PanelLight, 30f);
        var fill = UiStyle.Fill(bg.Transform, "Sweep", UiStyle.Success.WithAlpha(0.85f), 14f, 22f);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = 2;
        fill.FillAmount = 0.4f;
        fill.RaycastTarget = false;
        UiStyle.Label(bg.Transform, "Percent", "40%", Vector2.Zero, new Vector2(180f, 60f), 44, true);
    }
}
