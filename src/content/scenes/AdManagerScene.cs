using Wreckfield.Content.Screens;
using Wreckfield.Content.Services;
using Wreckfield.Game.Services;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Render;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.UI;

namespace Wreckfield.Content.Scenes;

/// <summary>
/// Scene 0: the adverts manager, which stays for the whole run of the game, and the loading page that goes on to
/// scene 1 at once (the promotion menu will sit here).
/// </summary>
public static class AdManagerScene
{
    public const string Name = "AdManager";

    public static SceneDefinition Definition() => new(Name, _ =>
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>().Clear = CameraClear.SolidColor;
        AddAdManager();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        RectTransform.Of(canvas).Stretch();
        var page = LoadingScreen.Build(canvas.Transform, "Starting up", active: true);
        canvas.AddComponent<FirstSceneLoader>()._loadingpage = page;
    });

    /// <summary>An adverts manager with this build's settings (a second one removes itself when its scene starts).</summary>
    public static AdManager AddAdManager()
    {
        var ads = new GameObject("AdManager").AddComponent<AdManager>();
        ads._testMode = AdSettings.TestMode;
        ads.PackageName = AdSettings.PackageName;
        ads._admobInterststial = AdSettings.InterstitialAdUnit;
        ads._admobRewarded = AdSettings.RewardedAdUnit;
        ads.TestDeviceId = AdSettings.TestDeviceId;
        ads.StoreHost = AdSettings.StoreHost;
        return ads;
    }
}
