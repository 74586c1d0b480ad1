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

    /// <summary>A rectangle of colour filling its parent.</summary>
    public static Image Fill(Transform parent, string name, Color color)
    {
        var go = new GameObject(name, parent);
        RectTransform.Of(go).Stretch();
        var image = go.AddComponent<Image>();
        image.Color = color;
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

    /// <summary>A button with a centred caption; the caption is the button's first child label.</summary>
    public static Button Button(Transform parent, string name, string caption, Anchor anchor, float x, float y, float w, float h,
        Color color, Action? onClick = null, int size = 40)
    {
        var image = Box(parent, name, anchor, x, y, w, h, color, Math.Min(28f, h * 0.3f));
        image.OutlineWidth = 3f;
        image.OutlineColor = Color.Rgb(0, 0, 0, 90);
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var label = Label(image.Transform, name + "Label", caption, Anchor.Center, 0f, 0f, w - 16f, h - 8f, size, bold: true);
        label.AutoSize = true;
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
