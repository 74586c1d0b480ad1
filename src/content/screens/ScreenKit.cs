using System.Numerics;
using Wreckfield.Game.Screens;
using Wreckfield.Platform;
using Wreckfield.Platform.Anim;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.UI;

namespace Wreckfield.Content.Screens;

/// <summary>
/// Small builders for the game's screens: panels, labels, buttons, bars and badges placed on the 1920×1080
/// reference layout (y up), in the game's colours.
/// </summary>
public static class ScreenKit
{
    public static readonly Color Ink = Color.Rgb(18, 20, 28);
    public static readonly Color Panel = Color.Rgb(28, 32, 46, 235);
    public static readonly Color PanelLight = Color.Rgb(44, 50, 70, 240);
    /// <summary>The dark rim of panels, tracks and the slider's rail.</summary>
    public static readonly Color Edge = Color.Rgb(10, 14, 30);
    public static readonly Color Accent = Color.Rgb(255, 184, 46);
    public static readonly Color Go = Color.Rgb(72, 196, 92);
    public static readonly Color Danger = Color.Rgb(232, 84, 56);
    public static readonly Color Video = Color.Rgb(160, 92, 236);
    public static readonly Color Muted = Color.Rgb(120, 128, 150);
    public static readonly Color TextColor = Color.Rgb(244, 246, 252);

    /// <summary>A full-screen screen under the canvas, switched off until the game shows it, with its "In"/"Out" motion.</summary>
    public static GameObject Screen(Transform canvas, string name, SlideFrom from, bool active = false)
    {
        var go = new GameObject(name, canvas);
        RectTransform.Of(go).Stretch();
        ScreenAnimations.AddInOut(go, from);
        go.SetActive(active);
        return go;
    }

    /// <summary>Height of a button's darker lip below its face.</summary>
    public const float Lip = 7f;

