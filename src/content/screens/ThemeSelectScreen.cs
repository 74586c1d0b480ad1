using System.Globalization;
using System.Numerics;
using Wreckfield.Content.Scenes;
using Wreckfield.Game.Screens;
using Wreckfield.Game.Session;
using Wreckfield.Platform;
using Wreckfield.Platform.Anim;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.UI;
using static Wreckfield.Content.Screens.ScreenKit;

namespace Wreckfield.Content.Screens;

/// <summary>
/// The theme screen: a card per theme in a strip that scrolls sideways, each with a picture of the place, its
/// number and name, and a lock over it while the theme is closed. A tap goes to the theme screen's component; the
/// tutorial's pointing hand waits over the second card.
/// </summary>
public static class ThemeSelectScreen
{
    const float CardWidth = 400f, CardHeight = 470f, Gap = 36f, Margin = 30f;

    /// <summary>Name of the pointing hand of the tutorial's variant.</summary>
    public const string HandName = "LevelHand";

    public static GameObject Build(Transform canvas, C_GameManager gm)
    {
        var screen = Screen(canvas, "SceneSelectMenu", SlideFrom.Left);
        var t = screen.Transform;
        var select = screen.AddComponent<Selecttheme>();
        Label(t, "ThemesTitle", "CHOOSE A THEME", Anchor.Top, 0f, -50f, 1200f, 110f, 80, bold: true);
        Button(t, "ThemesBack", "BACK", Anchor.TopLeft, 40f, -40f, 240f, 100f, PanelLight, () => { gm.Closethemebutton(); gm.Levelselectionbackbuttonpressed(); });
        // On the scene itself: outlined, or sand and snow wash it out.
        var hint = Label(t, "ThemesHint", "Drag or scroll to see every theme  -  a locked theme can be tried once for a video",
            Anchor.Bottom, 0f, 40f, 1600f, 50f, 30, color: TextColor);
        hint.OutlineColor = Ink;
        hint.OutlineWidth = 3f;

        var strip = Strip(t, Themes.All.Count);
        select.Levelslider = strip;
        var content = strip.Content!.Transform;
        for (int i = 0; i < Themes.All.Count; i++)
        {
            var theme = Themes.All[i];
            int n = theme.Number;
            var (button, locked) = Card(content, theme, Margin + i * (CardWidth + Gap));
            // The card's own binding: it runs before anything added to the button later.
            button.OnClick.AddListener(() => select.Changetheme(n));
            select.Alllevels.Add(button);
            select.Lockedobjs.Add(locked);
        }
        select.Levelhandsymbol = Hand(content, Margin + 1 * (CardWidth + Gap));
        gm.sceneSelectMenu = screen;
        return screen;
    }

