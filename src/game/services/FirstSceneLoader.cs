using Wreckfield.Game.Screens;
using Wreckfield.Platform;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Game.Services;

/// <summary>
/// Goes on from the scene before the themes to scene 1 of the build, through that scene's loading page, which
/// stays up while this scene is the active one.
/// </summary>
public class FirstSceneLoader : Component
{
    [Editor] public LoadingPage? _loadingpage;

    protected override void OnFirstActive()
    {
        var engine = GameObject.Engine;
        if (engine == null || engine.SceneCount < 2) { Log.Error("the build has no scene after the first: nothing to go on to"); return; }
        if (_loadingpage == null) { engine.LoadScene(1); return; }
        LoadingPage.Levelname = engine.BuildList[1].Name;
        _loadingpage.GameObject.SetActive(true);
        _loadingpage.Gotolevel();
    }
}
