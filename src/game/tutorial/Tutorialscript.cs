using System.Collections;
using Wreckfield.Game.Progress;
using Wreckfield.Game.Session;
using Wreckfield.Platform;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.Store;
using Wreckfield.Platform.UI;

namespace Wreckfield.Game.Tutorial;

/// <summary>
/// First-run guidance. Each scene start looks at seven saved flags, picks the first unfinished step and puts a
/// spotlight on the one control the player must use: a dark backdrop over the main menu, that button above it and a
/// pointer above the button. A game event (or the theme screen) finishes the step and writes its flag; the next step
/// shows at the next scene start.
/// </summary>
public class Tutorialscript : Component
{
    public delegate void Themebuttondelegate();

    // The flags, texts "true" / "false"; an absent key reads as "" and counts as neither.
    public static readonly string Taptostarthelp = ProgressKeys.Taptostarthelp;
    public static readonly string Engineupgradehelp = ProgressKeys.Engineupgradehelp;
    public static readonly string Boosterhelp = ProgressKeys.Boosterhelp;
    public static readonly string Bonusupgradehelp = ProgressKeys.Bonusupgradehelp;
    public static readonly string Themehelp = ProgressKeys.Themehelp;
    public static readonly string Themeplayed = ProgressKeys.Themeplayed;
    public static readonly string Upgradehelp = ProgressKeys.Upgradehelp;

    /// <summary>The order the first start writes the flags in.</summary>
    static readonly string[] FirstStartKeys = [Taptostarthelp, Boosterhelp, Engineupgradehelp, Bonusupgradehelp, Themehelp, Upgradehelp, Themeplayed];

    /// <summary>Names of the steps as <see cref="Shownstep"/> reports them.</summary>
    public const string FirstRunStep = "first-run", EngineStep = "engine", BoosterStep = "booster", BonusStep = "bonus",
        ThemeStep = "theme", ThemePlayedStep = "theme-played", VehicleStep = "vehicle", DoneStep = "done";

    static Tutorialscript? _instance;

    /// <summary>Raised by nothing in the game; kept for screens that want to hear about the theme button.</summary>
    public static event Themebuttondelegate? Themebuttonevent
    {
        add => _themebuttonevent += value;
        remove => _themebuttonevent -= value;
    }

    static Themebuttondelegate? _themebuttonevent;

    [Editor] public Button? Boosterupgradebutton;
    [Editor] public Button? Engineupgradebutton;
    [Editor] public Button? Bounsupgradebutton;
    [Editor] public Button? Upgradebutton;
    [Editor] public Button? Themebutton;
    [Editor] public Button? Taptoplaybutton;
    [Editor] public Button? Upgradepreviousbutton;
    [Editor] public Button? Selectbutton;
    [Editor] public Button? Upgradebackbutton;
    [Editor] public Transform? Mainmenutransform;
    [Editor] public Transform? Gameplaytransform;
    [Editor(Optional = true)] public Transform? Themetransform;
    [Editor] public GameObject? Blackbg;
    [Editor] public Transform? Taptostarthandsymbol;
    [Editor] public Transform? Holdtoaccelarate;
    [Editor] public Transform? Holdtoboost;
    [Editor] public Transform? Upgradeenginesymbol;
    [Editor] public Transform? Upgradeboostersymbol;
    [Editor] public Transform? Upgradebonusrsymbol;
    [Editor] public Transform? Themersymbol;
    [Editor] public Transform? Upgradesymbol;

    /// <summary>The tutorial of the loaded scene (set when it is created).</summary>
    public static Tutorialscript? Instance => _instance is { Exists: true } live ? live : null;

    /// <summary>The step this scene start showed ("first-run" ... "vehicle", or "done"); null until it has decided.</summary>
    public string? Shownstep { get; private set; }

    /// <summary>The button the spotlight is on while the backdrop is up, else null.</summary>
    public Button? Spotlitbutton => Blackbg is { ActiveInHierarchy: true } ? _spotlit : null;

    Button? _spotlit;

    /// <summary>Seconds a car may stand on the run-up before the hold-to-accelerate hint comes up.</summary>
    public const float StandingHintSeconds = 3f;

