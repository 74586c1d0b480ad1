using System.Diagnostics;
using System.Globalization;
using Wreckfield.Content.Screens;
using Wreckfield.Game.Progress;
using Wreckfield.Game.Session;
using Wreckfield.Game.Tutorial;
using Wreckfield.Platform;
using Wreckfield.Platform.Host;
using Wreckfield.Platform.Input;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.Services;
using Wreckfield.Platform.UI;

namespace Wreckfield.Content.Autoplay;

/// <summary>
/// Plays runs in a row as a player would, through the interface only: it presses widgets by name and holds keys,
/// never calls the game. A new player's first runs follow the tutorial: it presses whatever the spotlight is on
/// (and, on the theme screen and in the garage, what the tutorial points at); told to drive one vehicle with the
/// developer panel shown, it skips the tutorial from the panel instead. Once the tutorial is done it takes the
/// named vehicle in the garage when told to, buys the cheapest upgrade it can afford on the main menu between runs,
/// then presses Play, holds W up the run-up, holds Space in flight, waits for the finish screen and presses the
/// restart (or next theme) button. After each run it prints one JSON line with the run's figures and the coin
/// balance before the run and after its payout, and after the last run it quits. An engine system, so it lives
/// across the scene reload that follows every run.
/// </summary>
public sealed class AutoplayBot : IEngineSystem
{
    enum Phase { WaitMenu, Guided, WaitAutoStart, OpenGarage, InGarage, LeaveGarage, Shop, Play, Driving, Flying, WaitFinish, WaitReload, Done }

    /// <summary>Seconds of game time a phase may take before the bot gives up on the run (a stuck game).</summary>
    const float MenuTimeout = 15f, DriveTimeout = 40f, FlightTimeout = 600f;

    /// <summary>Seconds to let a screen settle after it has come up before pressing on it.</summary>
    const float SettleTime = 0.4f;

    /// <summary>Seconds spent looking at the finish screen (the score counting) and at the upgrade prices.</summary>
    const float FinishLookTime = 2.5f, ShopLookTime = 1f, GarageLookTime = 1f;

    static readonly (string button, string price, string badge)[] UpgradeTracks =
    [
        ("UpgradeEngine", "UpgradeEnginePrice", "UpgradeEngineVideo"),
        ("UpgradeBoost", "UpgradeBoostPrice", "UpgradeBoostVideo"),
        ("UpgradeBonus", "UpgradeBonusPrice", "UpgradeBonusVideo"),
    ];

    readonly Engine _engine;
    readonly int _runs;
    readonly string? _vehicle;
    float _lastGarageAction = float.NegativeInfinity;
    int _browsed;
    bool _askedTry;
    readonly List<string> _lines = new();
    Phase _phase = Phase.WaitMenu;
    float _phaseStart;
    float _readySince = float.NaN;
    Scene? _runScene;
    int _coinsBefore;
    float _simStart;
    long _wallStart;
    bool _throttle, _boost;
    bool _warnedInput, _warnedWarmup;
    // The tutorial step the scene start showed ("done" once there is none), for the result line.
    string _tutorialStep = Tutorialscript.DoneStep;

    AutoplayBot(Engine engine, int runs, string? vehicle)
    {
        _engine = engine;
        _runs = Math.Max(1, runs);
        _vehicle = string.IsNullOrWhiteSpace(vehicle) ? null : vehicle.Trim();
    }

    /// <summary>
    /// Adds the bot to a host, after its systems (the widgets and input it plays through); it plays
    /// <paramref name="runs"/> runs from the scene that loads and then quits with code 0. With a
    /// <paramref name="vehicle"/> name it drives that vehicle: before every run it browses the garage to it and
    /// takes it, buying it when the coins cover it (topped up from the developer panel when that is shown) or
    /// taking its free try.
    /// </summary>
    public static AutoplayBot Install(EngineHost host, int runs, string? vehicle = null)
    {
        var bot = new AutoplayBot(host.Engine, runs, vehicle);
        host.AddSystem(bot);
        return bot;
    }

