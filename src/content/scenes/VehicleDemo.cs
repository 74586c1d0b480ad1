using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Wreckfield.Content.Art;
using Wreckfield.Content.Templates;
using Wreckfield.Game.Level;
using Wreckfield.Game.Progress;
using Wreckfield.Game.Screens;
using Wreckfield.Game.Session;
using Wreckfield.Game.Vehicle;
using Wreckfield.Platform;
using Wreckfield.Platform.Audio;
using Wreckfield.Platform.Input;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Physics;
using Wreckfield.Platform.Render;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Content.Scenes;

/// <summary>
/// The vehicle's test course, outside the game's build list: a run-up from a spawn point, a launch ramp with its
/// trigger, a field of crates, barrels, cones and brick walls, a finish line, a chase camera and an input hub. A
/// scripted driver holds full throttle through the input, fires the booster in flight, lets the wreck settle and
/// prints one JSON line with what happened.
/// </summary>
public static class VehicleDemo
{
    /// <summary>The scene's name.</summary>
    public const string Name = "VehicleDemo";

    /// <summary>Where the car starts.</summary>
    public static readonly Vector3 SpawnPosition = new(0f, 0f, -62f);

    /// <summary>
    /// The ramp: its foot at z = 0, its lip <see cref="RampLength"/> further on and <see cref="RampHeight"/> up, a
    /// little higher than the standard one, so that the unupgraded car comes down hard enough to dent its body.
    /// </summary>
    public const float RampLength = LaunchRamp.Length, RampHeight = 4.2f, RampWidth = LaunchRamp.Width;

    /// <summary>Where the finish line crosses the course.</summary>
    public const float FinishZ = 135f;

    /// <summary>The scene definition to register with an engine.</summary>
    public static SceneDefinition Definition { get; } = new(Name, Build);