    // The first run's hint follows the first-run step (up from the start until the launch); other runs get it
    // while the car stands. A run the game started by itself (the free try, the new theme's run) gets it from its
    // first frame: the player pressed nothing and may not know the run is on.
    bool _firstRunHint, _startedForPlayer;

    public static string CheckTaptostart
    {
        get => Prefs.GetString(Taptostarthelp, "");
        set => Prefs.SetString(Taptostarthelp, value);
    }

    public static string Shownthemehelp
    {
        get => Prefs.GetString(Themehelp, "");
        set => Prefs.SetString(Themehelp, value);
    }

    public static string Checkthemeplayed
    {
        get => Prefs.GetString(Themeplayed, "");
        set => Prefs.SetString(Themeplayed, value);
    }

    public static string Shownupgradehelp
    {
        get => Prefs.GetString(Upgradehelp, "");
        set => Prefs.SetString(Upgradehelp, value);
    }

    static bool IsTrue(string key) => Prefs.GetString(key, "") == "true";

    // ---- start-up ---------------------------------------------------------------------------------

    protected override void OnCreated() => _instance = this;

    protected override void OnFirstActive() => StartSequence(Startup());

    IEnumerator Startup()
    {
        if (Shownthemehelp == "true" && Checkthemeplayed == "false")
        {
            yield return Wait.Seconds(0.25f);
            Shownstep = ThemePlayedStep;
            // The run in the new theme starts by itself; the menu never opens in this scene.
            var gm = C_GameManager.Instance;
            if (gm == null) yield break;
            gm.mainMenu?.SetActive(false);
            gm.CancelCall(nameof(C_GameManager.Showmainmenu));
            _startedForPlayer = true;
            gm.CallLater(gm.StartGame, 1f);
            yield break;
        }

        yield return Wait.Seconds(2f);
        // Only the first flag tells a new player; a save holding some of the others keeps them.
        if (!Prefs.HasKey(Taptostarthelp)) WriteAll(FirstStartKeys, "false");
        ShowFirstUnfinishedStep();
    }

    /// <summary>Marks every step finished at once (the developer panel's skip): the next scene start shows none.</summary>
    public static void SkipAll() => WriteAll(FirstStartKeys, "true");

    // One transaction: a launch cut short never leaves some of the flags written, which would skip the first run.
    static void WriteAll(string[] keys, string value) => Prefs.Atomically(() =>
    {
        foreach (var key in keys) Prefs.SetString(key, value);
    });

    void ShowFirstUnfinishedStep()
    {
        if (!IsTrue(Taptostarthelp))
        {
            Shownstep = FirstRunStep;
            Spotlight(Taptoplaybutton, Taptostarthandsymbol);
            C_GameManager.OnGameStarted += Hidetaptostarthelp;
            C_GameManager.OnPlayerLaunched += showholdtoboosthelp;
            C_GameManager.OnBoosteremptyevent += Hideholdtoboosthelp;
            C_GameManager.OnGameFinished += Firstrunfinished;
            Log.Info("Exists in tap to start...");
        }
        else if (!IsTrue(Engineupgradehelp))
        {
            Shownstep = EngineStep;
            TopUp(static car => car.nextPriceForEngineUpgrade);
            Spotlight(Engineupgradebutton, Upgradeenginesymbol);
            C_GameManager.OnEngineupgradeevent += Engineupgradesuccessful;
        }
        else if (!IsTrue(Boosterhelp))
        {
            Shownstep = BoosterStep;
            TopUp(static car => car.nextPriceForBoostUpgrade);
            Spotlight(Boosterupgradebutton, Upgradeboostersymbol);
            C_GameManager.Onboosterupgradeevent += Boosterupgradesuccessful;
        }
        else if (!IsTrue(Bonusupgradehelp))
        {
            Shownstep = BonusStep;
            TopUp(static car => car.nextPriceForBonusUpgrade);
            Spotlight(Bounsupgradebutton, Upgradebonusrsymbol);
            C_GameManager.Onbonusupgradeevent += Bonusupgradesuccessful;
        }
        else if (!IsTrue(Themehelp))
        {
            Shownstep = ThemeStep;
            Spotlight(Themebutton, Themersymbol);
        }
        else if (!IsTrue(Upgradehelp) && Checkthemeplayed == "true")
        {
            Shownstep = VehicleStep;
            Spotlight(Upgradebutton, Upgradesymbol);
            // In the garage only the way to the free try stays open.
            if (Upgradepreviousbutton?.GetComponent<Image>() is { } previous) previous.RaycastTarget = false;
            if (Selectbutton != null) Selectbutton.Interactable = false;
            if (Upgradebackbutton != null) Upgradebackbutton.Interactable = false;
            C_GameManager.OnUpgradeunlocked += Carupgradesuccessful;
        }
        else Shownstep = DoneStep;
    }

