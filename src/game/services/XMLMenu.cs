using System.Collections;
using System.Xml;
using Wreckfield.Game.Screens;
using Wreckfield.Platform;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Net;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.UI;

namespace Wreckfield.Game.Services;

/// <summary>
/// The promotion menu before the game: it downloads the catalogue of other apps, adds one button per app with its
/// icon, shows the close button 4 s after the first, and goes on to scene 1 when the player closes it, when a fetch
/// fails, or when an entry says not to show the menu. The catalogue and its icons come from outside the game: a
/// download that fails, takes too long or does not parse sends the player on to the game, never stops them.
/// </summary>
public class XMLMenu : Component
{
    /// <summary>Where the catalogue is downloaded from; empty when this build has none.</summary>
    public string _link = "";

    /// <summary>The button copied once per shown app; it carries a <see cref="PromoApp"/> and a button.</summary>
    [Editor] public GameObject? _promoButton;
    /// <summary>Where the copies go, in catalogue order.</summary>
    [Editor] public Transform? _parent;
    /// <summary>The menu panel, hidden until the first app is shown.</summary>
    [Editor] public GameObject? _menuadd;
    /// <summary>The close button, hidden until 4 s after an app is shown.</summary>
    [Editor] public GameObject? _closemenuadbutton;
    /// <summary>Covers the screen while scene 1 loads; without one scene 1 is loaded at once.</summary>
    [Editor(Optional = true)] public LoadingPage? _loadingpage;

    /// <summary>True once the menu has sent the player on; nothing more is added to the leaving scene.</summary>
    public bool Leaving { get; private set; }

    // The download under way: a sequence that dies with its scene does not run its finally blocks, so the
    // request is also released when the menu goes.
    WebRequest? _current;

    protected override void OnFirstActive() => StartSequence(Download());

    protected override void OnRemoved() => _current?.Dispose();

    IEnumerator Download()
    {
        if (string.IsNullOrWhiteSpace(_link))
        {
            Log.Info("no promotion catalogue is set for this build: going on to the game");
            Loadscene1();
            yield break;
        }
        var request = _current = WebRequest.Get(_link);
        try
        {
            yield return Wait.For(request);
            if (request.Failed)
            {
                Log.Info("error");
                Log.Warning($"the promotion catalogue {_link} could not be fetched ({request.Error}): going on to the game");
                Loadscene1();
                yield break;
            }
            yield return Wait.For(StartSequence(ProcessXML(request.Text)));
            Log.Info("Loading Menu Ad");
        }
        finally { request.Dispose(); }
    }

    /// <summary>Reads the catalogue and shows its apps one by one, fetching each icon before looking at the next entry.</summary>
    public IEnumerator ProcessXML(string text)
    {
        var entries = Entries(text, out string problem);
        if (entries == null)
        {
            Log.Error($"the promotion catalogue {_link} cannot be read ({problem}): going on to the game");
            Loadscene1();
            yield break;
        }
        if (entries.Count == 0)
        {
            Log.Info($"the promotion catalogue {_link} lists no apps: going on to the game");
            Loadscene1();
            yield break;
        }
        for (int i = 0; i < entries.Count; i++)
        {
            var link = entries[i]?.FirstChild;
            var icon = link?.NextSibling;
            var flag = icon?.NextSibling;
            if (link == null || icon == null || flag == null)
            {
                Log.Error($"entry {i + 1} of the promotion catalogue {_link} has fewer than three parts: going on to the game");
                Loadscene1();
                yield break;
            }
            Log.Error("menuadnum" + flag.InnerText);
            if (flag.InnerText != "1")
            {
                // The catalogue switches the menu off this way. The scene is leaving, so the rest is not read.
                Loadscene1();
                yield break;
            }
            var picture = _current = WebRequest.GetImage(icon.InnerText);
            Sprite sprite;
            try
            {
                yield return Wait.For(picture);
                if (picture.Failed)
                {
                    Log.Info("error");
                    Log.Warning($"the icon {icon.InnerText} of entry {i + 1} could not be used ({picture.Error}): going on to the game");
                    Loadscene1();
                    yield break;
                }
                var image = picture.Image!;
                sprite = Sprite.FromPixels("promo-" + (i + 1), image.Width, image.Height, image.Pixels);
                sprite.Pivot = new System.Numerics.Vector2(0.5f, 0.5f);
                sprite.PixelsPerUnit = 100f;
            }
            finally { picture.Dispose(); }
            if (Leaving) yield break;

            StartSequence(CallClosebutton());
            _menuadd?.SetActive(true);
            if (_promoButton != null && _parent != null)
            {
                var copy = GameObject.Instantiate(_promoButton, _parent);
                copy.Name = "PromoApp" + (i + 1);
                copy.GetComponent<PromoApp>()?.Setup(sprite, link.InnerText);
            }
        }
    }

    /// <summary>Shows the close button after 4 s.</summary>
    public IEnumerator CallClosebutton()
    {
        yield return Wait.Seconds(4f);
        _closemenuadbutton?.SetActive(true);
    }

    /// <summary>The close button: hide the menu and go on to the game.</summary>
    public void closemenuad()
    {
        _menuadd?.SetActive(false);
        Loadscene1();
    }

    /// <summary>Goes on to scene 1, through the loading page when there is one; later calls change nothing.</summary>
    void Loadscene1()
    {
        if (Leaving) return;
        Leaving = true;
        var engine = GameObject.Engine ?? Engine.Current;
        if (engine == null || engine.SceneCount < 2)
        {
            Log.Error("the build has no scene after the promotion menu: nothing to go on to");
            return;
        }
        if (_loadingpage == null) { engine.LoadScene(1); return; }
        LoadingPage.Levelname = engine.BuildList[1].Name;
        _loadingpage.GameObject.SetActive(true);
        _loadingpage.Gotolevel();
    }

    /// <summary>
    /// The entries of a catalogue: every <c>app</c> under an <c>apps</c>, in document order. The reader takes no
    /// document type, so no entity is ever expanded and no other file or address is ever read. Null when the text
    /// is not well-formed XML.
    /// </summary>
    public static XmlNodeList? Entries(string text, out string problem)
    {
        problem = "";
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            IgnoreWhitespace = true,
            MaxCharactersFromEntities = 0,
            MaxCharactersInDocument = 1 << 20,
        };
        var document = new XmlDocument { XmlResolver = null, PreserveWhitespace = false };
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), settings);
            document.Load(reader);
        }
        catch (XmlException e)
        {
            problem = e.Message;
            return null;
        }
        return document.SelectNodes("//apps/app");
    }
}
