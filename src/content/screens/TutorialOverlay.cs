using System.Numerics;
using Wreckfield.Game.Session;
using Wreckfield.Game.Tutorial;
using Wreckfield.Platform;
using Wreckfield.Platform.Anim;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.UI;
using static Wreckfield.Content.Screens.ScreenKit;

namespace Wreckfield.Content.Screens;

/// <summary>
/// The first-run guidance laid over the built screens: a dimming backdrop and one bobbing pointer per step on the
/// main menu, the two in-run hints on the run display, and the tutorial component wired to the buttons it leads to.
/// Everything starts hidden; the tutorial shows what the player's progress calls for.
/// </summary>
public static class TutorialOverlay
{
    /// <summary>Name of the dimming backdrop (the bot and tests look for it).</summary>
    public const string BackdropName = "TutorialBackdrop";

    public static Tutorialscript Build(C_GameManager gm)
    {
        var menu = gm.mainMenu!.Transform;
        var hud = gm.gameMenu!.Transform;
        var garage = gm.vehicleSelectMenu!.Transform;

        var backdrop = Fill(menu, BackdropName, Color.Rgb(6, 8, 16, 170));
        // It takes the pointer, so only what is drawn above it can be pressed.
        backdrop.RaycastTarget = true;
        backdrop.GameObject.SetActive(false);

        var tutorial = new GameObject("Tutorial").AddComponent<Tutorialscript>();
        tutorial.Mainmenutransform = menu;
        tutorial.Gameplaytransform = hud;
        tutorial.Themetransform = gm.sceneSelectMenu?.Transform;
        tutorial.Blackbg = backdrop.GameObject;

        tutorial.Taptoplaybutton = Named(menu, "PlayButton");
        tutorial.Upgradebutton = Named(menu, "GarageButton");
        tutorial.Themebutton = Named(menu, "ThemesButton");
        tutorial.Engineupgradebutton = gm.upgradeEngine;
        tutorial.Boosterupgradebutton = gm.upgradeBoost;
        tutorial.Bounsupgradebutton = gm.upgradeBonus;
        tutorial.Upgradepreviousbutton = gm.Prevbutton;
        tutorial.Selectbutton = gm.selectVehicleButton;
        tutorial.Upgradebackbutton = Named(garage, "GarageBack");

        // Each pointer sits beside its button, on the side where it covers no other button, and nudges towards it.
        // PLAY fills the space right of the bonus track and the bottom row stands shoulder to shoulder, so the
        // bonus pointer stands inside its own row and the bottom row's pointers under their buttons.
        tutorial.Taptostarthandsymbol = PointerAt(menu, "PlayPointer", tutorial.Taptoplaybutton, "TAP TO PLAY");
        // The engine track is the top one: a caption above it would run into the theme line under the title.
        tutorial.Upgradeenginesymbol = PointerAt(menu, "EnginePointer", gm.upgradeEngine, "UPGRADE THE ENGINE", captionBelow: true);
        // Lifted a little: at rest and at the top of its pulse it stays clear of PLAY's top edge.
        tutorial.Upgradeboostersymbol = PointerAt(menu, "BoosterPointer", gm.upgradeBoost, "UPGRADE THE BOOSTER", lift: 16f);
        tutorial.Upgradebonusrsymbol = PointerAt(menu, "BonusPointer", gm.upgradeBonus, "UPGRADE\nTHE BONUS", PointerSide.Left);
        tutorial.Themersymbol = PointerAt(menu, "ThemesPointer", tutorial.Themebutton, "PICK A NEW THEME", PointerSide.Below);
        tutorial.Upgradesymbol = PointerAt(menu, "GaragePointer", tutorial.Upgradebutton, "TRY ANOTHER CAR", PointerSide.Below);

        tutorial.Holdtoaccelarate = Hint(hud, "HoldToAccelerate", "HOLD TO ACCELERATE", "W, Up or the left mouse button");
        tutorial.Holdtoboost = Hint(hud, "HoldToBoost", "HOLD TO BOOST", "Space or the left mouse button, while the gauge lasts");
        return tutorial;
    }

    static Button Named(Transform root, string name) =>
        root.Find(name)?.GameObject.GetComponent<Button>()
        ?? throw new InvalidOperationException($"the tutorial needs the button \"{name}\" under {root.GameObject.Name}");

    /// <summary>Which side of its button a pointer stands on; its arrow points back at the button.</summary>
    enum PointerSide { Right, Left, Below }