    // Tops the balance up to the price of the next upgrade of one kind, so the step can always be paid.
    static void TopUp(Func<Vehicle.C_CarController, int> priceOf)
    {
        var car = C_GameManager.Instance?.playerVehicle;
        if (car == null) return;
        int price = priceOf(car), coins = C_API.GetCurrency();
        if (coins < price) C_API.AddCurrency(price - coins);
    }

    protected override void OnDisabled()
    {
        // The game's events are static and outlive this scene: nothing of this tutorial may stay on them.
        C_GameManager.OnGameStarted -= Hidetaptostarthelp;
        C_GameManager.OnPlayerLaunched -= showholdtoboosthelp;
        C_GameManager.OnBoosteremptyevent -= Hideholdtoboosthelp;
        C_GameManager.OnGameFinished -= Firstrunfinished;
        C_GameManager.OnEngineupgradeevent -= Engineupgradesuccessful;
        C_GameManager.Onboosterupgradeevent -= Boosterupgradesuccessful;
        C_GameManager.Onbonusupgradeevent -= Bonusupgradesuccessful;
        C_GameManager.OnUpgradeunlocked -= Carupgradesuccessful;
    }

    // ---- spotlight --------------------------------------------------------------------------------

    /// <summary>Shows an item under a parent (kept where it is on screen), drawn above its siblings.</summary>
    public void Enabletutorialitem(Transform? item, Transform? Parent)
    {
        if (item == null) return;
        if (Parent != null) item.SetParent(Parent, worldPositionStays: true);
        item.GameObject.SetActive(true);
        item.SetAsLastSibling();
    }

    /// <summary>Makes the five step buttons non-interactable; every other button keeps its state.</summary>
    public void Disableallbuttons()
    {
        SetInteractable(Boosterupgradebutton, false);
        SetInteractable(Engineupgradebutton, false);
        SetInteractable(Bounsupgradebutton, false);
        SetInteractable(Upgradebutton, false);
        SetInteractable(Themebutton, false);
    }

    /// <summary>Leaves only this button of the five usable and draws it above its siblings.</summary>
    public void Enablebutton(Button? currentbutton)
    {
        Disableallbuttons();
        if (currentbutton == null) return;
        currentbutton.Interactable = true;
        currentbutton.Transform.SetAsLastSibling();
    }

    // Once the backdrop has gone nothing may stay locked: a menu reached again in this scene (the pause panel's way
    // back, say) must work as it does without the tutorial. The upgrade tracks check the balance when pressed.
    void Releasebuttons()
    {
        SetInteractable(Boosterupgradebutton, true);
        SetInteractable(Engineupgradebutton, true);
        SetInteractable(Bounsupgradebutton, true);
        SetInteractable(Upgradebutton, true);
        SetInteractable(Themebutton, true);
        SetInteractable(Selectbutton, true);
        SetInteractable(Upgradebackbutton, true);
        if (Upgradepreviousbutton?.GetComponent<Image>() is { } previous) previous.RaycastTarget = true;
        _spotlit = null;
    }

    static void SetInteractable(Button? button, bool on)
    {
        if (button != null) button.Interactable = on;
    }

    // The backdrop over the main menu, the button above it, the pointer above both, always in this order.
    void Spotlight(Button? button, Transform? pointer)
    {
        Enabletutorialitem(Blackbg?.Transform, Mainmenutransform);
        Enablebutton(button);
        Enabletutorialitem(pointer, Mainmenutransform);
        _spotlit = button;
    }

