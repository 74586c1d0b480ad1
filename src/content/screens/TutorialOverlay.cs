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

        // Each pointer sits beside its button and nudges towards it.
        tutorial.Taptostarthandsymbol = PointerAt(menu, "PlayPointer", tutorial.Taptoplaybutton, "TAP TO PLAY");
        // The engine track is the top one: a caption above it would run into the theme line under the title.
        tutorial.Upgradeenginesymbol = PointerAt(menu, "EnginePointer", gm.upgradeEngine, "UPGRADE THE ENGINE", captionBelow: true);
        tutorial.Upgradeboostersymbol = PointerAt(menu, "BoosterPointer", gm.upgradeBoost, "UPGRADE THE BOOSTER");
        tutorial.Upgradebonusrsymbol = PointerAt(menu, "BonusPointer", gm.upgradeBonus, "UPGRADE THE BONUS");
        tutorial.Themersymbol = PointerAt(menu, "ThemesPointer", tutorial.Themebutton, "PICK A NEW THEME");
        tutorial.Upgradesymbol = PointerAt(menu, "GaragePointer", tutorial.Upgradebutton, "TRY ANOTHER CAR");

        tutorial.Holdtoaccelarate = Hint(hud, "HoldToAccelerate", "HOLD TO ACCELERATE", "W, Up or the left mouse button");
        tutorial.Holdtoboost = Hint(hud, "HoldToBoost", "HOLD TO BOOST", "Space or the left mouse button, while the gauge lasts");
        return tutorial;
    }

    static Button Named(Transform root, string name) =>
        root.Find(name)?.GameObject.GetComponent<Button>()
        ?? throw new InvalidOperationException($"the tutorial needs the button \"{name}\" under {root.GameObject.Name}");

    // A round badge with an arrow just right of the button, a caption above it, bobbing towards the button. The
    // spotlit buttons are children of the menu itself, so the pointer shares the button's anchor.
    static Transform PointerAt(Transform menu, string name, Button? button, string caption, bool captionBelow = false)
    {
        var root = new GameObject(name, menu);
        var rect = RectTransform.Of(root);
        if (button != null)
        {
            var b = RectTransform.Of(button.GameObject);
            var rightEdge = b.AnchoredPosition + new Vector2((1f - b.Pivot.X) * b.SizeDelta.X, (0.5f - b.Pivot.Y) * b.SizeDelta.Y);
            rect.AnchorMin = rect.AnchorMax = b.AnchorMin;
            rect.Pivot = new Vector2(0f, 0.5f);
            rect.AnchoredPosition = rightEdge + new Vector2(10f, 0f);
            rect.SizeDelta = new Vector2(120f, 120f);
        }

        var badge = Box(root.Transform, name + "Badge", Anchor.Center, 0f, 0f, 110f, 110f, Accent, 55f);
        badge.OutlineWidth = 5f;
        badge.OutlineColor = Ink;
        badge.RaycastTarget = false;
        Icon(badge.Transform, name + "Arrow", IconShape.ArrowLeft, Anchor.Center, 0f, 0f, 70f, Ink);
        var label = Label(root.Transform, name + "Caption", caption, Anchor.Left, 0f, captionBelow ? -96f : 96f, 560f, 56f, 34, bold: true, align: TextAnchor.MiddleLeft, color: Accent);
        label.OutlineColor = Ink;
        label.OutlineWidth = 4f;
        label.RaycastTarget = false;

        Bob(root, rect.AnchoredPosition.X);
        root.SetActive(false);
        return root.Transform;
    }

    // A nudge towards the button and a pulse, over and over, so the eye finds the pointer.
    static void Bob(GameObject pointer, float restX)
    {
        var animator = pointer.AddComponent<Animator>();
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        var clip = AnimationClip.Create("Nudge", 0.9f).Loop()
            .Curve(Property.AnchoredX, (0f, restX + 26f), (0.45f, restX - 4f, Ease.InOutQuad), (0.9f, restX + 26f, Ease.InOutQuad))
            .Curve(Property.Scale, (0f, 1f), (0.45f, 1.12f, Ease.InOutQuad), (0.9f, 1f, Ease.InOutQuad));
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
