/*
 * Builds the full-screen loading page and hands its bar and percentage label to a LoadingPage
 * component, which is returned so the caller can work with the page through it.
 */
using Wreckfield.Game.Screens;
using Wreckfield.Platform;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.UI;
using static Wreckfield.Content.Screens.ScreenKit;

namespace Wreckfield.Content.Screens;

/// <summary>The loading page: a full-screen panel with a bar and "LOADING n %".</summary>
public static class LoadingScreen
{
    /// <summary>
    /// The page stays hidden unless active is true, so a caller that keeps the default has to
    /// activate it.
    /// </summary>
    public static LoadingPage Build(Transform canvas, string caption, bool active = false)
    {
        var go = new GameObject("LoadingPage", canvas);
        RectTransform.Of(go).Stretch();
        var t = go.Transform;
        // Added before the other children, so the title, bar and labels draw over it.
        Fill(t, "LoadingBackdrop", Ink);
        Label(t, "LoadingTitle", "WRECKFIELD", Anchor.Center, 0f, 220f, 1400f, 170f, 130, bold: true, color: Accent);
        Label(t, "LoadingCaption", caption, Anchor.Center, 0f, 90f, 1200f, 70f, 44, color: Muted);
        var bar = FillBar(t, "LoadingBar", Anchor.Center, 0f, -80f, 1100f, 56f, Accent);
        var label = Label(t, "LoadingLabel", "LOADING 0 %", Anchor.Center, 0f, -170f, 800f, 70f, 44, bold: true);
        var page = go.AddComponent<LoadingPage>();
        page._ProgressBarSlider = bar;
        page._Loadingnumbertext = label;
        go.SetActive(active);
        return page;
    }
}