    static void Build(Scene scene)
    {
        ObstacleTemplates.FragmentLayerIndex();
        var settings = C_Settings.Instance;

        Atmosphere.Apply(Palette.AmbientSky, Palette.AmbientGround, Palette.SkyHorizon, 0.0055f, 60f);

        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(42f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = Palette.Sun;
        light.Intensity = 1.1f;
        light.Shadows = true;

        // Ground: one big static slab to drive on, with the grass and sand look on top.
        var ground = new GameObject("Ground");
        var slab = ground.AddComponent<BoxCollider>();
        slab.Size = new Vector3(400f, 2f, 600f);
        slab.Center = new Vector3(0f, -1f, 40f);
        slab.Material = new PhysicsMaterial(0.8f, 0f);
        Visual("Ground Look", Props.Ground(600f, 60, 9f, 11), new Material("ground"), new Vector3(0f, 0f, 40f), null, castShadows: false);
        var asphalt = new Material("asphalt", Palette.Asphalt) { Smoothness = 0.15f };
        Visual("Road", MeshFactory.Box(new Vector3(9f, 0.04f, 230f), Color.White), asphalt, new Vector3(0f, 0.02f, 30f), null, castShadows: false);
        var marking = new Material("marking", Palette.Marking);
        var dash = MeshFactory.Box(new Vector3(0.25f, 0.02f, 2.2f), Color.White);
        for (int i = 0; i < 11; i++) Visual("Dash", dash, marking, new Vector3(0f, 0.045f, -58f + i * 5.5f), null, castShadows: false);
        Visual("Start Line", MeshFactory.Box(new Vector3(9f, 0.02f, 0.6f), Color.White), marking, new Vector3(0f, 0.045f, SpawnPosition.Z + 3f), null, castShadows: false);

        LaunchRamp.Build(null, new Material("ramp") { Smoothness = 0.3f }, RampLength, RampHeight, 0f, RampStyle.Timber, Palette.Marking, Palette.RampOrange, Palette.Asphalt);

        BuildObstacleField();

        // Finish line: a banner on two posts and the trigger under it.
        var finish = new GameObject("Finish Line");
        finish.Transform.Position = new Vector3(0f, 0f, FinishZ);
        var finishTrigger = finish.AddComponent<BoxCollider>();
        finishTrigger.IsTrigger = true;
        finishTrigger.Size = new Vector3(60f, 12f, 2f);
        finishTrigger.Center = new Vector3(0f, 6f, 0f);
        finish.AddComponent<C_Finisher>();
        var post = MeshFactory.Box(new Vector3(0.3f, 5f, 0.3f), Palette.Marking);
        var banner = MeshFactory.Box(new Vector3(12f, 1.1f, 0.15f), Palette.RampOrange, Palette.RampOrange);
        var paint = new Material("finish");
        Visual("Post L", post, paint, new Vector3(-6f, 2.5f, FinishZ), finish.Transform);
        Visual("Post R", post, paint, new Vector3(6f, 2.5f, FinishZ), finish.Transform);
        Visual("Banner", banner, paint, new Vector3(0f, 4.6f, FinishZ), finish.Transform);

        Scenery();

        // The scene's skidmark builder, shared by every wheel.
        GameObject.Instantiate((settings?.SkidmarksManager ?? EffectTemplates.SkidmarksManager).GameObject, Vector3.Zero, Quaternion.Identity);

        // Input hub: the throttle from the "Vertical" axis (no on-screen pedal in this scene).
        new GameObject("Input Manager").AddComponent<C_InputManager>();

        var spawn = new GameObject("Spawn Point");
        spawn.Transform.Position = SpawnPosition;

        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 58f;
        camera.FarClip = 600f;
        camera.SkyTopColor = Palette.SkyTop;
        camera.SkyHorizonColor = Palette.SkyHorizon;
        camera.SkyBottomColor = Palette.SkyBottom;
        cam.AddComponent<AudioListener>();
        var chase = cam.AddComponent<DemoCamera>();
        cam.Transform.Position = SpawnPosition + new Vector3(-4f, 3f, -9f);
        cam.Transform.LookAt(SpawnPosition + Vector3.UnitY);

        var driver = new GameObject("Demo Driver").AddComponent<VehicleDemoDriver>();
        driver.vehicleTemplate = VehicleTemplates.Crasher.GameObject;
        driver.spawnPoint = spawn.Transform;
        driver.chase = chase;
    }

    /// <summary>Cones to knock down at the landing, crate stacks and barrels, two brick walls, more stacks behind.</summary>
    static void BuildObstacleField()
    {
        var field = new GameObject("Obstacles");
        var rng = new Random(5);
        // A tall tower in the flight path, off to one side: the car clips it in the air and comes down tumbling.
        ObstacleTemplates.CrateStack("Crate Tower", new Vector3(1.9f, 0f, 49f), 4, field.Transform, 0f);
        // Cones across the landing zone.
        for (int i = 0; i < 12; i++)
        {
            float x = -3.3f + (i % 4) * 2.2f + (i / 4 % 2) * 1.1f;
            GameObject.Instantiate(ObstacleTemplates.Cone, new Vector3(x, 0f, 52f + (i / 4) * 3.2f), Quaternion.Identity, field.Transform);
        }
        ObstacleTemplates.CrateStack("Crate Stack A", new Vector3(-1.2f, 0f, 80f), 3, field.Transform, 8f);
        ObstacleTemplates.CrateStack("Crate Stack B", new Vector3(2.6f, 0f, 68f), 2, field.Transform, -12f);
        for (int i = 0; i < 7; i++)
        {
            var p = new Vector3(-2.4f + (i % 4) * 0.85f + (float)(rng.NextDouble() - 0.5) * 0.2f, 0f, 73f + (i / 4) * 0.85f);
            GameObject.Instantiate(ObstacleTemplates.Barrel, p, Mathx.Euler(0f, (float)rng.NextDouble() * 360f, 0f), field.Transform);
        }
        ObstacleTemplates.Wall("Brick Wall A", new Vector3(0f, 0f, 62f), 8, 4, field.Transform);
        ObstacleTemplates.CrateStack("Crate Stack C", new Vector3(-2.2f, 0f, 88f), 3, field.Transform, -5f);
        ObstacleTemplates.CrateStack("Crate Stack D", new Vector3(2.4f, 0f, 92f), 3, field.Transform, 10f);
        ObstacleTemplates.Wall("Brick Wall B", new Vector3(0f, 0f, 102f), 10, 5, field.Transform);
        for (int i = 0; i < 6; i++)
            GameObject.Instantiate(ObstacleTemplates.Barrel, new Vector3(-2.5f + i, 0f, 112f), Quaternion.Identity, field.Transform);
    }

    static void Scenery()
    {
        var rng = new Random(21);
        var pine = Props.PineTree(8f);
        var round = Props.RoundTree(6f);
        var leafy = new Material("trees");
        var stone = new Material("rock");
        var rocks = new[] { Props.Rock(1), Props.Rock(2), Props.Rock(3) };
        var scenery = new GameObject("Scenery");
        for (int i = 0; i < 70; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            float x = side * (14f + (float)rng.NextDouble() * 60f);
            float z = -80f + (float)rng.NextDouble() * 260f;
            var tree = Visual("Tree", i % 3 == 0 ? round : pine, leafy, new Vector3(x, 0f, z), scenery.Transform);
            tree.Transform.LocalScale = new Vector3(0.7f + (float)rng.NextDouble() * 0.7f);
            tree.Transform.LocalRotation = Mathx.Euler(0f, (float)rng.NextDouble() * 360f, 0f);
        }
        for (int i = 0; i < 30; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            var rock = Visual("Rock", rocks[i % 3], stone, new Vector3(side * (9f + (float)rng.NextDouble() * 40f), 0f, -70f + (float)rng.NextDouble() * 240f), scenery.Transform);
            rock.Transform.LocalScale = new Vector3(0.6f + (float)rng.NextDouble() * 1.4f);
        }
    }

    static GameObject Visual(string name, Mesh mesh, Material material, Vector3 position, Transform? parent, bool castShadows = true) =>
        LaunchRamp.Visual(name, mesh, material, position, parent, castShadows);

    /// <summary>Formats the run's result line.</summary>
    internal static string ResultJson(bool launched, float launchSpeed, bool crashed, int crashScore, int obstaclesHit, int fragmentsFreed,
        int dentedVertices, int partsBroken, int skidSections, float dragValue, float maxSpeed, float simSeconds, double wallSeconds) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{{\"launched\":{(launched ? "true" : "false")},\"launchSpeed\":{launchSpeed:F1},\"crashed\":{(crashed ? "true" : "false")},\"crashScore\":{crashScore},\"obstaclesHit\":{obstaclesHit},\"fragmentsFreed\":{fragmentsFreed},\"dentedVertices\":{dentedVertices},\"partsBroken\":{partsBroken},\"skidSections\":{skidSections},\"dragValue\":{dragValue:F1},\"maxSpeed\":{maxSpeed:F1},\"simSeconds\":{simSeconds:F2},\"wallSeconds\":{wallSeconds:F3}}}");
}

/// <summary>
/// Plays the test course as a player would: spawns the car parked, starts the run, holds full throttle on the
/// input's "Vertical" axis, fires the booster by holding the pointer in flight, and, once the wreck has rested
/// for two seconds, prints the result line and quits. Without a game manager in the scene it also does the
/// manager's part of the run: control ends at the launch and the held pointer runs the booster.
/// </summary>
internal sealed class VehicleDemoDriver : Component
{
    /// <summary>Seconds after the scene starts before the run begins.</summary>
    const float StartDelay = 0.5f;
    /// <summary>Seconds into the flight the booster is fired, and for how long.</summary>
    const float BoostAfter = 0.3f, BoostFor = 1.4f;
    /// <summary>The run ends this long after the start whatever happens.</summary>
    const float TimeLimit = 40f;

    public GameObject? vehicleTemplate;
    public Transform? spawnPoint;
    public DemoCamera? chase;

    C_CarController? _car;
    bool _started, _launched, _finished, _holdingPointer, _holdFlag;
    float _launchSpeed, _maxSpeed, _restTime, _startTime;
    long _wallStart;
    C_CarController.Isvehiclelauncheddel? _onLaunch;

    /// <summary>The driven car (null before it is spawned).</summary>
    public C_CarController? Car => _car;

    protected override void OnEnabled()
    {
        _onLaunch ??= OnLaunched;
        C_CarController.isvehiclelaunchedevent += _onLaunch;
    }

    protected override void OnDisabled()
    {
        if (_onLaunch != null) C_CarController.isvehiclelaunchedevent -= _onLaunch;
        ReleaseInput();
    }

    protected override void OnFirstActive()
    {
        // The game's menus give the start-up compile its time before a run; the demo drives at once, so it
        // lets the compile finish first (a fraction of a second) and then times only the drive.
        JitWarmup.WaitUntilDone(TimeSpan.FromSeconds(3));
        _wallStart = Stopwatch.GetTimestamp();
        _startTime = Time.Elapsed;
        if (vehicleTemplate == null || spawnPoint == null) { Log.Error("the vehicle demo has no car or spawn point"); return; }
        // Spawned as the game manager spawns a vehicle: parked, kept straight on the run-up.
        var go = GameObject.Instantiate(vehicleTemplate, spawnPoint.Position, spawnPoint.Rotation);
        _car = go.GetComponent<C_CarController>();
        if (_car == null) return;
        _car.isControllable = false;
        if (_car.Rigid is { } body)
        {
            body.MaxAngularVelocity = 10f;
            body.Constraints = RigidBodyConstraints.FreezePositionX | RigidBodyConstraints.FreezeRotationY | RigidBodyConstraints.FreezeRotationZ;
        }
        if (chase != null) chase.target = _car;
        CallLater(StartRun, StartDelay);
    }

    void StartRun()
    {
        if (_car == null) return;
        _started = true;
        _car.isControllable = true;
        if (_car.engineStartClip != null)
            C_AudioSource.NewAudioSource(_car.GameObject, _car.engineStartClip.Name, 5f, 50f, 1f, _car.engineStartClip, false, true, true);
        // Full throttle, held on the axis the hub reads.
        Input.State.SetAxisOverride("Vertical", 1f);
    }

    void OnLaunched()
    {
        if (_car == null || _launched) { _launched = true; return; }
        _launched = true;
        if (C_GameManager.Instance == null)
        {
            _launchSpeed = _car.speed;
            _car.isControllable = false;
        }
        Input.State.SetAxisOverride("Vertical", null);
        CallLater(PressBooster, BoostAfter);
        CallLater(ReleaseBooster, BoostAfter + BoostFor);
    }

    void PressBooster() => SetHold(true);

    void ReleaseBooster() => SetHold(false);

    /// <summary>Holds the pointer down: through the scripted input when the host reads one, else as a held screen.</summary>
    void SetHold(bool down)
    {
        if (GameObject.Engine?.GetSystem<InputSystem>()?.Source is ScriptedInput scripted)
        {
            if (down) scripted.PointerDown(); else scripted.PointerUp();
            _holdingPointer = down;
        }
        else _holdFlag = down;
    }

    void ReleaseInput()
    {
        Input.State.SetAxisOverride("Vertical", null);
        if (_holdingPointer) SetHold(false);
        _holdFlag = false;
    }

    /// <summary>The game manager's booster loop, for a scene that has none: the held screen fires while the gauge lasts.</summary>
    protected override void OnPhysicsStep()
    {
        var car = _car;
        if (car == null || !_started || car.isControllable || !car.Islaunched || C_GameManager.Instance != null) return;
        bool held = Input.GetMouseButton(0) || Input.HoldKeyHeld || _holdFlag;
        if (held && car.boostTime > 0f)
        {
            car.boostTime = MathF.Max(0f, car.boostTime - Time.DeltaTime);
            car.Applyboostertovehicle();
        }
        else car.Disableboostereffect();
    }

    protected override void OnFrame()
    {
        var car = _car;
        if (car == null || _finished) return;
        _maxSpeed = MathF.Max(_maxSpeed, car.speed);
        if (car.isCrashed && car.speed < 1f) _restTime += Time.DeltaTime;
        if (_restTime > 2f || Time.Elapsed - _startTime > TimeLimit) Finish();
    }

    void Finish()
    {
        _finished = true;
        var car = _car!;
        ReleaseInput();
        int obstaclesHit = 0, fragmentsFreed = 0;
        foreach (var o in GameObject.Engine!.FindAll<C_Obstable>(true)) if (o.isCrashed) obstaclesHit++;
        foreach (var f in GameObject.Engine!.FindAll<C_Fragments>(true)) if (f.rigid != null && !f.rigid.IsKinematic) fragmentsFreed++;
        string line = VehicleDemo.ResultJson(_launched, _launchSpeed, car.isCrashed, car.crashScore, obstaclesHit, fragmentsFreed,
            CountDented(car), car.PartsBroken, car.SkidmarkBuilder?.numMarks ?? 0, car.Dragvalue, _maxSpeed,
            Time.Elapsed - _startTime, Stopwatch.GetElapsedTime(_wallStart).TotalSeconds);
        Console.Out.WriteLine(line);
        Console.Out.Flush();
        GameObject.Engine!.Quit(0);
    }

    /// <summary>Vertices of the body that sit away from where they were before the first dent.</summary>
    static int CountDented(C_CarController car)
    {
        int n = 0;
        var originals = car.OriginalMeshData;
        for (int i = 0; i < originals.Count && i < car.deformableMeshFilters.Length; i++)
        {
            var now = car.deformableMeshFilters[i].Mesh?.Vertices;
            var was = originals[i].meshVerts;
            if (now == null || was == null || now.Length != was.Length) continue;
            for (int k = 0; k < now.Length; k++) if (Vector3.DistanceSquared(now[k], was[k]) > 1e-6f) n++;
        }
        return n;
    }
}

/// <summary>
/// A plain chase camera for the test course: behind and a little to the side of the car, pulled back with speed,
/// wider in flight, and slowly circling the wreck once it has crashed.
/// </summary>
internal sealed class DemoCamera : Component
{
    public C_CarController? target;
    float _orbit;

    protected override void OnAfterFrame()
    {
        var car = target;
        if (car == null || !car.Exists) return;
        Vector3 p = car.Transform.Position;
        float dt = Time.DeltaTime;
        float k = 1f - MathF.Exp(-dt * 4f);
        Vector3 want;
        if (car.isCrashed)
        {
            _orbit += dt * 14f;
            var around = Mathx.Euler(0f, -30f + _orbit, 0f);
            want = p + Vector3.Transform(new Vector3(0f, 4.5f, -12f), around);
            k = 1f - MathF.Exp(-dt * 1.5f);
        }
        else
        {
            float pull = Math.Clamp(car.speed / 100f, 0f, 1f);
            Vector3 offset = car.Islaunched ? new Vector3(-6.5f, 4.5f, -11f) : new Vector3(-3.2f, 2.4f, -7.5f) + new Vector3(-0.8f, 0.5f, -2.5f) * pull;
            want = p + offset;
        }
        var t = Transform;
        t.Position = Vector3.Lerp(t.Position, want, k);
        Vector3 look = p + Vector3.UnitY * 0.9f + (car.Rigid?.Velocity ?? Vector3.Zero) * 0.12f;
        t.LookAt(look);
    }
}
