using System.Globalization;
using System.Numerics;
using Wreckfield.Game.Progress;
using Wreckfield.Game.Services;
using Wreckfield.Game.Tutorial;
using Wreckfield.Game.Vehicle;
using Wreckfield.Platform;
using Wreckfield.Platform.Anim;
using Wreckfield.Platform.Input;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Store;
using Wreckfield.Platform.UI;

namespace Wreckfield.Game.Session;

// The run: starting it, the launch, the booster under the player's touch, the live score, the end once the wreck
// has settled, the best distance and the reward wheel that multiplies the payout for a video.
public partial class C_GameManager
{
    /// <summary>Speed at which the speedometer needle reaches its last angle.</summary>
    public const float SpeedometerFullScale = 260f;

    /// <summary>Seconds of booster a full gauge stands for.</summary>
    public const float BoosterGaugeSeconds = 3f;

    /// <summary>Seconds the crashed wreck must spend nearly at rest, in total, before the run is over.</summary>
    public const float SettleSeconds = 2f;

    // The start position is recorded by StartGame; a flag rather than "not the zero vector" so a course whose
    // spawn point sits at the origin still measures its distance.
    bool _startRecorded;

    // ---- the run ----------------------------------------------------------------------------------

    /// <summary>Begins the run: the in-run screen, the vehicle under the player's throttle, the camera on it.</summary>
    public void StartGame()
    {
        // A second press while the run is on would move the start line under the running car.
        if (gameStarted) return;
        Log.Info("Started!");
        OpenMenu(gameMenu);
        gameStarted = true;
        var car = playerVehicle;
        if (car != null) car.isControllable = true;
        if (playerCamera != null) playerCamera.playerCar = car;
        if (car?.engineStartClip is { } clip)
            C_AudioSource.NewAudioSource(car.GameObject, clip.Name, 5f, 50f, 1f, clip, false, true, true);
        OnGameStarted?.Invoke();
        if (car != null)
        {
            // Distance counts from here, so the run-up counts too.
            launchPosition = car.Transform.Position;
            _startRecorded = true;
        }
        // A free try lasts until its run starts.
        Tryfreecarindex = -1;
    }

    /// <summary>The vehicle has entered the launch ramp's trigger: control ends and the booster gauge fills.</summary>
    public void Launch()
    {
        Log.Info("Launched!");
        var car = playerVehicle;
        if (car != null)
        {
            launchSpeed = car.speed;
            // From here on the player's touch drives the booster, not the throttle.
            car.isControllable = false;
        }
        if (playerCamera != null)
        {
            // The camera pulls back for the flight.
            playerCamera.distance = 15f;
            playerCamera.GameObject.GetComponentInChildren<Animator>()?.SetTrigger("Launch");
        }
        OnPlayerLaunched?.Invoke();
        if (Boosterimg != null) Boosterimg.FillAmount = 1f;
    }

    /// <summary>True while the player holds the screen: the left button or touch, Space, Enter or the pad's A.</summary>
    static bool ScreenHeld => Input.GetMouseButton(0) || Input.HoldKeyHeld;

    /// <summary>In flight the held screen fires the booster while its gauge lasts.</summary>
    protected override void OnPhysicsStep()
    {
        var car = playerVehicle;
        if (car == null || !car.Exists || !gameStarted || car.isControllable || !car.Islaunched || Boosterimg == null) return;

        if (Boosterimg.FillAmount > 0f)
        {
            if (ScreenHeld)
            {
                // Never below zero: the push scales with the time left, and a negative one would pull the car back.
                car.boostTime = MathF.Max(0f, car.boostTime - Time.DeltaTime);
                Boosterimg.FillAmount = car.boostTime / BoosterGaugeSeconds;
                car.Applyboostertovehicle();
            }
            else car.Disableboostereffect();
        }
        if (Boosterimg.FillAmount <= 0f)
        {
            car.Disableboostereffect();
            if (OnBoosteremptyevent != null && Tutorialscript.CheckTaptostart == "false")
                OnBoosteremptyevent.Invoke();
        }
    }

