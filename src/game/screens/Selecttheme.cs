using Wreckfield.Game.Progress;
using Wreckfield.Game.Services;
using Wreckfield.Game.Session;
using Wreckfield.Game.Tutorial;
using Wreckfield.Platform;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.UI;

namespace Wreckfield.Game.Screens;

/// <summary>
/// The theme screen: a button per theme in a scrolling strip, a lock over every theme not yet unlocked. An
/// unlocked theme loads; a locked one is offered for a rewarded video and, once the video pays, loaded once on
/// trial without being unlocked. During the tutorial only the second theme can be picked.
/// </summary>
public class Selecttheme : Component
{
    /// <summary>The theme on trial (or 2 during the tutorial), else -1; kept across scene loads.</summary>
    public static int Temporaryunlockedtheme = -1;

    /// <summary>The theme of the last tap, for the video's callback.</summary>
    public int _Themeindex;

    /// <summary>Lock overlays: element i belongs to theme i + 1.</summary>
    [Editor] public List<GameObject> Lockedobjs = new();

    /// <summary>The theme buttons: element i is theme i + 1.</summary>
    [Editor] public List<Button> Alllevels = new();

    [Editor] public GameObject? Levelhandsymbol;
    [Editor] public ScrollRect? Levelslider;

    // The strip's own scrolling, put back when the tutorial variant is not wanted.
    bool _scrollsHorizontally, _scrollsVertically;
    // The listener this screen added to the second button for the tutorial; removed before it is added again.
    Action? _themehelpListener;

    protected override void OnCreated()
    {
        if (Levelslider != null)
        {
            _scrollsHorizontally = Levelslider.Horizontal;
            _scrollsVertically = Levelslider.Vertical;
        }
    }

    protected override void OnEnabled()
    {
        Watchvideocallback.Onvideoclosedwithoutreward += Videoclosedwithoutreward;
        Normalvariant();
        Checklockstats();
        if (Tutorialscript.Shownthemehelp == "false") Setvaluesnow();
    }

    protected override void OnDisabled() => Watchvideocallback.Onvideoclosedwithoutreward -= Videoclosedwithoutreward;

    /// <summary>Shows the lock of every theme that is not unlocked.</summary>
    public void Checklockstats()
    {
        foreach (var overlay in Lockedobjs) overlay?.SetActive(true);
        for (int i = 0; i < Lockedobjs.Count; i++)
            if (C_API.CheckLevel(i + 1)) Lockedobjs[i]?.SetActive(false);
    }

    /// <summary>The tutorial variant: no locks, only the second theme can be picked, the hand points at it, no scrolling.</summary>
    public void Setvaluesnow()
    {
        foreach (var overlay in Lockedobjs) overlay?.SetActive(false);
        for (int i = 0; i < Alllevels.Count; i++)
            if (Alllevels[i] != null) Alllevels[i].Interactable = i == 1;
        Levelhandsymbol?.SetActive(true);
        if (Levelslider != null)
        {
            // The second theme must be in view before the strip stops moving.
            Levelslider.NormalizedPosition = System.Numerics.Vector2.Zero;
            Levelslider.Velocity = System.Numerics.Vector2.Zero;
            Levelslider.Horizontal = false;
            Levelslider.Vertical = false;
        }
        if (Alllevels.Count > 1 && Alllevels[1] != null)
        {
            var second = Alllevels[1];
            if (_themehelpListener != null) second.OnClick.RemoveListener(_themehelpListener);
            // Added after the button's own binding, so the tap that ends the step still sees the step as open.
            _themehelpListener = () =>
            {
                Tutorialscript.Shownthemehelp = "true";
                Log.Info("Exists in this listener...000");
            };
            second.OnClick.AddListener(_themehelpListener);
        }
        Log.Info("Exists in this listener...");
    }

    // Everything the tutorial variant changes, back as the screen was built; the variant is decided afresh each time.
    void Normalvariant()
    {
        foreach (var button in Alllevels)
            if (button != null) button.Interactable = true;
        Levelhandsymbol?.SetActive(false);
        if (Levelslider != null)
        {
            Levelslider.Horizontal = _scrollsHorizontally;
            Levelslider.Vertical = _scrollsVertically;
        }
        if (_themehelpListener != null && Alllevels.Count > 1)
        {
            Alllevels[1]?.OnClick.RemoveListener(_themehelpListener);
            _themehelpListener = null;
        }
    }

    /// <summary>A tap on theme <paramref name="themeindex"/>.</summary>
    public void Changetheme(int themeindex)
    {
        if (Tutorialscript.Shownthemehelp == "false")
        {
            // The tutorial's pick: the second theme, on trial, whichever button it came from.
            C_GameManager.Instance?.Gotolevel(2);
            Temporaryunlockedtheme = 2;
            return;
        }

        bool unlocked = C_API.CheckLevel(themeindex);
        if (unlocked)
        {
            _Themeindex = themeindex;
            C_GameManager.Instance?.Gotolevel(themeindex);
            Log.Info("Unlocked...");
            Temporaryunlockedtheme = -1;
            return;
        }

        // A try is already on its way or in force; it keeps the theme it was asked for.
        if (Temporaryunlockedtheme >= 0) return;
        _Themeindex = themeindex;
        Temporaryunlockedtheme = themeindex;
        var dispatcher = Watchvideocallback.Instance;
        if (dispatcher == null) return;
        // Without a video to show the player would see nothing at all: the locked notice says why the theme is
        // closed instead, and no try is left waiting for a reward that cannot come.
        if (AdManager.Instance?._admobRewardedView?.IsLoaded() != true)
        {
            Temporaryunlockedtheme = -1;
            C_GameManager.Instance?.lockedSceneMenu?.SetActive(true);
            return;
        }
        Watchvideocallback.watchdideocallbackevent = Trytheme;
        dispatcher.Watchvideofunc();
    }

    /// <summary>The video paid out: the theme of the last tap loads once, on trial.</summary>
    public void Trytheme()
    {
        C_GameManager.Instance?.Gotolevel(_Themeindex);
        Log.Info("Locked...");
    }

    // A video skipped before its reward: the try it was for is over, so the other locked themes can be tried.
    void Videoclosedwithoutreward()
    {
        if (Temporaryunlockedtheme != _Themeindex) return;
        if (Watchvideocallback.watchdideocallbackevent is not { } pending || !ReferenceEquals(pending.Target, this)) return;
        Temporaryunlockedtheme = -1;
    }

    internal static void ResetStatics() => Temporaryunlockedtheme = -1;
}
