using System.Collections;
using System.Globalization;
using System.Numerics;
using Wreckfield.Game.Level;
using Wreckfield.Game.Progress;
using Wreckfield.Game.Screens;
using Wreckfield.Game.Services;
using Wreckfield.Game.Vehicle;
using Wreckfield.Platform;
using Wreckfield.Platform.Anim;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.Store;
using Wreckfield.Platform.UI;

namespace Wreckfield.Game.Session;

/// <summary>
/// Runs play inside a theme scene: switches the menu screens, holds the roster and the shown vehicle, sells
/// upgrades, hands theme choices and reloads to the loading page, and publishes the game's events. One per theme
/// scene; statics carry the theme number, the free-try state and the events into the next scene.
/// </summary>
public partial class C_GameManager : Component
{
    public delegate void onGameStarted();
    public delegate void onGameFinished();
    public delegate void onPlayerLaunched();
    public delegate void OnBoosterempty();
    public delegate void OnEngineupgrade();
    public delegate void OnBoosterupgrade();
    public delegate void OnBonusupgrade();
    public delegate void Upgradebuttondelegate();
    public delegate void Checkflipnow(int _score);
    public delegate void Checkdragnow(int _score);

    static C_GameManager? instance;

    [Editor] public GameObject? mainMenu;
    [Editor] public GameObject? vehicleSelectMenu;
    [Editor] public GameObject? sceneSelectMenu;
    [Editor] public GameObject? lockedSceneMenu;
    [Editor] public GameObject? gameMenu;
    [Editor] public GameObject? finishMenu;
    [Editor] public GameObject? Flagobj;
    [Editor] public GameObject? Settingspage;
    [Editor(Optional = true)] public LoadingPage? _loadingpage;
    [Editor] public selectcar? _selectcar;
    public C_CarController? playerVehicle;
    [Editor] public C_Camera? playerCamera;
    [Editor] public GameObject? spawnPoint;
    public GameObject? finishPoint;
    public Vector3 launchPosition;
    public C_CarController[] allPlayerVehicles = [];
    public float speed;
    public float launchSpeed;
    public float distance;
    public float maxDistance = 500f;
    public int selectedVehicle;
    public int score;
    public int crashScore;
    public int bonusScore;
    public float scoreMultiplier = 1f;
    [Editor] public GameObject? Watchvideorewardobj;
    [Editor] public Text[] cashText = [];
    [Editor] public Text[] speedText = [];
    [Editor] public Text[] scoreText = [];
    [Editor] public Text[] launchspeedText = [];
    [Editor] public Text[] distanceText = [];
    [Editor] public Text[] maxDistanceText = [];
    [Editor] public Text[] destructionText = [];
    [Editor] public Text[] bonusText = [];
    [Editor] public Text? Highestdistancetext;
    [Editor] public Text? Rewardtext;
    [Editor] public Button? selectVehicleButton;
    [Editor] public Button? buyVehicleButton;
    [Editor] public Button? restartSceneButton;
    [Editor] public Button? nextSceneButton;
    [Editor] public Button? Watchvideotrybutton;
    [Editor] public Text? Carpricetext;
    [Editor] public Image? Boosterimg;
    [Editor] public Slider? launchSpeedSlider;
    [Editor] public Slider? distanceSlider;
    [Editor] public Image? Distancefillbar;
    [Editor] public GameObject? speedNeedle;
    public float speedNeedleMinAngle;
    public float speedNeedleMaxAngle = -275f;
    [Editor] public Image? Nextbuttonimg;
    [Editor] public Sprite[] Alllevelimgs = [];
    [Editor] public Button? upgradeEngine;
    [Editor] public Button? upgradeBoost;
    [Editor] public Button? upgradeBonus;
    [Editor] public GameObject? upgradeEnginewatchvideobutton;
    [Editor] public GameObject? upgradeBoostwatchvideobutton;
    [Editor] public GameObject? upgradeBonuswatchvideobutton;
    [Editor] public Text? upgradeEngineLevel;
    [Editor] public Text? upgradeEngineLevelPrice;
    [Editor] public Text? upgradeBoostLevel;
    [Editor] public Text? upgradeBoostLevelPrice;
    [Editor] public Text? upgradeBonusLevel;
    [Editor] public Text? upgradeBonusLevelPrice;
    public C_Finisher? finisher;
    public bool gameStarted;
    public bool gameCompleted;
    public static int Currenthemenumber = -1;
    public const string Highestdistance = ProgressKeys.HighestdistancePrefix;
    public float timer;
    [Editor] public GameObject? Freetrybutton;
    [Editor] public Button? Prevbutton;
    [Editor] public Button? Nextbutton;
    public static int Lastunlockedindexvalue;
    [Editor] public GameObject? Paperblast;
    [Editor] public GameObject? Paperblast2;
    [Editor(Optional = true)] public Animator? Pinanimator;