    // The scroll view: a clipped band across the screen, its content as wide as the cards in a row.
    static ScrollRect Strip(Transform t, int cards)
    {
        var band = Box(t, "Levelslider", Anchor.Center, 0f, -20f, 1860f, CardHeight + 2f * Margin, Edge.WithAlpha(0.55f), 30f);
        var viewport = new GameObject("LevelsliderViewport", band.Transform);
        RectTransform.Of(viewport).Stretch(6f, 6f, 6f, 6f);
        viewport.AddComponent<RectMask>();
        var content = new GameObject("LevelsliderContent", viewport.Transform);
        var rect = RectTransform.Of(content);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0f, 0.5f);
        rect.SizeDelta = new Vector2(2f * Margin + cards * CardWidth + (cards - 1) * Gap, 0f);
        var scroll = band.GameObject.AddComponent<ScrollRect>();
        scroll.Viewport = RectTransform.Of(viewport);
        scroll.Content = rect;
        scroll.Horizontal = true;
        scroll.Vertical = false;
        scroll.MovementType = ScrollMovement.Clamped;
        return scroll;
    }

    static (Button button, GameObject locked) Card(Transform content, ThemeDescription theme, float x)
    {
        string n = theme.Number.ToString(CultureInfo.InvariantCulture);
        var button = Button(content, "Theme" + n + "Button", "", Anchor.Left, x, 0f, CardWidth, CardHeight, CardColour(theme.Ground));
        var face = button.Transform;
        var picture = Box(face, "Picture", Anchor.Top, 0f, -16f, CardWidth - 32f, (CardWidth - 32f) * 9f / 16f, Color.White, 16f);
        picture.Sprite = ThemeArt.Picture(theme);
        picture.RaycastTarget = false;
        var badge = Box(face, "NumberBadge", Anchor.TopLeft, 26f, -26f, 76f, 76f, Ink.WithAlpha(0.85f), 38f);
        badge.RaycastTarget = false;
        Label(badge.Transform, "Number", n, Anchor.Center, 0f, 0f, 76f, 70f, 44, bold: true, color: theme.Accent).RaycastTarget = false;
        Label(face, "Name", theme.Title.ToUpperInvariant(), Anchor.Bottom, 0f, 96f, CardWidth - 30f, 70f, 44, bold: true, color: TextColor).RaycastTarget = false;
        Label(face, "Length", theme.CourseLength.ToString("F0", CultureInfo.InvariantCulture) + " M TO THE FINISH", Anchor.Bottom, 0f, 46f,
            CardWidth - 30f, 44f, 26, color: theme.Accent).RaycastTarget = false;

        // The lock dims the whole card and says how it opens; it lets taps through to the card.
        var locked = Box(face, "Lock", Anchor.Center, 0f, 0f, CardWidth, CardHeight, Ink.WithAlpha(0.62f), 28f);
        locked.RaycastTarget = false;
        Icon(locked.Transform, "LockIcon", IconShape.Lock, Anchor.Center, 0f, 70f, 130f, Accent);
        var tryTag = Box(locked.Transform, "TryTag", Anchor.Center, 0f, -60f, 260f, 70f, Video, 35f);
        tryTag.RaycastTarget = false;
        Icon(tryTag.Transform, "TryIcon", IconShape.Play, Anchor.Left, 20f, 0f, 40f, Color.White);
        Label(tryTag.Transform, "TryLabel", "TRY ONCE", Anchor.Right, -20f, 0f, 170f, 60f, 32, bold: true).RaycastTarget = false;
        locked.GameObject.SetActive(false);
        return (button, locked.GameObject);
    }

    // The theme's ground, darkened enough that the white name and the accent-coloured length stay readable on it:
    // snow or sand halfway to ink is still a light grey.
    static Color CardColour(Color ground)
    {
        var c = Color.Lerp(ground, Ink, 0.45f);
        float light = 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
        const float MaxLight = 0.3f;
        return light <= MaxLight ? c : Color.Lerp(c, Ink, (light - MaxLight) / light);
    }

    // The tutorial's hand: on the picture of the card it points at, nudging up into it, its caption in the gap
    // above the card's name so neither covers the name or the length.
    static GameObject Hand(Transform content, float cardX)
    {
        var hand = new GameObject(HandName, content);
        var rect = RectTransform.Of(hand);
        rect.Place(Anchor.Left, cardX + CardWidth * 0.5f - 60f, 110f, 120f, 120f);
        var badge = Box(hand.Transform, HandName + "Badge", Anchor.Center, 0f, 0f, 120f, 120f, Accent, 60f);
        badge.OutlineWidth = 5f;
        badge.OutlineColor = Ink;
        badge.RaycastTarget = false;
        Icon(badge.Transform, HandName + "Arrow", IconShape.ArrowUp, Anchor.Center, 0f, 0f, 76f, Ink);
        var caption = Label(hand.Transform, HandName + "Caption", "PICK THIS ONE", Anchor.Center, 0f, -92f, 360f, 56f, 36, bold: true, color: Accent);
        caption.OutlineColor = Ink;
        caption.OutlineWidth = 4f;
        caption.RaycastTarget = false;

        var animator = hand.AddComponent<Animator>();
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        float y = rect.AnchoredPosition.Y;
        var clip = AnimationClip.Create("Nudge", 0.9f).Loop()
            .Curve(Property.AnchoredY, (0f, y - 24f), (0.45f, y + 4f, Ease.InOutQuad), (0.9f, y - 24f, Ease.InOutQuad))
            .Curve(Property.Scale, (0f, 1f), (0.45f, 1.1f, Ease.InOutQuad), (0.9f, 1f, Ease.InOutQuad));
        animator.DefaultState = animator.AddState("Nudge", clip);
        hand.SetActive(false);
        return hand;
    }
}