    /// <summary>The result lines printed so far, one per finished run.</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>Where each result line goes (standard output unless set).</summary>
    public Action<string> Output { get; set; } = line =>
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    };

    UISystem? Ui => _engine.GetSystem<UISystem>();

    ScriptedInput? Scripted => _engine.GetSystem<InputSystem>()?.Source as ScriptedInput;

    // ---- input ------------------------------------------------------------------------------------

    /// <summary>
    /// With a host that reads real devices, what the bot holds goes into the frame's input state after the devices
    /// were read: the throttle as the "Vertical" axis held forward (the axes were read already; a forced axis
    /// counts from the next read), the booster as Space held down.
    /// </summary>
    public void OnInput(Engine engine)
    {
        if (Scripted != null) return;
        var state = engine.GetSystem<InputSystem>()?.State;
        if (state == null) return;
        if (!_warnedInput)
        {
            _warnedInput = true;
            Log.Warning("autoplay: the input is read from devices; the bot holds its keys on top of them");
        }
        state.SetAxisOverride("Vertical", _throttle ? 1f : null);
        if (_boost) state.SetKey(Key.Space, true);
    }

    void HoldThrottle(bool down)
    {
        if (_throttle == down) return;
        _throttle = down;
        Scripted?.SetKey(Key.W, down);
    }

    void HoldBoost(bool down)
    {
        if (_boost == down) return;
        _boost = down;
        Scripted?.SetKey(Key.Space, down);
    }

    // ---- the player's loop ------------------------------------------------------------------------

    /// <summary>Looks at the screen once the frame is over and does what a player would do next.</summary>
    public void OnEndFrame(Engine engine)
    {
        if (_phase == Phase.Done || engine.QuitRequested) return;
        var ui = Ui;
        if (ui == null) return;
        // An advert over the game is closed as soon as it can be, except the video the bot asked for a free try with:
        // that one it watches to the end for its reward.
        if (HouseAds.Showing is { Exists: true } && !_askedTry && ui.CanPress(HouseAdCard.CloseButtonName)) ui.Press(HouseAdCard.CloseButtonName);

        var gm = C_GameManager.Instance;
        float now = Time.Elapsed;
        switch (_phase)
        {
            case Phase.WaitMenu:
            {
                var tutorial = Tutorialscript.Instance;
                // The tutorial decides two seconds in what this scene start is for; a player waits for it.
                if (gm == null || tutorial is { Shownstep: null }) { GiveUpAfter(MenuTimeout, "the tutorial never showed its step"); return; }
                _runScene = engine.ActiveScene;
                _tutorialStep = tutorial?.Shownstep ?? Tutorialscript.DoneStep;
                if (_tutorialStep == Tutorialscript.ThemePlayedStep) { Enter(Phase.WaitAutoStart); return; }
                // Told to drive one vehicle, the bot skips the tutorial from the developer panel when it is shown;
                // without the panel it plays the tutorial's runs first, as a new player must.
                if (_tutorialStep != Tutorialscript.DoneStep && _vehicle != null && ui.CanPress("DevSkipTutorial"))
                {
                    ui.Press("DevSkipTutorial");
                    Enter(Phase.WaitReload);
                    return;
                }
                if (_tutorialStep != Tutorialscript.DoneStep) { Enter(Phase.Guided); return; }
                if (!Ready(ui, "PlayButton")) { GiveUpAfter(MenuTimeout, "the main menu never came up"); return; }
                Enter(_vehicle != null ? Phase.OpenGarage : _lines.Count > 0 ? Phase.Shop : Phase.Play);
                return;
            }

            case Phase.Guided:
                if (gm == null) return;
                // The free try starts its run by itself.
                if (gm.gameStarted) { BeginRun(now); return; }
                FollowTutorial(ui);
                GiveUpAfter(MenuTimeout, "the tutorial's step cannot be followed");
                return;

            case Phase.WaitAutoStart:
                // The run in the newly picked theme starts without the menu.
                if (gm is { gameStarted: true }) BeginRun(now);
                else GiveUpAfter(MenuTimeout, "the run in the new theme never started");
                return;

            case Phase.OpenGarage:
                if (Ready(ui, "PlayButton") && ui.Press("GarageButton")) Enter(Phase.InGarage);
                else GiveUpAfter(MenuTimeout, "the garage button cannot be pressed");
                return;

            case Phase.InGarage:
                if (!Ready(ui, "GarageBack", GarageLookTime)) { GiveUpAfter(MenuTimeout, "the garage never came up"); return; }
                if (!TakeVehicle(ui, now)) { GiveUpAfter(MenuTimeout, $"the garage never let the bot drive the {_vehicle}"); return; }
                Enter(Phase.LeaveGarage);
                return;

            case Phase.LeaveGarage:
                // DRIVE has already taken the bot back to the main menu when it chose a vehicle.
                if (ui.CanPress("PlayButton") || (Ready(ui, "GarageBack") && ui.Press("GarageBack"))) Enter(_lines.Count > 0 ? Phase.Shop : Phase.Play);
                else GiveUpAfter(MenuTimeout, "the garage cannot be left");
                return;

            case Phase.Shop:
                if (!Ready(ui, "PlayButton", ShopLookTime)) { GiveUpAfter(MenuTimeout, "the upgrades never came up"); return; }
                BuyCheapestUpgrade(ui);
                Enter(Phase.Play);
                return;

            case Phase.Play:
                if (gm == null || !Ready(ui, "PlayButton")) { GiveUpAfter(MenuTimeout, "the play button never came up"); return; }
                _coinsBefore = C_API.GetCurrency();
                if (!ui.Press("PlayButton")) return;
                BeginRun(now);
                return;

            case Phase.Driving:
                if (gm?.playerVehicle is { Islaunched: true })
                {
                    // Off the ramp: the throttle does nothing now, the held screen fires the booster.
                    HoldThrottle(false);
                    HoldBoost(true);
                    Enter(Phase.Flying);
                }
                else GiveUpAfter(DriveTimeout, "the car never left the ramp");
                return;

            case Phase.Flying:
                if (gm?.playerVehicle is { } car && car.boostTime <= 0f) HoldBoost(false);
                if (FinishShown(ui)) Enter(Phase.WaitFinish);
                else GiveUpAfter(FlightTimeout, "the run never finished");
                return;

            case Phase.WaitFinish:
                HoldBoost(false);
                if (gm == null || !FinishShown(ui)) return;
                if (!Settled(now, FinishLookTime)) return;
                Collect(ui, gm, now);
                return;

            case Phase.WaitReload:
                if (engine.ActiveScene != _runScene && gm != null) Enter(Phase.WaitMenu);
                else GiveUpAfter(MenuTimeout, "the theme never reloaded");
                return;
        }
    }

    void BeginRun(float now)
    {
        if (_phase != Phase.Play) _coinsBefore = C_API.GetCurrency();
        // A player spends seconds in the menus before the first run, time the start-up compile uses; the bot gets
        // there within a tenth of a second, so it lets the compile finish before it times the run (at once when
        // it is done or was never started).
        if (!JitWarmup.WaitUntilDone(TimeSpan.FromSeconds(5)) && !_warnedWarmup)
        {
            _warnedWarmup = true;
            Log.Warning("autoplay: the start-up compile was still running after 5 s; the run is timed with it");
        }
        _simStart = now;
        _wallStart = Stopwatch.GetTimestamp();
        HoldThrottle(true);
        Enter(Phase.Driving);
    }

    // One step of the tutorial: the spotlit button on the main menu; on the theme screen the one theme it lets the
    // player pick; in the garage the next vehicle, then the free try it offers.
    void FollowTutorial(UISystem ui)
    {
        var spotlit = Tutorialscript.Instance?.Spotlitbutton;
        if (spotlit != null)
        {
            string name = spotlit.GameObject.Name;
            if (name == "PlayButton") { Enter(Phase.Play); return; }
            if (Ready(ui, name)) { ui.Press(name); _readySince = float.NaN; }
            return;
        }
        if (_engine.FindObject(ThemeSelectScreen.HandName) is { ActiveInHierarchy: true })
        {
            for (int n = 1; n <= ProgressKeys.ThemeCount; n++)
            {
                string theme = "Theme" + n.ToString(CultureInfo.InvariantCulture) + "Button";
                if (!ui.CanPress(theme)) continue;
                if (Ready(ui, theme) && ui.Press(theme)) Enter(Phase.WaitReload);
                return;
            }
            return;
        }
        if (ui.CanPress("FreeTry"))
        {
            if (Ready(ui, "FreeTry")) { ui.Press("FreeTry"); _readySince = float.NaN; }
            return;
        }
        if (Ready(ui, "NextVehicle")) { ui.Press("NextVehicle"); _readySince = float.NaN; }
    }

    // The finish screen is up once one of its two ways on can be pressed.
    static bool FinishShown(UISystem ui) => ui.CanPress("RestartButton") || ui.CanPress("NextThemeButton");

    // Presses the way on, reads what the run paid and prints the line.
    void Collect(UISystem ui, C_GameManager gm, float now)
    {
        // Read before pressing: the press pays the run and starts the reload.
        string theme = _engine.ActiveSceneName;
        string vehicle = gm.playerVehicle?.GameObject.Name ?? "";
        float distance = gm.distance, launchSpeed = gm.launchSpeed;
        int crash = gm.crashScore, flip = gm.Flipscore, drag = gm.Dragscore, score = gm.score;
        bool completed = gm.gameCompleted;
        float sim = now - _simStart;
        double wall = Stopwatch.GetElapsedTime(_wallStart).TotalSeconds;

        if (!ui.Press(completed && ui.CanPress("NextThemeButton") ? "NextThemeButton" : "RestartButton")) return;
        int coinsAfter = C_API.GetCurrency();

        string line = string.Create(CultureInfo.InvariantCulture,
            $"{{\"theme\":\"{theme}\",\"vehicle\":\"{vehicle}\",\"seed\":{RandomSource.Seed},\"distance\":{distance:F1},\"launchSpeed\":{launchSpeed:F1},\"crashScore\":{crash},\"flipScore\":{flip},\"dragScore\":{drag},\"score\":{score},\"coinsBefore\":{_coinsBefore},\"coinsAfter\":{coinsAfter},\"completed\":{(completed ? "true" : "false")},\"simSeconds\":{sim:F2},\"wallSeconds\":{wall:F3},\"tutorial\":\"{_tutorialStep}\"}}");
        _lines.Add(line);
        Output(line);

        if (_lines.Count >= _runs)
        {
            _phase = Phase.Done;
            _engine.Quit(0);
            return;
        }
        Enter(Phase.WaitReload);
    }

    // Between runs, on the main menu: the cheapest track whose price the balance covers and that is not offered for a video.
    void BuyCheapestUpgrade(UISystem ui)
    {
        int coins = C_API.GetCurrency();
        string? best = null;
        int bestPrice = int.MaxValue;
        foreach (var (button, priceLabel, badge) in UpgradeTracks)
        {
            if (_engine.FindObject(badge) != null || !ui.CanPress(button)) continue;
            var label = _engine.FindObject(priceLabel)?.GetComponent<Text>();
            if (label == null || !int.TryParse(label.Value, NumberStyles.None, CultureInfo.InvariantCulture, out int price)) continue;
            if (price <= coins && price < bestPrice) { best = button; bestPrice = price; }
        }
        if (best != null) ui.Press(best);
    }

    // Browses to the wanted vehicle and takes it, one press at a time with a pause between them as a player
    // looks; true once it has been chosen to drive.
    bool TakeVehicle(UISystem ui, float now)
    {
        if (now - _lastGarageAction < SettleTime) return false;
        string wanted = _vehicle!.ToUpperInvariant();
        string shown = _engine.FindObject("VehicleName")?.GetComponent<Text>()?.Value ?? "";
        if (shown != wanted)
        {
            int count = C_PlayerVehicles.Instance?.vehicles.Length ?? 0;
            if (_browsed > count || !ui.Press("NextVehicle")) return false;
            _browsed++;
            _lastGarageAction = now;
            return false;
        }
        if (ui.CanPress("SelectVehicle"))
        {
            ui.Press("SelectVehicle");
            _browsed = 0;
            _askedTry = false;
            _lastGarageAction = now;
            return true;
        }
        int price = int.TryParse(_engine.FindObject("VehiclePrice")?.GetComponent<Text>()?.Value, NumberStyles.None, CultureInfo.InvariantCulture, out int p) ? p : int.MaxValue;
        int coins = C_API.GetCurrency();
        _lastGarageAction = now;
        if (coins < price && ui.CanPress("DevAddMoney")) ui.Press("DevAddMoney");
        else if (coins >= price && ui.CanPress("BuyVehicle")) ui.Press("BuyVehicle");
        else if (!_askedTry && ui.CanPress("TryVehicle")) _askedTry = ui.Press("TryVehicle");
        return false;
    }

    // ---- waiting ----------------------------------------------------------------------------------

    // A widget counts as ready once it has been pressable for a moment (a screen still sliding in is not).
    bool Ready(UISystem ui, string name, float settle = SettleTime)
    {
        if (!ui.CanPress(name)) { _readySince = float.NaN; return false; }
        if (float.IsNaN(_readySince)) _readySince = Time.Elapsed;
        return Time.Elapsed - _readySince >= settle;
    }

    bool Settled(float now, float settle)
    {
        if (float.IsNaN(_readySince)) _readySince = now;
        return now - _readySince >= settle;
    }

    void Enter(Phase phase)
    {
        _phase = phase;
        _phaseStart = Time.Elapsed;
        _readySince = float.NaN;
    }

    void GiveUpAfter(float seconds, string why)
    {
        if (Time.Elapsed - _phaseStart < seconds) return;
        Log.Error($"autoplay: {why} ({_engine.ActiveSceneName}, after {seconds:F0} s); stopping");
        HoldThrottle(false);
        HoldBoost(false);
        _phase = Phase.Done;
        _engine.Quit(1);
    }
}