    /// <summary>Shown on the finish screen when the run beat one of the theme's records.</summary>
    [Editor(Optional = true)] public GameObject? Newbestobj;

    /// <summary>Says which records fell (distance, score, crash).</summary>
    [Editor(Optional = true)] public Text? Newbesttext;

    /// <summary>The records the last finished run beat.</summary>
    [NonSerialized] public RecordsBeaten Records;
    public int multiplier = 1;
    public static List<int> Previouscarindex = new();
    public static int Tryfreecarindex = -1;
    public static Checkflipnow? _checkflipnowevent;
    public static Checkdragnow? _checkdragowevent;
    [Editor(Optional = true)] public GameObject? Flipbonusobj;
    [Editor] public GameObject? Dragbounsobj;
    [Editor] public Text? Assignflipbounstext;
    [Editor] public Text? Assigndragbounstext;
    public int Flipscore;
    public int Dragscore;

    public static event onGameStarted? OnGameStarted;
    public static event onGameFinished? OnGameFinished;
    public static event OnBoosterempty? OnBoosteremptyevent;
    public static event Upgradebuttondelegate? OnUpgradeunlocked;
    public static event onPlayerLaunched? OnPlayerLaunched;
    public static event OnEngineupgrade? OnEngineupgradeevent;
    public static event OnBoosterupgrade? Onboosterupgradeevent;
    public static event OnBonusupgrade? Onbonusupgradeevent;

    // The screen switch that is still waiting to show its screen; a newer switch replaces it.
    Sequence? _pendingScreen;
    // The finish screen pays a run once, however often its buttons are pressed before the scene changes.
    bool _runPaid;

    /// <summary>The scene's game manager, found again after a scene change; null when the scene has none.</summary>
    public static C_GameManager? Instance
    {
        get
        {
            if (instance is { Exists: true }) return instance;
            instance = Engine.Current?.FindFirst<C_GameManager>();
            return instance;
        }
    }

    // ---- start-up ---------------------------------------------------------------------------------

    protected override void OnCreated()
    {
        var settings = C_Settings.Instance;
        if (settings != null) Time.TargetFrameRate = settings.targetFrameRate;
        else Log.Error("the settings asset C_Settings is missing; the frame rate stays as it is");

        // A theme on trial keeps the number it was loaded under; otherwise the scene's name says which theme this is.
        if (Selecttheme.Temporaryunlockedtheme < 0) Currenthemenumber = ThemeNumberOf(GameObject.Scene?.Name ?? "");

        C_PrefsX.SetBool(ProgressKeys.Theme(1), true);
        Previouscarindex.Clear();
        selectedVehicle = 0;
        // A player who switched the sound off keeps it off from the first frame, not only once settings are opened;
        // the stored frame cap, after the asset's rate, wins over it.
        Screens.GameOptions.ApplyStored();
    }

    int ThemeNumberOf(string sceneName)
    {
        if (sceneName.Length > 5
            && int.TryParse(sceneName.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out int n)
            && n >= 1)
            return n;
        int fallback = Currenthemenumber >= 1 ? Currenthemenumber : 1;
        Log.Error($"the game manager's scene \"{sceneName}\" is not named \"Theme\" and a number; theme {fallback} is assumed");
        return fallback;
    }

