using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.UI;

namespace Wreckfield.Platform.Store;

/// <summary>
/// Tells the player, on screen and over every scene, when progress is not being kept: a save that could not be read
/// and was put aside (for a while after the start), and saving that fails (for as long as it fails). The banner sits
/// at the top edge and lets every touch through to the game beneath.
/// </summary>
public sealed class SaveNotice : IEngineSystem
{
    /// <summary>Name of the banner's root object (tests find it by name).</summary>
    public const string ObjectName = "SaveNotice";

    /// <summary>Real seconds the moved-aside notice stays up.</summary>
    public const float RecoveredSeconds = 20f;

    PrefsStore? _watched;
    string? _shownProblem, _shownRecovered;
    float _recoveredLeft;
    GameObject? _root;
    Text? _headline, _detail;

    /// <summary>The line on screen now, or null while there is nothing to tell.</summary>
    public string? Headline => _root is { Exists: true, ActiveSelf: true } ? _headline?.Value : null;

    /// <summary>The text under the headline: where the file is.</summary>
    public string? Detail => _root is { Exists: true, ActiveSelf: true } ? _detail?.Value : null;


    void IEngineSystem.OnLateFrame(Engine engine)
    {
        var store = Prefs.Store;
        if (!ReferenceEquals(store, _watched))
        {
            _watched = store;
            _shownRecovered = null;
            _recoveredLeft = store.RecoveredFrom != null ? RecoveredSeconds : 0f;
        }
        _recoveredLeft = Math.Max(0f, _recoveredLeft - Time.UnscaledDeltaTime);
        string? problem = store.SaveProblem;
        string? recovered = _recoveredLeft > 0f ? store.RecoveredFrom : null;
        if (problem == _shownProblem && recovered == _shownRecovered && (_root == null || _root.Exists)) return;
        _shownProblem = problem;
        _shownRecovered = recovered;

        if (problem == null && recovered == null)
        {
            if (_root is { Exists: true }) _root.SetActive(false);
            return;
        }
        if (_root is not { Exists: true }) Build();
        _root!.SetActive(true);
        // A failing save matters more than an old one put aside: it is losing progress now.
        if (problem != null)
        {
            _headline!.Value = "Progress can't be saved: " + problem;
            _detail!.Value = store.DatabasePath ?? "";
        }
        else
        {
            _headline!.Value = "Your save could not be read; it was kept as " + Path.GetFileName(recovered);
            _detail!.Value = "in " + Path.GetDirectoryName(recovered) + " (a new save has been started)";
        }
        Log.Info($"on screen: {_headline.Value}");
    }

    void Build()
    {
        _root = new GameObject(ObjectName);
        _root.SurviveSceneLoads();
        RectTransform.Of(_root).Stretch();
        _root.AddComponent<Canvas>().SortOrder = 9000; // above the game's screens, below an advert card

        var band = new GameObject("SaveNoticeBand", _root.Transform);
        // Left of the coin counter, which sits in the top-right corner of the game's screens.
        RectTransform.Of(band).Place(Anchor.TopLeft, 24f, -20f, 1460f, 110f);
        var image = band.AddComponent<Image>();
        image.Color = new Color(0.55f, 0.12f, 0.08f, 0.92f);
        image.CornerRadius = 20f;
        image.OutlineWidth = 3f;
        image.OutlineColor = new Color(0.1f, 0.02f, 0.02f);
        image.RaycastTarget = false;

        _headline = Label(band, "SaveNoticeHeadline", 31, 20f, bold: true);
        _detail = Label(band, "SaveNoticeDetail", 23, -28f, bold: false);
    }

    static Text Label(GameObject parent, string name, int size, float y, bool bold)
    {
        var go = new GameObject(name, parent.Transform);
        RectTransform.Of(go).Place(Anchor.Center, 0f, y, 1420f, 46f);
        var text = go.AddComponent<Text>();
        text.FontSize = size;
        text.Bold = bold;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = bold ? Color.White : new Color(1f, 0.86f, 0.8f);
        text.RaycastTarget = false;
        return text;
    }
}