    /// <summary>A root canvas (1920×1080 reference) drawn at a sort order.</summary>
    public static Canvas Canvas(string name, int sortOrder = 0, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        RectTransform.Of(go);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A rounded panel with a dark rim.</summary>
    public static Image Frame(Transform parent, string name, Anchor anchor, float x, float y, float w, float h, Color? color = null, float radius = 22f)
    {
        var image = Box(parent, name, anchor, x, y, w, h, color ?? Panel, radius);
        image.OutlineWidth = 3f;
        image.OutlineColor = Edge;
        return image;
    }

    /// <summary>A rectangle of colour placed on its parent.</summary>
    public static Image Box(Transform parent, string name, Anchor anchor, float x, float y, float w, float h, Color color, float radius = 18f)
    {
        var go = new GameObject(name, parent);
        RectTransform.Of(go).Place(anchor, x, y, w, h);
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        return image;
    }

    /// <summary>A rectangle of colour filling its parent, inset by a margin.</summary>
    public static Image Fill(Transform parent, string name, Color color, float margin = 0f, float radius = 0f)
    {
        var go = new GameObject(name, parent);
        RectTransform.Of(go).Stretch(margin, margin, margin, margin);
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        return image;
    }

    /// <summary>A text label.</summary>
    public static Text Label(Transform parent, string name, string value, Anchor anchor, float x, float y, float w, float h,
        int size = 36, bool bold = false, TextAnchor align = TextAnchor.MiddleCenter, Color? color = null)
    {
        var go = new GameObject(name, parent);
        RectTransform.Of(go).Place(anchor, x, y, w, h);
        var text = go.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Bold = bold;
        text.Alignment = align;
        text.Color = color ?? TextColor;
        text.ShadowColor = Color.Rgb(0, 0, 0, 110);
        return text;
    }

    /// <summary>
    /// A chunky button: a coloured face over a darker lip, a soft shine on its upper half and a bold caption
    /// (dark on light faces), with an icon on the left when given. The face takes the hover and press tints;
    /// the caption is the first label under the button. It clicks when pressed while it takes presses.
    /// </summary>
    public static Button Button(Transform parent, string name, string caption, Anchor anchor, float x, float y, float w, float h,
        Color color, Action? onClick = null, int size = 40, IconShape? icon = null)
    {
        float radius = Math.Min(28f, h * 0.3f);
        var lip = Box(parent, name, anchor, x, y, w, h, Color.Lerp(color, Color.Black, 0.4f), radius);
        var face = Box(lip.Transform, name + "Face", Anchor.Center, 0f, 0f, 0f, 0f, color, radius);
        face.RectTransform.Stretch(0f, Lip, 0f, 0f);
        face.OutlineWidth = 2f;
        face.OutlineColor = Color.Rgb(0, 0, 0, 70);
        face.RaycastTarget = false;
        float luminance = 0.2126f * color.R + 0.7152f * color.G + 0.0722f * color.B;
        bool light = luminance > 0.7f;
        var shine = Fill(face.Transform, name + "Shine", Color.White.WithAlpha(luminance > 0.4f ? 0.15f : 0.07f), 0f, radius - 4f);
        shine.RectTransform.SetAnchors(new Vector2(0f, 0.52f), Vector2.One, new Vector2(-14f, -8f)).AnchoredPosition = new Vector2(0f, -4f);
        shine.RaycastTarget = false;

        var ink = light ? Color.Rgb(58, 34, 0) : TextColor;
        float left = 0f;
        if (icon is { } shape)
        {
            float s = Math.Min(h - Lip - 24f, 64f);
            Icon(face.Transform, name + "Icon", shape, Anchor.Left, 24f, 0f, s, ink);
            left = s + 16f;
        }
        var label = Label(face.Transform, name + "Label", caption, Anchor.Center, left * 0.5f, 0f, w - 16f - left, h - Lip - 8f, size, bold: true, color: ink);
        label.AutoSize = true;
        if (light) label.ShadowColor = Color.Clear;

        var button = lip.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        lip.GameObject.AddComponent<C_ButtonSound>();
        if (onClick != null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>An icon picture.</summary>
    public static Image Icon(Transform parent, string name, IconShape shape, Anchor anchor, float x, float y, float size, Color color)
    {
        var image = Box(parent, name, anchor, x, y, size, size, color, 0f);
        image.Sprite = Sprite.Icon(shape);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A bar that fills from the left: a dark track and a filled image on top (returned).</summary>
    public static Image FillBar(Transform parent, string name, Anchor anchor, float x, float y, float w, float h, Color color, float fill = 0f)
    {
        var track = Box(parent, name + "Track", anchor, x, y, w, h, Color.Rgb(0, 0, 0, 140), h * 0.5f);
        var bar = Box(track.Transform, name, Anchor.Center, 0f, 0f, w - 8f, h - 8f, color, (h - 8f) * 0.5f);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = fill;
        bar.RaycastTarget = false;
        return bar;
    }

    /// <summary>A display-only slider (the game sets its value; the player cannot drag it).</summary>
    public static Slider Gauge(Transform parent, string name, Anchor anchor, float x, float y, float w, float h, Color color, float max)
    {
        var track = Box(parent, name, anchor, x, y, w, h, Color.Rgb(0, 0, 0, 140), h * 0.5f);
        var fillArea = new GameObject(name + "Fill", track.Transform);
        var fillRect = RectTransform.Of(fillArea).Stretch(4f, 4f, 4f, 4f);
        var fill = fillArea.AddComponent<Image>();
        fill.Color = color;
        fill.CornerRadius = (h - 8f) * 0.5f;
        var slider = track.GameObject.AddComponent<Slider>();
        slider.FillRect = fillRect;
        slider.MinValue = 0f;
        slider.MaxValue = max;
        slider.Interactable = false;
        slider.Value = 0f;
        return slider;
    }

    /// <summary>A horizontal slider the player drags: rounded rail, amber fill, round knob.</summary>
    public static Slider Slider(Transform parent, string name, Anchor anchor, float x, float y, float w, float h, float value = 0.5f)
    {
        var hit = Box(parent, name, anchor, x, y, w, h, Color.Clear, 0f); // the whole height catches the pointer, not just the rail
        var rail = Fill(hit.Transform, name + "Rail", Edge, 0f, 9f);
        rail.RectTransform.SetAnchors(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0f, 18f));
        rail.RaycastTarget = false;
        var area = new GameObject(name + "FillArea", rail.Transform);
        RectTransform.Of(area).Stretch();
        var fill = Fill(area.Transform, name + "Fill", Accent, 0f, 9f);
        fill.RaycastTarget = false;
        var handleArea = new GameObject(name + "HandleArea", hit.Transform);
        RectTransform.Of(handleArea).Stretch();
        var handle = new GameObject(name + "Handle", handleArea.Transform);
        RectTransform.Of(handle).SizeDelta = new Vector2(h, 0f);
        var knob = handle.AddComponent<Image>();
        knob.Color = TextColor;
        knob.CornerRadius = h * 0.5f;
        knob.OutlineWidth = 4f;
        knob.OutlineColor = Accent;
        knob.RaycastTarget = false;

        var slider = hit.GameObject.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = RectTransform.Of(handle);
        slider.TargetGraphic = knob;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A vertical scroll list clipped to its panel; rows go under its content with <see cref="AddRow"/>.</summary>
    public static ScrollRect ScrollList(Transform parent, string name, Anchor anchor, float x, float y, float w, float h)
    {
        var panel = Box(parent, name, anchor, x, y, w, h, Edge.WithAlpha(0.6f), 16f);
        var viewport = new GameObject(name + "Viewport", panel.Transform);
        RectTransform.Of(viewport).Stretch(10f, 10f, 10f, 10f);
        viewport.AddComponent<RectMask>();
        var content = new GameObject(name + "Content", viewport.Transform);
        var rect = RectTransform.Of(content);
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = Vector2.Zero;
        var scroll = panel.GameObject.AddComponent<ScrollRect>();
        scroll.Viewport = RectTransform.Of(viewport);
        scroll.Content = rect;
        return scroll;
    }

    /// <summary>Adds a row of a height below the last one in a scroll list and returns it; the content grows to hold it.</summary>
    public static RectTransform AddRow(ScrollRect list, string name, float height, float gap = 8f)
    {
        var content = list.Content!;
        float top = content.SizeDelta.Y;
        var row = new GameObject(name, content.Transform);
        var rect = RectTransform.Of(row);
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = new Vector2(0f, -top);
        rect.SizeDelta = new Vector2(0f, height);
        content.SizeDelta = new Vector2(content.SizeDelta.X, top + height + gap);
        return rect;
    }

    /// <summary>A small video badge in the corner of a button: when it shows, the button asks for a video.</summary>
    public static GameObject VideoBadge(Transform button, string name)
    {
        var badge = Box(button, name, Anchor.TopRight, 18f, 18f, 84f, 56f, Video, 16f);
        badge.RaycastTarget = false;
        var icon = Icon(badge.Transform, name + "Icon", IconShape.Play, Anchor.Center, 0f, 0f, 40f, Color.White);
        icon.RaycastTarget = false;
        badge.GameObject.SetActive(false);
        return badge.GameObject;
    }
}