    protected override void OnFirstActive()
    {
        CallLater(Showmainmenu, 1f);
        WriteAll(cashText, C_API.GetCurrency().ToString("F0", CultureInfo.InvariantCulture));
        SpawnAllVehicles();
        // Without a finish line in the scene the course length keeps its set-up value.
        finisher = GameObject.Engine?.FindFirst<C_Finisher>();
        if (finisher != null && spawnPoint != null)
        {
            finishPoint = finisher.GameObject;
            maxDistance = Vector3.Distance(spawnPoint.Transform.Position, finishPoint.Transform.Position);
        }
        WriteAll(maxDistanceText, maxDistance.ToString("F0", CultureInfo.InvariantCulture) + " M");
        StartRequestedRun();
    }

    protected override void OnEnabled()
    {
        C_API.OnPlayerCoinsChanged += C_API_OnPlayerCoinsChanged;
        _checkflipnowevent += Showflipobjnow;
        _checkdragowevent += Showdragobjnow;
    }

    protected override void OnDisabled()
    {
        C_API.OnPlayerCoinsChanged -= C_API_OnPlayerCoinsChanged;
        _checkflipnowevent -= Showflipobjnow;
        _checkdragowevent -= Showdragobjnow;
        // A scene left while paused must not leave the next one frozen.
        if (isPaused) Resumegame();
    }

    // ---- screens ----------------------------------------------------------------------------------

    /// <summary>
    /// Switches to one screen: the five switched screens play "Out", all six go off at 0.25 s and the chosen one
    /// comes on at 0.26 s with its entry animation.
    /// </summary>
    public void OpenMenu(GameObject? activeMenu)
    {
        Out(mainMenu);
        Out(vehicleSelectMenu);
        Out(sceneSelectMenu);
        Out(gameMenu);
        Out(finishMenu);
        CallLater(Disableall, 0.25f);
        StopSequence(_pendingScreen);
        _pendingScreen = StartSequence(Enabletheme(activeMenu));
    }

    static void Out(GameObject? screen) => screen?.GetComponent<Animator>()?.SetTrigger("Out");

    /// <summary>Opens the main menu (scheduled at start-up; the tutorial may cancel it by name).</summary>
    public void Showmainmenu() => OpenMenu(mainMenu);

    /// <summary>Switches every menu screen off.</summary>
    public void Disableall()
    {
        mainMenu?.SetActive(false);
        vehicleSelectMenu?.SetActive(false);
        sceneSelectMenu?.SetActive(false);
        lockedSceneMenu?.SetActive(false);
        gameMenu?.SetActive(false);
        finishMenu?.SetActive(false);
    }

    /// <summary>Shows a screen once the old ones have gone.</summary>
    public IEnumerator Enabletheme(GameObject? Obj)
    {
        yield return Wait.Seconds(0.26f);
        if (Obj is { Exists: true }) Obj.SetActive(true);
    }

    public void Opensettingspage() => Settingspage?.SetActive(true);

    /// <summary>Back from the theme screen to the main menu at once.</summary>
    public void Closethemebutton()
    {
        sceneSelectMenu?.SetActive(false);
        mainMenu?.SetActive(true);
    }

    // ---- theme choice -----------------------------------------------------------------------------

    /// <summary>A theme chosen on the theme screen: unlocked ones load, a locked one shows the notice.</summary>
    public void SelectScene(int sceneIndex)
    {
        if (C_API.CheckLevel(sceneIndex)) Gotolevel(sceneIndex);
        else lockedSceneMenu?.SetActive(true);
    }

    /// <summary>Stores the choice and loads the theme through the loading page (no lock test: trial themes come here too).</summary>
    public void Gotolevel(int indexvalue)
    {
        Prefs.SetInt(ProgressKeys.SelectedScene, indexvalue);
        LoadThroughPage(ProgressKeys.Theme(indexvalue));
    }

    void LoadThroughPage(string sceneName)
    {
        if (_loadingpage == null) return;
        LoadingPage.Levelname = sceneName;
        _loadingpage.GameObject.SetActive(true);
        _loadingpage.Gotolevel();
    }

    // ---- end of the run ---------------------------------------------------------------------------

    /// <summary>Plays the theme again: for a video (paid only when the reward comes) or with an interstitial.</summary>
    public void Restart(bool Isreardedreset)
    {
        if (Isreardedreset)
        {
            var dispatcher = Watchvideocallback.Instance;
            if (dispatcher == null) return;
            Watchvideocallback.watchdideocallbackevent = Restartcallback;
            dispatcher.Watchvideofunc();
            return;
        }
        if (_runPaid) return; // already on its way to the reload: no second payout or advert
        Restartcallback();
        AdManager.Instance?.ShowInterstitial();
    }

