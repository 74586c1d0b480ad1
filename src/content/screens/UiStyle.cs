using System.Numerics;
using Wreckfield.Platform;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.UI;

namespace Wreckfield.Content.Screens;

/// <summary>
/// The game's look in one place: palette, corner radii and factories for canvases, panels, labels, buttons, bars,
/// sliders and scroll lists, so every screen is built from the same parts. Positions are reference pixels (y up).
/// </summary>
public static class UiStyle
{
    /// <summary>Deep night blue behind menus.</summary>
    public static readonly Color Background = Color.Hex("#10152A");
    /// <summary>Panel body.</summary>
    public static readonly Color PanelColor = Color.Hex("#1C2442");
    /// <summary>Raised rows and tracks inside panels.</summary>
    public static readonly Color PanelLight = Color.Hex("#2A3560");
    /// <summary>Dark edge around panels.</summary>
    public static readonly Color Edge = Color.Hex("#0A0E1E");
    /// <summary>The game's amber: primary buttons, fills, highlights.</summary>
    public static readonly Color Accent = Color.Hex("#FFB21E");
    /// <summary>Sky blue for secondary actions and the booster.</summary>
    public static readonly Color Cool = Color.Hex("#3FA7FF");
    /// <summary>Red for danger and wrecks.</summary>
    public static readonly Color Danger = Color.Hex("#FF4F61");
    /// <summary>Green for rewards and confirmations.</summary>
    public static readonly Color Success = Color.Hex("#39D98A");
    /// <summary>Main text.</summary>
    public static readonly Color TextColor = Color.Hex("#F5F7FF");
    /// <summary>Secondary text.</summary>
    public static readonly Color TextDim = Color.Hex("#A3AED0");

    /// <summary>Corner radius of panels.</summary>
    public const float Radius = 22f;
    /// <summary>Corner radius of buttons.</summary>
    public const float ButtonRadius = 18f;
    /// <summary>Height of a button's darker lip below its face.</summary>
    public const float Lip = 7f;

