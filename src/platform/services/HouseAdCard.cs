using System.Globalization;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.UI;

namespace Wreckfield.Platform.Services;

/// <summary>
/// The house advert on screen: a full-screen card above every other canvas that swallows the pointer. An
/// interstitial can be closed after a moment and closes itself a few seconds later; a rewarded card counts down,
/// then has the reward reported (from a timer thread) and closes. Skipping a rewarded card earns nothing.
/// Timing runs on real time so a paused game still shows the card.
/// </summary>
public sealed class HouseAdCard : Component
{
    /// <summary>Name of the card's close button (tests and the bot press it by name).</summary>
    public const string CloseButtonName = "HouseAdClose";

    AdKind _kind;
    RewardedAd? _rewarded;
    float _elapsed;
    bool _finished;
    Text? _countdown;
    GameObject? _close;
    Text? _closeLabel;
    int _shownSecond = -1;

    /// <summary>The kind of advert on the card.</summary>
    public AdKind Kind => _kind;

    /// <summary>Real seconds the card has been up.</summary>
    public float Elapsed => _elapsed;

    internal static void Present(AdKind kind, RewardedAd? rewarded)
    {
        if (Engine.Current == null)
        {
            Log.Warning($"no engine runs: the {kind} advert cannot be shown");
            return;
        }
        if (HouseAds.Showing is { Exists: true } old) old.Close(earned: false);

        var root = new GameObject("HouseAd");
        root.SurviveSceneLoads();
        root.AddComponent<Canvas>().SortOrder = 10000;
        RectTransform.Of(root).Stretch();
        var card = root.AddComponent<HouseAdCard>();
        card._kind = kind;
        card._rewarded = rewarded;
        card.Build();
        HouseAds.Showing = card;
        Log.Info($"house {kind} advert shown");
    }

    void Build()
    {
        var content = HouseAds.Content;
        var backdrop = Child("HouseAdBackdrop", GameObject);
        RectTransform.Of(backdrop).Stretch();
        backdrop.AddComponent<Image>().Color = new Color(0.04f, 0.05f, 0.08f, 0.94f);

        var panel = Child("HouseAdPanel", GameObject);
        RectTransform.Of(panel).Place(Anchor.Center, 0f, 0f, 1200f, 760f);
        var panelImage = panel.AddComponent<Image>();
        panelImage.Color = new Color(0.13f, 0.15f, 0.22f);
        panelImage.CornerRadius = 36f;
        panelImage.OutlineWidth = 4f;
        panelImage.OutlineColor = new Color(1f, 0.72f, 0.18f);

        Label(panel, "HouseAdTag", _kind == AdKind.Rewarded ? "REWARDED VIDEO" : "ADVERT", 28, 0f, 330f, 1100f, 50f,
            new Color(1f, 0.72f, 0.18f));
        Label(panel, "HouseAdTitle", content.Title, 72, 0f, 230f, 1100f, 110f, Color.White).Bold = true;
        var lines = Label(panel, "HouseAdLines", string.Join("\n", content.Lines), 34, 0f, 10f, 1080f, 300f,
            new Color(0.85f, 0.88f, 0.95f));
        lines.Wrap = true;
        lines.AutoSize = true;
        _countdown = Label(panel, "HouseAdCountdown", "", 44, 0f, -220f, 1100f, 70f, Color.White);
        _countdown.Bold = true;

        _close = Child(CloseButtonName, panel);
        RectTransform.Of(_close).Place(Anchor.Center, 0f, -310f, 360f, 96f);
        var closeImage = _close.AddComponent<Image>();
        closeImage.Color = new Color(0.95f, 0.35f, 0.2f);
        closeImage.CornerRadius = 24f;
        var button = _close.AddComponent<Button>();
        button.TargetGraphic = closeImage;
        button.OnClick.AddListener(() => Close(earned: false));
        _closeLabel = Label(_close, "HouseAdCloseLabel", _kind == AdKind.Rewarded ? "Skip" : "Close", 36, 0f, 0f, 360f, 96f, Color.White);
        _closeLabel.Bold = true;
        // An interstitial can only be closed after a moment.
        _close.SetActive(_kind == AdKind.Rewarded);
        Refresh();
    }

    protected internal override void OnFrame()
    {
        if (_finished) return;
        _elapsed += Time.UnscaledDeltaTime;
        if (_kind == AdKind.Interstitial)
        {
            if (_elapsed >= HouseAds.InterstitialClosableAfter && _close is { ActiveSelf: false }) _close.SetActive(true);
            if (_elapsed >= HouseAds.InterstitialDuration) Close(earned: false);
        }
        else if (_elapsed >= HouseAds.RewardedCountdown) Close(earned: true);
        if (!_finished) Refresh();
    }

    void Refresh()
    {
        if (_countdown == null) return;
        float total = _kind == AdKind.Rewarded ? HouseAds.RewardedCountdown : HouseAds.InterstitialDuration;
        int left = Math.Max(0, (int)MathF.Ceiling(total - _elapsed));
        if (left == _shownSecond) return;
        _shownSecond = left;
        string n = left.ToString(CultureInfo.InvariantCulture);
        _countdown.Value = _kind == AdKind.Rewarded ? "Reward in " + n : "Closes in " + n;
    }

    /// <summary>Takes the card away; a rewarded card that ran to its end has its reward reported.</summary>
    public void Close(bool earned)
    {
        if (_finished) return;
        _finished = true;
        if (earned && _rewarded != null)
        {
            Log.Info("house rewarded advert watched to the end");
            _rewarded.EarnLater(HouseAds.RewardNotificationDelayMs);
        }
        else Log.Info($"house {_kind} advert closed");
        if (HouseAds.Showing == this) HouseAds.Showing = null;
        GameObject.Destroy();
        if (!earned) _rewarded?.RaiseClosedWithoutReward();
    }

    static GameObject Child(string name, GameObject parent) => new(name, parent.Transform);

    static Text Label(GameObject parent, string name, string value, int size, float x, float y, float w, float h, Color color)
    {
        var go = Child(name, parent);
        RectTransform.Of(go).Place(Anchor.Center, x, y, w, h);
        var text = go.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        return text;
    }
}