    /// <summary>Pays the run and reloads half a second later.</summary>
    public void Restartcallback()
    {
        if (!PayRun(score)) return;
        CallLater(Loadscene, 0.5f);
    }

    /// <summary>Loads the current theme again (the next one after a completed run); a theme trial ends here.</summary>
    public void Loadscene()
    {
        Log.Info("Selecttheme.Temporaryunlockedtheme " + Selecttheme.Temporaryunlockedtheme.ToString(CultureInfo.InvariantCulture));
        if (Selecttheme.Temporaryunlockedtheme >= 0) Selecttheme.Temporaryunlockedtheme = -1;
        LoadThroughPage(ProgressKeys.Theme(Currenthemenumber));
    }

    /// <summary>Pays the run and goes on to the next theme a second later.</summary>
    public void CheckAndLoadNextScene()
    {
        if (!PayRun(score)) return;
        CallLater(Loadnextscene, 1f);
    }

    public void Loadnextscene()
    {
        LoadThroughPage(ProgressKeys.Theme(Currenthemenumber));
        AdManager.Instance?.ShowInterstitial();
    }

    bool PayRun(int amount)
    {
        if (_runPaid)
        {
            Log.Warning("this run has been paid already; the second payout is ignored");
            return false;
        }
        _runPaid = true;
        C_API.AddCurrency(amount);
        return true;
    }

    // ---- developer operations ---------------------------------------------------------------------

    public void AddMoney() => C_API.AddCurrency(10000);

    /// <summary>Unlocks themes 1 to 9.</summary>
    public void UnlockLevels()
    {
        Prefs.Atomically(() =>
        {
            for (int n = 1; n <= 9; n++) C_API.UnlockLevel(n);
        });
    }

    /// <summary>Finishes the tutorial at once and opens this theme again, its menu free of spotlights.</summary>
    public void SkipTutorial()
    {
        Tutorial.Tutorialscript.SkipAll();
        LoadThroughPage(GameObject.Scene?.Name ?? ProgressKeys.Theme(Currenthemenumber));
    }

    /// <summary>Forgets all progress and starts again from theme 1.</summary>
    public void Reset()
    {
        Prefs.DeleteAll();
        LoadThroughPage(ProgressKeys.Theme(1));
    }

    // ---- displays ---------------------------------------------------------------------------------

    /// <summary>The balance changed: refresh the coin texts and the upgrade tracks.</summary>
    public void C_API_OnPlayerCoinsChanged(int changeAmount)
    {
        WriteAll(cashText, C_API.GetCurrency().ToString("F0", CultureInfo.InvariantCulture));
        CheckAllUpgrades();
    }

    /// <summary>A flip was awarded: show it; a later award replaces the earlier one.</summary>
    public void Showflipobjnow(int _score)
    {
        Log.Info("exists...");
        if (Flipbonusobj != null)
        {
            Flipbonusobj.SetActive(true);
            Assignflipbounstext?.SetNumber(_score);
        }
        Flipscore = _score;
    }

    /// <summary>A drag bonus was awarded: show it unless it already shows.</summary>
    public void Showdragobjnow(int _score)
    {
        if (Dragbounsobj != null && !Dragbounsobj.ActiveSelf)
        {
            Dragbounsobj.SetActive(true);
            Assigndragbounstext?.Value = _score.ToString(CultureInfo.InvariantCulture);
        }
        Dragscore = _score;
    }

    static void WriteAll(Text[] texts, string value)
    {
        foreach (var t in texts) t?.Value = value;
    }

    internal static void ResetStatics()
    {
        instance = null;
        Currenthemenumber = -1;
        Lastunlockedindexvalue = 0;
        Previouscarindex.Clear();
        Tryfreecarindex = -1;
        _checkflipnowevent = null;
        _checkdragowevent = null;
        OnGameStarted = null;
        OnGameFinished = null;
        OnPlayerLaunched = null;
        OnBoosteremptyevent = null;
        OnEngineupgradeevent = null;
        Onboosterupgradeevent = null;
        Onbonusupgradeevent = null;
        OnUpgradeunlocked = null;
        Restartrequested = false;
    }
}
