/*
 * Drives the promotion scene against a loopback server and checks either the menu it builds or the
 * reason it moves on to Theme1. A test creates a PromoRig, gives the server its routes, calls
 * Start to load the scene, then calls Until, which steps frames until a condition holds.
 * Afterwards it reads the log lines, the opened pages, the highest button count and the server's
 * hits. The catalogue address, the web limits and the two event subscriptions are static, so the
 * rig sets them when built and puts them back in Dispose.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Wreckfield.Content.Scenes;
using Wreckfield.Game.Services;
using Wreckfield.Platform;
using Wreckfield.Platform.Net;
using Wreckfield.Platform.Services;
using Wreckfield.Tests;
using Wreckfield.Tests.Net;

namespace Wreckfield.Game.Tests.Services;

/// <summary>
/// The promotion scene against a catalogue served on the loopback: the menu it builds, and every way a bad
/// catalogue, icon or server sends the player on to Theme1 instead.
/// </summary>
[Collection("engine")]
public class PromotionMenuTests
{
    /// <summary>The game with its first scene fed by a local server, the log and the opened pages recorded.</summary>
    sealed class PromoRig : IDisposable
    {
        public readonly LoopbackServer Server = new();
        /// <summary>
        /// Starts with no scene, so that routes and the catalogue address can be set before the
        /// promotion scene begins to load.
        /// </summary>
        public readonly GameRig Game = new(scene: null);
        /// <summary>
        /// A concurrent queue lets a line be logged on another thread while Any and Count walk a
        /// snapshot of it.
        /// </summary>
        public readonly ConcurrentQueue<(LogLevel Level, string Line)> Lines = new();
        public readonly List<string> Opened = [];
        /// <summary>
        /// The highest button count seen after a stepped frame in the promotion scene. Until
        /// updates it, and it can still be read once Theme1 has replaced the menu, so 0 there means
        /// no step ended with a button present.
        /// </summary>
        public int MostButtons;

        /// <summary>
        /// The timeout is in real seconds and goes into the process-wide default limits. Tests that
        /// provoke a timeout pass a short one; the hanging-icon test passes a long one.
        /// </summary>
        public PromoRig(float timeoutSeconds = 1.5f)
        {
            WebLimits.Default = new WebLimits { Timeout = TimeSpan.FromSeconds(timeoutSeconds) };
            ErrorLines.Expect("menuadnum"); // the menu logs each entry's show flag at error level
            Log.Written += OnLog;
            UrlOpener.Opened += Opened.Add;
        }

        void OnLog(LogLevel level, string line) => Lines.Enqueue((level, line));

        /// <summary>
        /// Null leaves the game without a catalogue, text with a colon is taken as a full address,
        /// and anything else is a name on this rig's server. "Apps.xml" therefore goes through
        /// Server.Url, while an address from a second server passes unchanged. The override has to
        /// be set before the scene loads.
        /// </summary>
        public void Start(string? catalogue = "Apps.xml")
        {
            AdManagerScene.CatalogueOverride = catalogue == null ? null : catalogue.Contains(':') ? catalogue : Server.Url(catalogue);
            Game.Engine.LoadScene(AdManagerScene.Name);
        }

        /// <summary>
        /// Searches the engine again on each read, so a condition passed to Until sees buttons as
        /// they are added.
        /// </summary>
        public List<PromoApp> Buttons => Game.Engine.FindAll<PromoApp>();

        /// <summary>
        /// Searches inactive objects too, because the menu may still be hidden. It throws where
        /// there is no menu, so use it while the promotion scene is loaded.
        /// </summary>
        public XMLMenu Menu => Game.Engine.FindFirst<XMLMenu>(includeInactive: true) ?? throw new InvalidOperationException("no promotion menu");

        /// <summary>Steps frames, giving the downloads real time to arrive, until the condition holds.</summary>
        public void Until(Func<bool> condition, string what)
        {
            // Measures real time, not game time, because the downloads run in real time.
            var watch = Stopwatch.StartNew();
            while (!condition())
            {
                // A condition that cannot come true fails the test after thirty seconds and names
                // the current scene, instead of looping for ever.
                Assert.True(watch.Elapsed < TimeSpan.FromSeconds(30), $"timed out waiting for {what}; the game is in {Game.Engine.ActiveSceneName}");
                Game.Frames(1);
                if (Game.Engine.ActiveSceneName == AdManagerScene.Name) MostButtons = Math.Max(MostButtons, Buttons.Count);
                // Gives the server and the downloads a moment of real time; stepped frames alone
                // could run far ahead of the network.
                Thread.Sleep(1);
            }
        }

        public bool InTheme1 => Game.Engine.ActiveSceneName == "Theme1";

        /// <summary>
        /// Matches any part of a line, at any log level, with case respected.
        /// </summary>
        public bool Logged(string text) => Lines.Any(l => l.Line.Contains(text, StringComparison.Ordinal));

        /// <summary>
        /// The handlers come off first, so lines logged during teardown are not recorded. The
        /// server goes last and outlives the game that downloads from it.
        /// </summary>
        public void Dispose()
        {
            Log.Written -= OnLog;
            // Opened.Add makes a new delegate here, but delegates with the same target and method
            // compare equal, so this removes the one added in the constructor.
            UrlOpener.Opened -= Opened.Add;
            AdManagerScene.CatalogueOverride = null;
            WebLimits.Default = new WebLimits();
            Game.Dispose();
            Server.Dispose();
        }
    }

    /// <summary>
    /// Inserts the texts without escaping them. A caller whose link holds an ampersand must escape
    /// it first, while the entity cases depend on "&amp;x;" staying a reference.
    /// </summary>
    static string App(string link, string icon, string flag) => $"<app><link>{link}</link><icon>{icon}</icon><show>{flag}</show></app>";

    /// <summary>
    /// Takes the menu through its whole life: first button, all three, close button, a tap, then
    /// closing. The three entries inside apps use different element names, so only the position of
    /// link, icon and flag can identify them.
    /// </summary>
    [Fact]
    public void A_catalogue_of_shown_apps_builds_the_menu_in_order_and_the_close_button_follows_four_seconds_after_the_first()
    {
        using var rig = new PromoRig();
        // Children named anything, an app outside an apps element, a comment after the flag: the entries are read by position.
        string catalogue = $"""
            <catalogue>
              <app><a>https://example.com/outside</a><b>{rig.Server.Url("outside.png")}</b><c>1</c></app>
              <apps>
                <app><store>https://example.com/one</store><picture>{rig.Server.Url("one.png")}</picture><on>1</on></app>
                <app><x>https://example.com/two?id=2</x><y>{rig.Server.Url("two.png")}</y><z>1</z><!-- ignored --><extra/></app>
                {App("https://example.com/three", rig.Server.Url("three.png"), "1")}
              </apps>
            </catalogue>
            """;
        // The widths 10, 20 and 30 differ so that a sprite's width shows which icon reached which
        // button.
        rig.Server.Text("Apps.xml", catalogue)
            .Bytes("one.png", TestPng.Solid(10, 10, 255, 0, 0), "image/png")
            .Bytes("two.png", TestPng.Solid(20, 10, 0, 255, 0), "image/png")
            .Bytes("three.png", TestPng.Solid(30, 10, 0, 0, 255), "image/png");
        rig.Start();

        // Stops at the first button to show that the menu is already visible while later icons are
        // still to come and the close button is hidden.
        rig.Until(() => rig.Buttons.Count == 1, "the first app");
        var menu = rig.Menu;
        Assert.True(menu._menuadd!.ActiveInHierarchy);
        Assert.False(menu._closemenuadbutton!.ActiveSelf);
        float first = Wreckfield.Platform.Loop.Time.Elapsed;
        rig.Until(() => rig.Buttons.Count == 3, "all three apps");

        // Reads the buttons as children of the menu's parent object, since it is their order there
        // that is being checked.
        var buttons = menu._parent!.Children.Select(c => c.GameObject.GetComponent<PromoApp>()!).ToList();
        Assert.Equal(["https://example.com/one", "https://example.com/two?id=2", "https://example.com/three"], buttons.Select(b => b._url));
        Assert.Equal([10, 20, 30], buttons.Select(b => b._image!.Sprite!.Width));
        Assert.All(buttons, b => Assert.Equal((0.5f, 0.5f, 100f), (b._image!.Sprite!.Pivot.X, b._image.Sprite.Pivot.Y, b._image.Sprite.PixelsPerUnit)));
        Assert.DoesNotContain("/outside.png", rig.Server.Hits);
        // One line for each entry inside apps; had the outside entry been read as well, there
        // would be four.
        Assert.Equal(3, rig.Lines.Count(l => l.Level == LogLevel.Error && l.Line == "menuadnum1"));

        rig.Until(() => menu._closemenuadbutton.ActiveSelf, "the close button");
        Assert.True(rig.Logged("Loading Menu Ad"));
        // Game time counted from the first button, not the last. The range leaves room for the
        // wait to be noticed a few frames away from exactly four seconds.
        Assert.InRange(Wreckfield.Platform.Loop.Time.Elapsed - first, 3.9f, 4.2f);

        // Button names count from 1, so PromoApp2 is the second entry, with the address ending in
        // id=2.
        rig.Game.Press("PromoApp2");
        Assert.Equal(["https://example.com/two?id=2"], rig.Opened);

        rig.Game.Press("PromoClose");
        rig.Until(() => rig.InTheme1, "Theme1");
        Assert.Equal(1, rig.Lines.Count(l => l.Line == "scene Theme1 loaded"));
    }

    /// <summary>Server set-ups, each with the line its failure must log.</summary>
    public static TheoryData<string, string> GoesStraightOn => new()
    {
        { "flag-0", "menuadnum0" },
        { "flag-space", "menuadnum 1" },
        { "flag-zero", "menuadnum01" },
        { "flag-trailing", "menuadnum1 " },
        { "404", "HTTP 404" },
        { "500", "HTTP 500" },
        { "silent", "no complete answer" },
        { "endless", "no complete answer" },
        { "huge", "bytes" },
        { "external-entity", "cannot be read" },
        { "laughs", "cannot be read" },
        { "not-xml", "cannot be read" },
        { "no-entries", "lists no apps" },
        { "outside-apps", "lists no apps" },
        { "two-children", "fewer than three parts" },
        { "icon-text", "not a picture" },
        { "icon-cut", "does not decode" },
        { "icon-giant", "60000×60000" },
        { "redirect-file", "not an http or https address" },
        { "icon-file", "not an http or https address" },
        { "no-catalogue", "no promotion catalogue is set" },
        { "deep", "HTTP 404" }, // a link nested thirty thousand deep is read without trouble; its icon is missing
        { "dead-host", "could not be fetched" },
    };

    /// <summary>
    /// The setup name picks the server routes in the switch, and the line is the text that must
    /// appear in the log. The one-second limit keeps the silent and endless answers short.
    /// </summary>
    [Theory]
    [MemberData(nameof(GoesStraightOn))]
    public void A_bad_catalogue_icon_or_server_goes_on_to_theme1_without_a_menu_and_says_why(string setup, string line)
    {
        using var rig = new PromoRig(timeoutSeconds: 1f);
        ErrorLines.Expect(line);
        string Icon(string name) => rig.Server.Url(name);
        var png = TestPng.Solid(64, 64, 9, 9, 9);
        // The catalogue handed to Start. Some cases replace it: a name with no route, null for no
        // catalogue, or an address on another server.
        string? start = "Apps.xml";
        string Catalogue(params string[] apps) => "<apps>" + string.Concat(apps) + "</apps>";
        var s = rig.Server;
        switch (setup)
        {
            // The second entry is shown and complete, so a request for b.png would mean that
            // reading went on past the switched-off first entry.
            case "flag-0": s.Text("Apps.xml", Catalogue(App("https://example.com/a", Icon("a.png"), "0"), App("https://example.com/b", Icon("b.png"), "1"))); break;
            // Only the exact text "1" shows an app. The flag is not trimmed or read as a number,
            // so " 1", "01" and "1 " all count as off.
            case "flag-space": s.Text("Apps.xml", Catalogue(App("https://example.com/a", Icon("a.png"), " 1"))); break;
            case "flag-zero": s.Text("Apps.xml", Catalogue(App("https://example.com/a", Icon("a.png"), "01"))); break;
            case "flag-trailing": s.Text("Apps.xml", Catalogue(App("https://example.com/a", Icon("a.png"), "1 "))); break;
            case "404": start = "missing.xml"; break;
            case "500": s.Status("Apps.xml", 500); break;
            case "silent": s.Silent("Apps.xml"); break;
            case "endless": s.Endless("Apps.xml"); break;
            // Ten mebibytes of spaces inside well-formed XML, so size is the one thing wrong with
            // it.
            case "huge": s.Text("Apps.xml", "<apps>" + new string(' ', 10 * 1024 * 1024) + "</apps>"); break;
            case "external-entity":
                s.Text("Apps.xml", "<?xml version=\"1.0\"?><!DOCTYPE apps [<!ENTITY x SYSTEM \"file:///etc/passwd\">]>"
                    + Catalogue(App("&x;", Icon("a.png"), "1")));
                break;
            case "laughs":
                // Entity a is ten letters and each of b to j is ten references to the one before,
                // so b stands for 100 letters and j for ten thousand million. The text sent is
                // small; only expanding it would be costly.
                s.Text("Apps.xml", "<?xml version=\"1.0\"?><!DOCTYPE apps [<!ENTITY a \"aaaaaaaaaa\">"
                    + string.Concat(Enumerable.Range(1, 9).Select(i => $"<!ENTITY {(char)('a' + i)} \"{string.Concat(Enumerable.Repeat($"&{(char)('a' + i - 1)};", 10))}\">"))
                    + "]>" + Catalogue(App("&j;", Icon("a.png"), "1")));
                break;
            case "not-xml": s.Text("Apps.xml", "{\"apps\": [\"not xml\"]}", "application/json"); break;
            case "no-entries": s.Text("Apps.xml", "<apps></apps>"); break;
            case "outside-apps": s.Text("Apps.xml", "<list>" + App("https://example.com/a", Icon("a.png"), "1") + "</list>"); break;
            case "two-children": s.Text("Apps.xml", "<apps><app><link>https://example.com/a</link><icon>x</icon></app></apps>"); break;
            // The content type claims a PNG while the body is markup, so the refusal has to come
            // from the bytes.
            case "icon-text": s.Text("Apps.xml", Catalogue(App("https://example.com/a", Icon("a.png"), "1"))).Text("a.png", "<html/>", "image/png"); break;
            // Half of a valid PNG: it starts as a picture should, and fails when decoded.
            case "icon-cut": s.Text("Apps.xml", Catalogue(App("https://example.com/a", Icon("a.png"), "1"))).Bytes("a.png", png[..(png.Length / 2)], "image/png"); break;
            case "icon-giant": s.Text("Apps.xml", Catalogue(App("https://example.com/a", Icon("a.png"), "1"))).Bytes("a.png", TestPng.ClaimingSize(60000, 60000), "image/png"); break;
            case "redirect-file": s.Redirect("Apps.xml", "file:///etc/passwd"); break;
            case "icon-file": s.Text("Apps.xml", Catalogue(App("https://example.com/a", "file:///etc/passwd", "1"))); break;
            case "no-catalogue": start = null; break;
            case "deep":
                s.Text("Apps.xml", "<apps><app><link>" + string.Concat(Enumerable.Repeat("<a>", 30000)) + "x" + string.Concat(Enumerable.Repeat("</a>", 30000))
                    + "</link><icon>" + Icon("a.png") + "</icon><show>1</show></app></apps>");
                break;
            case "dead-host":
                // The second server is disposed as soon as its address is taken. That address
                // contains a colon, so Start uses it unchanged.
                using (var gone = new LoopbackServer()) start = gone.Url("Apps.xml"); // nobody listens there any more
                break;
            // A misspelt row stops here instead of passing by accident with no routes set.
            default: throw new ArgumentException(setup);
        }
        rig.Start(start);
        rig.Until(() => rig.InTheme1, "Theme1");

        Assert.Equal(0, rig.MostButtons);
        Assert.True(rig.Logged(line), $"no line with \"{line}\" in:\n{string.Join("\n", rig.Lines.Select(l => l.Line))}");
        Assert.Empty(rig.Opened);
        Assert.DoesNotContain("/b.png", rig.Server.Hits); // nothing after a switched-off entry is fetched
    }

    /// <summary>
    /// The first icon arrives and gives one button, the second answers 404 and ends the menu, and
    /// the third, though available, is not requested.
    /// </summary>
    [Fact]
    public void An_icon_that_fails_after_shown_apps_leaves_the_menu_without_adding_its_button()
    {
        using var rig = new PromoRig();
        rig.Server.Text("Apps.xml", "<apps>" + App("https://example.com/a", rig.Server.Url("a.png"), "1")
                + App("https://example.com/b", rig.Server.Url("missing.png"), "1")
                + App("https://example.com/c", rig.Server.Url("c.png"), "1") + "</apps>")
            .Bytes("a.png", TestPng.Solid(8, 8, 1, 2, 3), "image/png")
            .Bytes("c.png", TestPng.Solid(8, 8, 1, 2, 3), "image/png");
        rig.Start();
        rig.Until(() => rig.InTheme1, "Theme1");
        Assert.Equal(1, rig.MostButtons);
        Assert.True(rig.Logged("missing.png"));
        Assert.DoesNotContain("/c.png", rig.Server.Hits);
    }

    /// <summary>
    /// The limit of 120 seconds is longer than the thirty that Until allows. The later download can
    /// therefore finish in time only if closing the menu released the hanging one, not because that
    /// one timed out.
    /// </summary>
    [Fact]
    public void Closing_the_menu_while_an_icon_hangs_releases_the_download_so_the_next_one_is_not_held_up()
    {
        using var rig = new PromoRig(timeoutSeconds: 120f);
        rig.Server.Text("Apps.xml", "<apps>" + App("https://example.com/a", rig.Server.Url("a.png"), "1")
                + App("https://example.com/b", rig.Server.Url("hang.png"), "1") + "</apps>")
            .Bytes("a.png", TestPng.Solid(8, 8, 1, 2, 3), "image/png")
            .Silent("hang.png")
            .Text("after.xml", "<apps/>");
        rig.Start();
        rig.Until(() => rig.Menu._closemenuadbutton!.ActiveSelf && rig.Server.Hits.Contains("/hang.png"), "the close button while the second icon hangs");
        rig.Game.Press("PromoClose");
        rig.Until(() => rig.InTheme1, "Theme1");

        using var next = WebRequest.Get(rig.Server.Url("after.xml"));
        rig.Until(() => next.IsDone, "a later download"); // it would wait out the hung one's two minutes
        Assert.Equal(WebResult.Success, next.Result);
    }

    /// <summary>
    /// Five entries share one icon and differ only in their link. A refused link still gets a
    /// button; the check happens on the tap, so four taps each log a warning and the fifth opens
    /// its page.
    /// </summary>
    [Fact]
    public void A_tap_opens_only_web_links_and_refuses_every_other_kind()
    {
        using var rig = new PromoRig();
        string[] links = ["javascript:alert(1)", "file:///etc/passwd", "data:text/html,hi", "example.com/no-scheme", "https://example.com/ok"];
        // The links are escaped so that any character special to XML reaches the game as written.
        rig.Server.Text("Apps.xml", "<apps>" + string.Concat(links.Select(l => App(System.Security.SecurityElement.Escape(l), rig.Server.Url("i.png"), "1"))) + "</apps>")
            .Bytes("i.png", TestPng.Solid(8, 8, 1, 2, 3), "image/png");
        rig.Start();
        rig.Until(() => rig.Buttons.Count == links.Length, "every app");
        rig.Game.Frames(2);
        for (int i = 1; i <= links.Length; i++) rig.Game.Press("PromoApp" + i);
        Assert.Equal(["https://example.com/ok"], rig.Opened);
        Assert.Equal(4, rig.Lines.Count(l => l.Level == LogLevel.Warning && l.Line.StartsWith("refused to open", StringComparison.Ordinal)));
    }
}