    /// <summary>Each frame of the run: distance, speed and score into the displays, and the end once the wreck rests.</summary>
    protected override void OnFrame()
    {
        var car = playerVehicle;
        if (car == null || !car.Exists || !gameStarted) return;
        if (PauseFrame()) return;

        if (_startRecorded) distance = Vector3.Distance(car.Transform.Position, launchPosition);
        speed = car.speed;
        crashScore = car.crashScore;
        scoreMultiplier = MultiplierFor(car.currentBonusLevel);
        float c = distance + crashScore;
        bonusScore = Saturate((long)Flipscore + Dragscore + Trunc(scoreMultiplier * c) - Trunc(c));
        score = Saturate((long)bonusScore + Trunc(c));

        ShowRun(car);
        if (TimedOut(car))
        {
            EndRun();
            return;
        }

        if (!car.isCrashed || car.speed >= 1f) return;
        Paperblast?.SetActive(true);
        if (playerCamera != null)
        {
            playerCamera.height = 5f;
            playerCamera.distance = 30f;
            playerCamera.rotation.X = 35f;
        }
        if (Flagobj != null)
        {
            Flagobj.Transform.Position = car.Transform.Position + new Vector3(4f, -1f, 0f);
            Flagobj.SetActive(true);
        }
        // Never reset within the scene: the wreck may move again and the rest times add up.
        timer += Time.DeltaTime;
        if (timer > SettleSeconds && gameStarted) EndRun();
    }

    void ShowRun(C_CarController car)
    {
        SetAll(speedText, speed);
        if (launchSpeed == 0f) foreach (var t in launchspeedText) t?.Value = "";
        else SetAll(launchspeedText, launchSpeed);
        // Whole metres as the score counts them, so distance and destruction add up to the total shown.
        SetAll(distanceText, MathF.Truncate(distance));
        SetAll(scoreText, score);
        SetAll(destructionText, crashScore);
        SetAll(bonusText, bonusScore);

        launchSpeedSlider?.Value = car.boostTime;
        float progress = maxDistance > 0f ? Mathx.Clamp01(distance / maxDistance) : 0f;
        distanceSlider?.Value = progress;
        Distancefillbar?.FillAmount = progress;

        if (speedNeedle != null)
        {
            var t = speedNeedle.Transform;
            var e = t.LocalEulerAngles;
            t.LocalEulerAngles = new Vector3(e.X, e.Y, Mathx.Lerp(speedNeedleMinAngle, speedNeedleMaxAngle, speed / SpeedometerFullScale));
        }
    }

    // The finish of the run, the best distance of the theme that was played, and the payout the finish screen shows.
    void EndRun()
    {
        int played = Currenthemenumber;
        float best = 0f;
        int d = Trunc(distance + crashScore);
        var beaten = RecordsBeaten.None;
        // The next theme's unlock, the tutorial's mark and the theme's records are saved as one.
        Prefs.Atomically(() =>
        {
            float? before = ThemeRecords.BestDistance(played);
            FinishGame();

            // Filed under the theme that was played: a completed run has already moved the theme number on.
            string key = ProgressKeys.Highestdistance(played);
            if (!Prefs.HasKey(key) && float.IsFinite(distance)) Prefs.SetFloat(key, distance);
            best = Prefs.GetFloat(key, 0f);
            Log.Info("Value :" + best.ToString(CultureInfo.InvariantCulture) + " Dist :: " + distance.ToString(CultureInfo.InvariantCulture));
            // A best that is not a number (an old save's) gives way to any real distance.
            if (float.IsFinite(distance) && (best < distance || float.IsNaN(best)))
            {
                Prefs.SetFloat(key, distance);
                best = distance;
            }
            score = Saturate((long)bonusScore + d);
            beaten = ThemeRecords.Record(played, before, distance, score, crashScore);
        });
        Log.Info("Value 1111 :" + best.ToString(CultureInfo.InvariantCulture));
        Highestdistancetext?.SetNumber(MathF.Truncate(best), "F0");
        Records = beaten;
        Newbestobj?.SetActive(beaten != RecordsBeaten.None);
        if (Newbesttext != null) Newbesttext.Value = NewBestCaption(beaten);

        Rewardtext?.SetNumber(d);
    }

    /// <summary>What the finish screen says under "NEW BEST": the records the run beat.</summary>
    public static string NewBestCaption(RecordsBeaten beaten)
    {
        var parts = new List<string>(3);
        if (beaten.HasFlag(RecordsBeaten.Distance)) parts.Add("DISTANCE");
        if (beaten.HasFlag(RecordsBeaten.Score)) parts.Add("SCORE");
        if (beaten.HasFlag(RecordsBeaten.Crash)) parts.Add("CRASH");
        return string.Join(" · ", parts);
    }