    /// <summary>A root canvas (1920×1080 reference) drawn at a sort order.</summary>
    public static Canvas Canvas(string name, int sortOrder = 0, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        RectTransform.Of(go);
        var c = go.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>A rounded panel with a dark edge.</summary>
    public static Image Panel(Transform parent, string name, Vector2 position, Vector2 size, Anchor anchor = Anchor.Center, Color? color = null, float radius = Radius)
    {
        var go = new GameObject(name, parent);
        RectTransform.Of(go).Place(anchor, position, size);
        var img = go.AddComponent<Image>();
        img.Color = color ?? PanelColor;
        img.CornerRadius = radius;
        img.OutlineWidth = 3f;
        img.OutlineColor = Edge;
        return img;
    }

    /// <summary>A panel filling its parent, inset by a margin.</summary>
    public static Image Fill(Transform parent, string name, Color color, float margin = 0f, float radius = 0f)
    {
        var go = new GameObject(name, parent);
        RectTransform.Of(go).Stretch(margin, margin, margin, margin);
        var img = go.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = radius;
        return img;
    }

    /// <summary>A label; bold text gets a soft drop shadow so it reads over the 3D scene.</summary>
    public static Text Label(Transform parent, string name, string text, Vector2 position, Vector2 size, int fontSize = 32,
        bool bold = false, Anchor anchor = Anchor.Center, TextAnchor align = TextAnchor.MiddleCenter, Color? color = null)
    {
        var go = new GameObject(name, parent);
        RectTransform.Of(go).Place(anchor, position, size);
        var t = go.AddComponent<Text>();
        t.Value = text;
        t.FontSize = fontSize;
        t.Bold = bold;
        t.Alignment = align;
        t.Color = color ?? TextColor;
        if (bold) { t.ShadowColor = new Color(0f, 0f, 0.05f, 0.45f); t.ShadowOffset = new Vector2(0f, -Math.Max(2f, fontSize / 16f)); }
        return t;
    }

    /// <summary>A chunky button: a coloured face over a darker lip, a bold caption, hover and press feedback.</summary>
    public static Button Button(Transform parent, string name, string label, Vector2 position, Vector2 size,
        ButtonStyle style = ButtonStyle.Primary, Anchor anchor = Anchor.Center, int fontSize = 40, IconShape? icon = null)
    {
        var (face, text) = style switch
        {
            ButtonStyle.Secondary => (Cool, TextColor),
            ButtonStyle.Danger => (Danger, TextColor),
            ButtonStyle.Success => (Success, Color.Hex("#0C2B1C")),
            _ => (Accent, Color.Hex("#3A2200")),
        };
        var go = new GameObject(name, parent);
        RectTransform.Of(go).Place(anchor, position, size);
        var lip = go.AddComponent<Image>();
        lip.Color = Color.Lerp(face, Color.Black, 0.38f);
        lip.CornerRadius = ButtonRadius;

        var faceGo = new GameObject("Face", go.Transform);
        RectTransform.Of(faceGo).Stretch(0f, Lip, 0f, 0f);
        var faceImg = faceGo.AddComponent<Image>();
        faceImg.Color = face;
        faceImg.CornerRadius = ButtonRadius;
        faceImg.RaycastTarget = false;

        var shine = new GameObject("Shine", faceGo.Transform);
        RectTransform.Of(shine).SetAnchors(new Vector2(0f, 0.5f), Vector2.One, new Vector2(-12f, -6f)).AnchoredPosition = new Vector2(0f, -3f);
        var shineImg = shine.AddComponent<Image>();
        shineImg.Color = Color.White.WithAlpha(0.16f);
        shineImg.CornerRadius = ButtonRadius - 4f;
        shineImg.RaycastTarget = false;

        float textLeft = 0f;
        if (icon is { } shape)
        {
            float s = Math.Min(size.Y - Lip - 24f, 64f);
            var iconGo = new GameObject("Icon", faceGo.Transform);
            RectTransform.Of(iconGo).Place(Anchor.Left, new Vector2(24f, 0f), new Vector2(s, s));
            var iconImg = iconGo.AddComponent<Image>();
            iconImg.Sprite = Sprite.Icon(shape, 96);
            iconImg.Color = text;
            iconImg.RaycastTarget = false;
            textLeft = s + 16f;
        }
        var caption = Label(faceGo.Transform, "Label", label, Vector2.Zero, Vector2.Zero, fontSize, true, color: text);
        caption.RectTransform.Stretch(textLeft, 0f, 0f, 0f);
        caption.ShadowColor = Color.Clear;
        caption.AutoSize = true;

        var button = go.AddComponent<Button>();
        button.TargetGraphic = faceImg;
        return button;
    }

    /// <summary>A rounded bar with a fill that grows from the left (progress, booster, upgrade tracks).</summary>
    public static Image Bar(Transform parent, string name, Vector2 position, Vector2 size, float amount, Color fill, Anchor anchor = Anchor.Center)
    {
        var track = Panel(parent, name, position, size, anchor, Edge, size.Y * 0.5f);
        track.OutlineWidth = 0f;
        var f = Fill(track.Transform, "Fill", fill, 5f, size.Y * 0.5f - 5f);
        f.Type = ImageType.Filled;
        f.FillMethod = FillMethod.Horizontal;
        f.FillAmount = amount;
        f.RaycastTarget = false;
        return f;
    }

    /// <summary>A horizontal slider: rounded track, amber fill, round knob.</summary>
    public static Slider Slider(Transform parent, string name, Vector2 position, Vector2 size, float value = 0.5f, Anchor anchor = Anchor.Center)
    {
        var go = new GameObject(name, parent);
        RectTransform.Of(go).Place(anchor, position, size);
        var hit = go.AddComponent<Image>();
        hit.Color = Color.Clear; // the whole height catches the pointer, not just the thin track

        var track = Fill(go.Transform, "Track", Edge, 0f, 0f);
        track.RectTransform.SetAnchors(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0f, 18f));
        track.CornerRadius = 9f;
        track.RaycastTarget = false;
        var area = new GameObject("Fill Area", track.Transform);
        RectTransform.Of(area).Stretch();
        var fill = Fill(area.Transform, "Fill", Accent, 0f, 9f);
        fill.RaycastTarget = false;
        var handleArea = new GameObject("Handle Area", go.Transform);
        RectTransform.Of(handleArea).Stretch();
        var handle = new GameObject("Handle", handleArea.Transform);
        RectTransform.Of(handle).SizeDelta = new Vector2(size.Y, 0f);
        var knob = handle.AddComponent<Image>();
        knob.Color = TextColor;
        knob.CornerRadius = size.Y * 0.5f;
        knob.OutlineWidth = 4f;
        knob.OutlineColor = Accent;
        knob.RaycastTarget = false;

        var slider = go.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = RectTransform.Of(handle);
        slider.TargetGraphic = knob;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A vertical scroll list clipped to its panel; add rows under the returned content (it grows with <see cref="AddRow"/>).</summary>
    public static ScrollRect ScrollList(Transform parent, string name, Vector2 position, Vector2 size, Anchor anchor = Anchor.Center)
    {
        var panel = Panel(parent, name, position, size, anchor, Edge.WithAlpha(0.6f), 16f);
        panel.OutlineWidth = 0f;
        var viewport = new GameObject("Viewport", panel.Transform);
        RectTransform.Of(viewport).Stretch(10f, 10f, 10f, 10f);
        viewport.AddComponent<RectMask>();
        var content = new GameObject("Content", viewport.Transform);
        var crt = RectTransform.Of(content);
        crt.AnchorMin = new Vector2(0f, 1f);
        crt.AnchorMax = Vector2.One;
        crt.Pivot = new Vector2(0.5f, 1f);
        crt.SizeDelta = Vector2.Zero;
        var scroll = panel.GameObject.AddComponent<ScrollRect>();
        scroll.Viewport = RectTransform.Of(viewport);
        scroll.Content = crt;
        return scroll;
    }

    /// <summary>Adds a row of a height at the bottom of a scroll list's content and returns it.</summary>
    public static RectTransform AddRow(ScrollRect list, string name, float height, float gap = 8f)
    {
        var content = list.Content!;
        float y = content.SizeDelta.Y;
        var row = new GameObject(name, content.Transform);
        var rt = RectTransform.Of(row);
        rt.AnchorMin = new Vector2(0f, 1f);
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(0.5f, 1f);
        rt.AnchoredPosition = new Vector2(0f, -y);
        rt.SizeDelta = new Vector2(0f, height);
        content.SizeDelta = new Vector2(content.SizeDelta.X, y + height + gap);
        return rt;
    }
}