    // ---- the first run ----------------------------------------------------------------------------

    /// <summary>The run has started: the spotlight goes and the hold-to-accelerate hint comes up.</summary>
    public void Hidetaptostarthelp()
    {
        Blackbg?.SetActive(false);
        Releasebuttons();
        Taptostarthandsymbol?.GameObject.SetActive(false);
        Log.Info("Exists in this...");
        _firstRunHint = true;
        Enabletutorialitem(Holdtoaccelarate, Gameplaytransform);
    }

    /// <summary>Off the ramp: hold to boost instead.</summary>
    public void showholdtoboosthelp()
    {
        Holdtoaccelarate?.GameObject.SetActive(false);
        Holdtoboost?.GameObject.SetActive(true);
    }

    // The booster ran dry; this comes every physics step after, which is harmless.
    void Hideholdtoboosthelp() => Holdtoboost?.GameObject.SetActive(false);

    // The boost hint belongs to the flight. Once the car is down again or has hit something it only covers the
    // crash, its points and the drift banner, so it goes even with booster left.
    protected override void OnFrame()
    {
        StandingHint();
        if (Holdtoboost is not { } hint || !hint.GameObject.ActiveSelf) return;
        if (C_GameManager.Instance?.playerVehicle is { } car && (car.Isonground || car.isCrashed)) hint.GameObject.SetActive(false);
    }

    // Up while the car stands on the run-up (long enough, or from the start of a run the game started), gone once
    // the player touches the throttle, the car launches or the run is over: a slow player learns how to drive
    // before the idle end takes the run. (A car just spawned settles onto its wheels, so speed alone cannot tell
    // a driven car from a standing one in the first second.)
    void StandingHint()
    {
        if (_firstRunHint || Holdtoaccelarate is not { } hint) return;
        var gm = C_GameManager.Instance;
        var car = gm?.playerVehicle;
        bool running = gm is { gameStarted: true } && car is { Exists: true, Islaunched: false };
        bool driving = running && car!.motorInput > 0f;
        if (driving) _startedForPlayer = false;
        bool show = running && !driving && (_startedForPlayer || gm!.IdleSeconds >= StandingHintSeconds);
        if (hint.GameObject.ActiveSelf == show) return;
        if (show) Enabletutorialitem(hint, Gameplaytransform);
        else hint.GameObject.SetActive(false);
    }

    static void Firstrunfinished() => CheckTaptostart = "true";

    // ---- the upgrade and vehicle steps ------------------------------------------------------------

    public void Engineupgradesuccessful() => UpgradeDone(Engineupgradehelp, Upgradeenginesymbol);

    public void Boosterupgradesuccessful() => UpgradeDone(Boosterhelp, Upgradeboostersymbol);

    public void Bonusupgradesuccessful() => UpgradeDone(Bonusupgradehelp, Upgradebonusrsymbol);

    // The upgrade is bought: the player is led straight to a run that shows it.
    void UpgradeDone(string key, Transform? pointer)
    {
        Prefs.SetString(key, "true");
        pointer?.GameObject.SetActive(false);
        Spotlight(Taptoplaybutton, Taptostarthandsymbol);
    }

    /// <summary>The free try was taken: back to the menu and into a run with the tried vehicle a moment later.</summary>
    public void Carupgradesuccessful()
    {
        Shownupgradehelp = "true";
        // The back button is non-interactable now; its listeners run all the same.
        Upgradebackbutton?.OnClick.Invoke();
        Blackbg?.SetActive(false);
        Releasebuttons();
        Upgradesymbol?.GameObject.SetActive(false);
        CallLater(Setnow, 0.25f);
    }

    /// <summary>Starts the run at once, without the menu.</summary>
    public void Setnow()
    {
        var gm = C_GameManager.Instance;
        if (gm == null) return;
        gm.mainMenu?.SetActive(false);
        _startedForPlayer = true;
        gm.StartGame();
    }

    internal static void ResetStatics()
    {
        _instance = null;
        _themebuttonevent = null;
    }
}