    /// <summary>Ends the run: the finish screen, the next theme unlocked when the finish line was reached.</summary>
    public void FinishGame()
    {
        Log.Info("Finished!");
        Paperblast?.SetActive(false);
        Paperblast2?.SetActive(true);
        OpenMenu(finishMenu);
        gameStarted = false;
        // The finished car is parked: a run that ended on the run-up (the idle end) would otherwise still drive
        // under the finish screen, reach the ramp and launch a run that is already over.
        if (playerVehicle != null) playerVehicle.isControllable = false;
        if (gameCompleted)
        {
            Log.Info("Unlocked level...");
            Currenthemenumber = Math.Clamp(Currenthemenumber + 1, 1, ProgressKeys.ThemeCount);
            C_API.UnlockLevel(Currenthemenumber);
            int picture = Currenthemenumber - 1;
            if (Nextbuttonimg != null && (uint)picture < (uint)Alllevelimgs.Length) Nextbuttonimg.Sprite = Alllevelimgs[picture];
        }
        restartSceneButton?.GameObject.SetActive(!gameCompleted);
        nextSceneButton?.GameObject.SetActive(gameCompleted);
        OnGameFinished?.Invoke();
        if (Tutorialscript.Shownthemehelp == "true") Tutorialscript.Checkthemeplayed = "true";
        Tryfreecarindex = -1;
    }

    /// <summary>The score multiplier of a bonus level: 1 at level 0, 5.5 at 50, 10 at 100 and above.</summary>
    public static float MultiplierFor(int bonusLevel) => Mathx.Lerp(1f, 10f, bonusLevel / 100f);

    // ---- reward wheel -----------------------------------------------------------------------------

    /// <summary>Stops the swinging pointer, takes its sector's factor and asks for the video that pays it.</summary>
    public void Freecoinsclicked()
    {
        if (Pinanimator != null) Pinanimator.Enabled = false;
        float a = Pinanimator != null ? SignedDegrees(Pinanimator.Transform.LocalEulerAngles.Z) : 0f;
        multiplier = WheelFactor(a);
        Log.Info(multiplier.ToString(CultureInfo.InvariantCulture));

        var dispatcher = Watchvideocallback.Instance;
        if (dispatcher == null) return;
        Watchvideocallback.watchdideocallbackevent = Freecoinscallback;
        dispatcher.Watchvideofunc();
    }

    /// <summary>
    /// The factor of the sector a pointer angle falls in (degrees, -180 &lt; a ≤ 180): x2 at the far left,
    /// x3, x4 in the middle, x5, and x6 for everything else, 60 itself included.
    /// </summary>
    public static int WheelFactor(float a)
    {
        if (a > 60f && a <= 90f) return 2;
        if (a >= 25f && a < 60f) return 3;
        if (a >= -25f && a < 25f) return 4;
        if (a >= -60f && a < -25f) return 5;
        return 6;
    }

    static float SignedDegrees(float degrees)
    {
        float a = Mathx.Wrap360(degrees);
        return a > 180f ? a - 360f : a;
    }

    /// <summary>The video was watched: show the reward, pay it a second later and reload after two and a half.</summary>
    public void Freecoinscallback()
    {
        Watchvideorewardobj?.SetActive(true);
        CallLater(Addcoinsnow, 1f);
        CallLater(Loadscene, 2.5f);
    }

    /// <summary>Pays the run times the wheel's factor; a payout past the 32-bit range stops at its end.</summary>
    public void Addcoinsnow() => PayRun(Saturate((long)score * multiplier));

    // ---- helpers ----------------------------------------------------------------------------------

    static int Trunc(float v)
    {
        if (!float.IsFinite(v)) return 0;
        return Saturate((long)Math.Clamp(MathF.Truncate(v), -9e18f, 9e18f));
    }

    static int Saturate(long v) => (int)Math.Clamp(v, int.MinValue, int.MaxValue);

    static void SetAll(Text[] texts, float value)
    {
        for (int i = 0; i < texts.Length; i++) texts[i]?.SetNumber(value, "F0");
    }

    static void SetAll(Text[] texts, int value)
    {
        for (int i = 0; i < texts.Length; i++) texts[i]?.SetNumber(value);
    }
}