    // A round badge with an arrow beside the button and a caption by it, bobbing towards the button. The spotlit
    // buttons are children of the menu itself, so the pointer shares the button's anchor. Right: the caption
    // above (or below) the badge, reading on to the right. Left: the badge in the free stretch of the button's
    // own row, the caption on a panel over the row's labels (which the step does not need: the caption names the
    // track). Below: a smaller badge under the button, the caption to its right along the screen's bottom edge.
    static Transform PointerAt(Transform menu, string name, Button? button, string caption, PointerSide side = PointerSide.Right,
        bool captionBelow = false, float lift = 0f)
    {
        var root = new GameObject(name, menu);
        var rect = RectTransform.Of(root);
        float size = side == PointerSide.Below ? 80f : side == PointerSide.Left ? 100f : 120f;
        if (button != null)
        {
            var b = RectTransform.Of(button.GameObject);
            Vector2 edge = side switch
            {
                PointerSide.Left => new Vector2(-b.Pivot.X * b.SizeDelta.X, (0.5f - b.Pivot.Y) * b.SizeDelta.Y),
                PointerSide.Below => new Vector2((0.5f - b.Pivot.X) * b.SizeDelta.X, -b.Pivot.Y * b.SizeDelta.Y),
                _ => new Vector2((1f - b.Pivot.X) * b.SizeDelta.X, (0.5f - b.Pivot.Y) * b.SizeDelta.Y),
            };
            rect.AnchorMin = rect.AnchorMax = b.AnchorMin;
            (rect.Pivot, Vector2 gap) = side switch
            {
                PointerSide.Left => (new Vector2(1f, 0.5f), new Vector2(-10f, 0f)),
                PointerSide.Below => (new Vector2(0.5f, 1f), new Vector2(0f, -4f)),
                _ => (new Vector2(0f, 0.5f), new Vector2(10f, 0f)),
            };
            rect.AnchoredPosition = b.AnchoredPosition + edge + gap + new Vector2(0f, lift);
            rect.SizeDelta = new Vector2(size, size);
        }

        var shape = side switch { PointerSide.Left => IconShape.ArrowRight, PointerSide.Below => IconShape.ArrowUp, _ => IconShape.ArrowLeft };
        float badgeSize = size - 10f;
        var badge = Box(root.Transform, name + "Badge", Anchor.Center, 0f, 0f, badgeSize, badgeSize, Accent, badgeSize * 0.5f);
        badge.OutlineWidth = 5f;
        badge.OutlineColor = Ink;
        badge.RaycastTarget = false;
        Icon(badge.Transform, name + "Arrow", shape, Anchor.Center, 0f, 0f, badgeSize * 0.64f, Ink);

        Text label;
        if (side == PointerSide.Left)
        {
            // Over the row's title and level, up to the badge.
            var back = Box(root.Transform, name + "Panel", Anchor.Right, -size - 6f, 0f, 180f, 130f, PanelLight, 20f);
            back.RaycastTarget = false;
            label = Label(back.Transform, name + "Caption", caption, Anchor.Center, 0f, 0f, 170f, 120f, 30, bold: true, color: Accent);
        }
        else if (side == PointerSide.Below)
            label = Label(root.Transform, name + "Caption", caption, Anchor.Left, size + 8f, 0f, 560f, 56f, 34, bold: true, align: TextAnchor.MiddleLeft, color: Accent);
        else
            label = Label(root.Transform, name + "Caption", caption, Anchor.Left, 0f, captionBelow ? -96f : 96f, 560f, 56f, 34, bold: true, align: TextAnchor.MiddleLeft, color: Accent);
        label.OutlineColor = Ink;
        label.OutlineWidth = 4f;
        label.RaycastTarget = false;

        Bob(root, side, rect.AnchoredPosition);
        root.SetActive(false);
        return root.Transform;
    }

    // A nudge towards the button and a pulse, over and over, so the eye finds the pointer.
    // It starts a little away from the button and at the height of the nudge comes 4 px closer than its rest.
    static void Bob(GameObject pointer, PointerSide side, Vector2 rest)
    {
        var animator = pointer.AddComponent<Animator>();
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        var clip = AnimationClip.Create("Nudge", 0.9f).Loop();
        if (side == PointerSide.Below)
            clip.Curve(Property.AnchoredY, (0f, rest.Y - 10f), (0.45f, rest.Y + 2f, Ease.InOutQuad), (0.9f, rest.Y - 10f, Ease.InOutQuad));
        else
        {
            float away = side == PointerSide.Left ? -1f : 1f;
            // Inside its row the left pointer has little room to swing.
            float swing = side == PointerSide.Left ? 12f : 26f;
            clip.Curve(Property.AnchoredX, (0f, rest.X + away * swing), (0.45f, rest.X - away * 4f, Ease.InOutQuad), (0.9f, rest.X + away * swing, Ease.InOutQuad));
        }
        // The bottom row's pointers pulse less: they sit close to the screen's edge.
        float pulse = side == PointerSide.Below ? 1.06f : 1.12f;
        clip.Curve(Property.Scale, (0f, 1f), (0.45f, pulse, Ease.InOutQuad), (0.9f, 1f, Ease.InOutQuad));
        animator.DefaultState = animator.AddState("Nudge", clip);
    }

    // A banner across the middle of the run display with a short line on the control under it.
    static Transform Hint(Transform hud, string name, string title, string detail)
    {
        var panel = Box(hud, name, Anchor.Center, 0f, 120f, 900f, 190f, Panel, 40f);
        panel.OutlineWidth = 4f;
        panel.OutlineColor = Accent;
        panel.RaycastTarget = false;
        var t = panel.Transform;
        Label(t, name + "Title", title, Anchor.Top, 0f, -18f, 860f, 90f, 72, bold: true, color: Accent).RaycastTarget = false;
        Label(t, name + "Detail", detail, Anchor.Bottom, 0f, 18f, 860f, 60f, 34, color: TextColor).RaycastTarget = false;

        var animator = panel.GameObject.AddComponent<Animator>();
        var clip = AnimationClip.Create("Pulse", 1.2f).Loop()
            .Curve(Property.Scale, (0f, 1f), (0.6f, 1.06f, Ease.InOutQuad), (1.2f, 1f, Ease.InOutQuad));
        animator.DefaultState = animator.AddState("Pulse", clip);
        panel.GameObject.SetActive(false);
        return t;
    }
}
