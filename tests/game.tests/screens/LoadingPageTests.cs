/*
 * Checks the loading page: the percentage it shows, the single load it starts, and how it behaves
 * when a scene is missing or when the adverts scene leads on to the first theme. The tests show
 * the page, call Gotolevel and step frames while comparing the label with the engine's pending
 * load. The page belongs to the scene being replaced, so the checks after a load read the manager
 * again to reach the new scene's page.
 */
using Wreckfield.Game.Screens;
using Wreckfield.Game.Services;
using Wreckfield.Platform;
using Wreckfield.Platform.Scenes;
using Wreckfield.Tests;

namespace Wreckfield.Game.Tests.Screens;

[Collection("engine")]
public sealed class LoadingPageTests
{
    /// <summary>
    /// The shown value is the progress plus 0.1, capped at 1: 0.45 gives 55, while 0.9 and 1 both
    /// give 100.
    /// </summary>
    [Theory]
    [InlineData(0f, 10)]
    [InlineData(0.25f, 35)]
    [InlineData(0.45f, 55)]
    [InlineData(0.9f, 100)]
    [InlineData(1f, 100)]
    public void The_bar_runs_a_tenth_ahead_of_the_load_and_is_full_from_nine_tenths(float progress, int percent) =>
        Assert.Equal(percent, LoadingPage.Percent(progress));

    [Fact]
    public void A_load_shows_its_progress_each_frame_starts_once_and_closes_on_arrival()
    {
        using var rig = new GameRig().AtMainMenu();
        var page = rig.Manager._loadingpage!;
        int loads = 0;
        // Subscribed once the menu is up, so only the load started below is counted.
        rig.Engine.SceneLoaded += _ => loads++;
        Assert.Equal("Theme1", LoadingPage.Levelname);

        page.GameObject.SetActive(true);
        page.Gotolevel();
        var request = rig.Engine.PendingLoad;
        // A second call while a load is pending must keep the same request, not queue another.
        page.Gotolevel();
        Assert.Same(request, rig.Engine.PendingLoad);

        // Each frame the label shows the progress the load had reached when the frame began.
        int frames = 0;
        var label = page._Loadingnumbertext!;
        while (rig.Engine.ActiveScene == page.GameObject.Scene)
        {
            // Read before the frame runs, because the label is written from the progress at the
            // start of the frame and the load may advance during it.
            float progress = request!.Progress;
            rig.Frames(1);
            frames++;
            // The frame that swaps the scenes can destroy the page, so the label is compared only
            // while the page exists.
            if (page.Exists) Assert.Equal($"LOADING {LoadingPage.Percent(progress)} %", label.Value);
        }
        // Guards the loop itself: a load that finished at once would leave the progress hardly
        // tested.
        Assert.True(frames > 2);
        // The last frame the old scene drew, the one in which the new scene took over, showed the bar full.
        Assert.Equal("LOADING 100 %", label.Value);
        Assert.Equal(1, loads);
        Assert.False(rig.Manager._loadingpage!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_missing_scene_is_logged_and_the_page_gets_out_of_the_way()
    {
        using var rig = new GameRig().AtMainMenu();
        // Announces the error line this test provokes on purpose.
        ErrorLines.Expect("Theme99");
        var errors = new List<string>();
        void Listen(LogLevel level, string line) { if (level == LogLevel.Error) errors.Add(line); }
        Log.Written += Listen;
        try
        {
            var page = rig.Manager._loadingpage!;
            LoadingPage.Levelname = "Theme99";
            page.GameObject.SetActive(true);
            page.Gotolevel();
            rig.Frames(2);
            Assert.False(page.GameObject.ActiveSelf);
            Assert.Contains(errors, e => e.Contains("Theme99"));
            rig.Press("GarageButton");
        }
        finally { Log.Written -= Listen; }
    }

    [Fact]
    public void The_adverts_scene_keeps_its_page_up_goes_on_to_theme_1_and_keeps_one_adverts_manager()
    {
        using var rig = new GameRig("AdManager");
        var first = AdManager.Instance!;
        rig.Frames(1);
        var page = rig.Engine.FindFirst<LoadingPage>()!;
        Assert.Equal("AdManager", page.GameObject.Scene!.Name);
        Assert.True(page.GameObject.ActiveSelf);

        Assert.True(rig.FramesUntil(() => rig.Engine.ActiveSceneName == "Theme1"));
        rig.Frames(2);
        Assert.Same(first, AdManager.Instance);
        // Inactive objects are included so that a duplicate that was merely switched off would be
        // found too.
        Assert.Single(rig.Engine.FindAll<AdManager>(includeInactive: true));
        Assert.Equal(1, Platform.Services.HouseAds.InitializeCount);
        Assert.False(rig.Manager._loadingpage!.GameObject.ActiveSelf);
    }
}
