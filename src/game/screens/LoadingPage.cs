using System.Collections;
using Wreckfield.Platform;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.UI;

namespace Wreckfield.Game.Screens;

/// <summary>
/// The full-screen loading panel every theme change goes through: it loads the scene named by
/// <see cref="Levelname"/> in the background, fills its bar and "LOADING n %" label, and closes itself once
/// a scene has been loaded (except while the "AdManager" scene is the active one).
/// </summary>
public class LoadingPage : Component
{
    /// <summary>The scene to load next; the game manager sets it before each load.</summary>
    public static string Levelname = "Theme1";

    /// <summary>The running load, once one has started.</summary>
    public SceneLoadRequest? _async;

    [Editor] public Image? _ProgressBarSlider;
    [Editor] public Text? _Loadingnumbertext;

    /// <summary>True once a load has started during this showing of the page.</summary>
    public bool Onlyonce;

    Engine? _listeningTo;
    int _shownPercent = -1;

    protected override void OnEnabled()
    {
        Onlyonce = false;
        _shownPercent = -1;
        Listen(true);
    }

    /// <summary>Starts loading <see cref="Levelname"/>; ignored while a load of this showing is under way.</summary>
    public void Gotolevel()
    {
        if (Onlyonce || string.IsNullOrEmpty(Levelname)) return;
        Onlyonce = true;
        if (_ProgressBarSlider != null) _ProgressBarSlider.FillAmount = 0f;
        StartSequence(LoadScene());
    }

    IEnumerator LoadScene()
    {
        if (string.IsNullOrEmpty(Levelname)) yield break;
        var engine = GameObject.Engine ?? Engine.Current;
        _async = engine?.LoadSceneAsync(Levelname);
        if (_async == null)
        {
            // No such scene: rather than cover the screen for good, the page goes away and the player stays where they were.
            Log.Error($"the loading page cannot load \"{Levelname}\"; it closes again");
            Onlyonce = false;
            Close();
            yield break;
        }
        yield return Wait.For(_async);
    }

    protected override void OnFrame()
    {
        if (_async == null) return;
        float fill = Fill(_async.Progress);
        if (_ProgressBarSlider != null) _ProgressBarSlider.FillAmount = fill;
        int percent = Percent(_async.Progress);
        if (percent == _shownPercent) return;
        _shownPercent = percent;
        _Loadingnumbertext?.Value = "LOADING " + percent.ToString(System.Globalization.CultureInfo.InvariantCulture) + " %";
    }

    /// <summary>The bar runs a tenth ahead of the load, so it moves as soon as the load starts and is full from 0.9.</summary>
    public static float Fill(float progress) => Math.Clamp(progress + 0.1f, 0f, 1f);

    /// <summary>The whole percentage the label shows for a load progress.</summary>
    public static int Percent(float progress) => (int)(Fill(progress) * 100f);

    /// <summary>Shows the page.</summary>
    public void Open() => GameObject.SetActive(true);

    /// <summary>Hides the page and stops listening for scene loads; the page stays up while "AdManager" is the active scene.</summary>
    public void Close()
    {
        if (!Exists) { Listen(false); return; }
        var engine = GameObject.Engine ?? Engine.Current;
        if (engine?.ActiveSceneName == "AdManager") return;
        GameObject.SetActive(false);
        Listen(false);
    }

    /// <summary>Handler of the engine's scene-loaded notification.</summary>
    public void OnSceneLoaded(Scene scene)
    {
        Log.Info("Scene changed...");
        Close();
    }

    void Listen(bool on)
    {
        if (on)
        {
            var engine = GameObject.Engine ?? Engine.Current;
            if (engine == null || engine == _listeningTo) return;
            Listen(false);
            engine.SceneLoaded += OnSceneLoaded;
            _listeningTo = engine;
        }
        else if (_listeningTo != null)
        {
            _listeningTo.SceneLoaded -= OnSceneLoaded;
            _listeningTo = null;
        }
    }

    internal static void ResetStatics() => Levelname = "Theme1";
}
