using System.Numerics;
using Wreckfield.Game.Progress;
using Wreckfield.Game.Vehicle;
using Wreckfield.Platform;
using Wreckfield.Platform.Physics;
using Wreckfield.Platform.Render;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Content.Templates;

/// <summary>
/// The player vehicles as templates, one recipe each: six machines of their own, from the free Crasher to the
/// Mammoth monster truck. Every one is built the same way (a dentable body on a rigid body, four driven wheels, a
/// bonnet, two doors and a bumper on breakable joints, the shared effects), from its own shape, weight, torque,
/// suspension, tyres, brakes, booster and prices.
/// </summary>
/// <remarks>
/// Tuning: the engine, not the tyres, sets the pace. What a car pushes is about 4 × torque ÷ (tyre radius × mass):
/// the Crasher's 650 N·m per wheel on 0.38 m tyres moves its 1,500 kg at about 4.5 m/s², and every recipe sits
/// between 3.8 and 6.3 m/s², the light cars quick, the heavy ones slow to pick up but ploughing further. The
/// motor's torque fades towards the recipe's top speed, and traction control holds the tyres at their peak grip
/// (1.3 times the load), so every engine level adds launch speed: about 70 km/h off the ramp at level 0 and twice
/// that at level 100. Springs carry each car at about half travel; the floor of the body's collider sits high
/// enough to clear the ramp's foot at speed.
/// </remarks>
public static class VehicleTemplates
{
    /// <summary>
    /// What tells one vehicle from another: its template name (its unlock key), price, paint, torque and upgrade
    /// prices (torque per wheel, top speed in km/h); its shape, weight, brakes and booster.
    /// </summary>
    public sealed record Recipe(string Name, int Price, Color Paint, float MotorTorque, int MaxEnginePrice, int MaxBoostPrice, int MaxBonusPrice, float TopSpeed = 200f)
    {
        /// <summary>The body, the cabin, the wheels and the suspension.</summary>
        public VehicleShape Shape { get; init; } = Shapes.Hatchback;

        /// <summary>Kilograms.</summary>
        public float Mass { get; init; } = 1500f;

        /// <summary>Brake torque per wheel (N·m) and the booster's push.</summary>
        public float BrakeTorque { get; init; } = 1500f;
        public float BoostTorque { get; init; } = 760f;

        /// <summary>What kind of machine it is, for the garage.</summary>
        public string Kind { get; init; } = "";
    }

    /// <summary>The first vehicle's template object name (its unlock key).</summary>
    public const string CrasherName = "Crasher";

    /// <summary>The roster in garage order; the first is free, and each costs more than the one before.</summary>
    public static readonly IReadOnlyList<Recipe> Recipes =
    [
        new(CrasherName, 0, CarMeshes.RacingRed, 650f, 3600, 3600, 3600, 195f) { Kind = "Hatchback" },
        new("Bruiser", 3000, Color.Rgb(64, 132, 214), 830f, 5600, 5600, 5600, 205f)
        {
            Kind = "Pickup", Shape = Shapes.Pickup, Mass = 1850f, BrakeTorque = 1700f, BoostTorque = 760f,
        },
        new("Hotrod", 7500, Color.Rgb(250, 178, 40), 800f, 8000, 8000, 8000, 220f)
        {
            Kind = "Muscle car", Shape = Shapes.MuscleCar, Mass = 1350f, BrakeTorque = 1300f, BoostTorque = 760f,
        },
        new("Hauler", 12000, Color.Rgb(236, 238, 232), 950f, 9600, 9600, 9600, 190f)
        {
            Kind = "Van", Shape = Shapes.Van, Mass = 2200f, BrakeTorque = 2000f, BoostTorque = 900f,
        },
        new("Dasher", 18000, Color.Rgb(40, 170, 110), 680f, 12000, 12000, 12000, 215f)
        {
            Kind = "Rally car", Shape = Shapes.RallyCar, Mass = 1150f, BrakeTorque = 1400f, BoostTorque = 700f,
        },
        new("Mammoth", 26000, Color.Rgb(150, 70, 200), 2700f, 16000, 16000, 16000, 210f)
        {
            Kind = "Monster truck", Shape = Shapes.MonsterTruck, Mass = 2600f, BrakeTorque = 4500f, BoostTorque = 1600f,
        },
    ];

    /// <summary>Height of the first car's wheel mounts above its origin (at the ground when the car rests).</summary>
    public const float MountHeight = 0.56f;

    /// <summary>
    /// Angular drag of a wreck thrown clear through the air after its first touch-down; 1.5 everywhere else. Low
    /// enough that a car kicked up by a set piece somersaults (about one level-0 run in four scores a flip), not so
    /// low that it cartwheels off the line between the set pieces.
    /// </summary>
    public const float WreckAngularDrag = 0.3f;

    /// <summary>The first car's tyre radius.</summary>
    public const float WheelRadius = 0.38f;

    static readonly Dictionary<string, C_CarController> Built = new(StringComparer.Ordinal);

    /// <summary>The first vehicle's template.</summary>
    public static C_CarController Crasher => Build(Recipes[0]);

    /// <summary>The template of a recipe, built once from the settings asset.</summary>
    public static C_CarController Build(Recipe recipe)
    {
        lock (Built)
        {
            if (Built.TryGetValue(recipe.Name, out var car)) return car;
            car = BuildTemplate(recipe, AuthoringSettings());
            Built[recipe.Name] = car;
            return car;
        }
    }

    /// <summary>The recipe of a vehicle name, or null.</summary>
    public static Recipe? Find(string name)
    {
        foreach (var r in Recipes)
            if (string.Equals(r.Name, name, StringComparison.OrdinalIgnoreCase)) return r;
        return null;
    }

    /// <summary>
    /// The settings the authoring set-up reads: the asset's, with any effect template it does not name yet taken
    /// from the shared effect templates, so a vehicle is never built without its flames, sparks and dust.
    /// </summary>
    static C_Settings AuthoringSettings()
    {
        var asset = C_Settings.Instance;
        return new C_Settings
        {
            boostParticles = asset?.boostParticles ?? EffectTemplates.BoostFlame,
            collisionParticles = asset?.collisionParticles ?? EffectTemplates.Sparks,
            speedingParticles = asset?.speedingParticles ?? EffectTemplates.SpeedStreaks,
            wheelParticles = asset?.wheelParticles ?? EffectTemplates.WheelDust,
            SkidmarksManager = asset?.SkidmarksManager ?? EffectTemplates.SkidmarksManager,
            engineClip = asset?.engineClip,
            engineStartClip = asset?.engineStartClip,
            boostClip = asset?.boostClip,
            wheelSkidClip = asset?.wheelSkidClip,
            windClip = asset?.windClip,
            crashClip = asset?.crashClip ?? [],
        };
    }

    static C_CarController BuildTemplate(Recipe recipe, C_Settings settings)
    {
        var shape = recipe.Shape;
        var (lo, hi) = shape.Tub;
        var (clo, chi) = shape.Cabin;
        var root = GameObject.CreateTemplate(recipe.Name);
        var rt = root.Transform;

        var body = root.AddComponent<RigidBody>();
        body.Mass = recipe.Mass;
        body.Drag = 0f;
        body.AngularDrag = 1.5f;
        body.ContinuousCollision = true;

        // The tub and the cabin collide as two boxes on the root, so every body hit reaches the car's hooks.
        var steel = new PhysicsMaterial(0.5f, 0.05f);
        var tub = root.AddComponent<BoxCollider>();
        // Its floor stays 0.65 m up, clear of the ramp's foot at speed.
        var floor = lo with { Y = MathF.Max(lo.Y, 0.65f) };
        tub.Size = hi - floor;
        tub.Center = (hi + floor) * 0.5f;
        tub.Material = steel;
        var cabin = root.AddComponent<BoxCollider>();
        cabin.Size = chi - clo;
        cabin.Center = (chi + clo) * 0.5f;
        cabin.Material = steel;

        var car = root.AddComponent<C_CarController>();
        root.AddComponent<ImpactSlowMotion>();

        var paint = new Material("car paint") { Smoothness = 0.55f };
        var bodyGo = Visual("Body", CarMeshes.Body(shape, recipe.Paint), paint, rt);
        bodyGo.GetComponent<MeshFilter>()!.SharedMesh!.IsDynamic = true;
        var trim = new Material(recipe.Name.ToLowerInvariant() + " trim") { Smoothness = 0.7f };
        for (int i = 0; i < shape.Trim.Count; i++)
        {
            var (size, at, color) = shape.Trim[i];
            var t = Visual("Trim " + i, MeshFactory.Box(size, color, Color.Lerp(color, Color.White, 0.15f)), trim, rt);
            t.Transform.LocalPosition = at;
        }

        // Low in the tub: the car lands on its wheels more often than on its roof.
        var com = new GameObject("COM", rt);
        com.Transform.LocalPosition = new Vector3(0f, MathF.Min(lo.Y + 0.02f, shape.MountHeight * 0.6f), 0.1f);

        VehicleAuthoring.FirstTimeSetup(car, settings);

        // What the designer changes after the set-up: flames at the twin exhausts, sparks on the body.
        float tail = lo.Z - 0.1f;
        for (int i = 0; i < car.boostParticles.Length; i++)
            if (car.boostParticles[i] != null) car.boostParticles[i].Transform.LocalPosition = new Vector3(i == 0 ? -0.45f : 0.45f, lo.Y + 0.2f, tail);
        if (car.speedingParticles != null) car.speedingParticles.Transform.LocalPosition = new Vector3(0f, hi.Y, hi.Z + 3f);

        // Exhaust smoke on the run-up.
        var smoke = GameObject.Instantiate(EffectTemplates.ExhaustSmoke, rt.TransformPoint(new Vector3(0.55f, lo.Y + 0.15f, tail)), Mathx.Euler(-10f, 180f, 0f), rt);
        car.Smokeparticles = [smoke.GetComponent<ParticleEmitter>()!];

        // Wheels: the colliders on the body, the models posed from them each frame.
        var tyre = CarMeshes.Wheel(shape.WheelRadius, shape.WheelWidth);
        var rubber = new Material("tyres") { Smoothness = 0.1f };
        var colliders = new GameObject("Wheel Colliders", rt);
        var models = new GameObject("Wheel Models", rt);
        float x = shape.TrackHalf;
        (string name, float x, float z, bool front)[] corners =
            [("FL", -x, shape.FrontAxle, true), ("FR", x, shape.FrontAxle, true), ("RL", -x, shape.RearAxle, false), ("RR", x, shape.RearAxle, false)];
        car.wheels = new C_CarController.Wheel[corners.Length];
        for (int i = 0; i < corners.Length; i++)
        {
            var (name, wx, wz, front) = corners[i];
            var wgo = new GameObject("Wheel " + name, colliders.Transform);
            wgo.Transform.LocalPosition = new Vector3(wx, shape.MountHeight, wz);
            var wc = wgo.AddComponent<WheelCollider>();
            wc.Radius = shape.WheelRadius;
            wc.SuspensionDistance = shape.Travel;
            wc.SuspensionSpring = new SuspensionSpring(shape.Spring, shape.Damper, 0.5f);
            wc.ForwardFriction = new WheelFrictionCurve(0.15f, 1.3f, 0.6f, 1.0f, 1f);
            wc.TractionControl = true;
            wc.MotorTopSpeed = recipe.TopSpeed / 3.6f;
            wc.SidewaysFriction = new WheelFrictionCurve(0.2f, 1.1f, 0.5f, 0.8f, 1f);
            var model = Visual("Wheel Model " + name, tyre, rubber, models.Transform);
            model.Transform.LocalPosition = new Vector3(wx, shape.MountHeight - shape.Travel, wz);
            car.wheels[i] = new C_CarController.Wheel { wheelCollider = wc, wheelModel = model, canSteering = front, canTorque = true, canBrake = true };
        }

        // The body parts that come loose: each on its own body, held by a joint locked until the first crash.
        var panelPaint = new Material("panel paint") { Smoothness = 0.55f };
        var chrome = new Material("chrome") { Smoothness = 0.85f };
        var parts = new List<C_CarController.DetachableJoint>();
        // Bonnet: over the tub ahead of the cabin, hinged at the windscreen, flies up and off in a big hit.
        var bonnet = new Vector3(hi.X - lo.X - 0.16f, 0.06f, MathF.Max(0.5f, hi.Z - 0.05f - (chi.Z + 0.05f)));
        parts.Add(Part(root, "Bonnet", CarMeshes.Bonnet(bonnet, recipe.Paint), panelPaint, new Vector3(0f, hi.Y + 0.035f, hi.Z - 0.05f - bonnet.Z * 0.5f), bonnet, 28f,
            new Vector3(0f, 0f, -bonnet.Z * 0.5f), Vector3.UnitX, j => { j.AngularXMotion = JointMotion.Limited; j.LowAngularXLimit = -75f; j.HighAngularXLimit = 0f; }, 14000));
        // Doors: on the tub's flanks under the cabin, hinged at the front edge, they swing open after the crash.
        var door = new Vector3(0.06f, MathF.Min(0.6f, (hi.Y - lo.Y) * 0.85f), MathF.Min(1.25f, (chi.Z - clo.Z) * 0.62f));
        float doorY = lo.Y + (hi.Y - lo.Y) * 0.55f, doorZ = MathF.Min(chi.Z - 0.1f, hi.Z - 0.3f) - door.Z * 0.5f - 0.1f;
        parts.Add(Part(root, "Door L", CarMeshes.Door(door, recipe.Paint), panelPaint, new Vector3(lo.X - 0.035f, doorY, doorZ), door, 32f,
            new Vector3(0f, 0f, door.Z * 0.5f), Vector3.UnitY, j => { j.AngularXMotion = JointMotion.Limited; j.LowAngularXLimit = 0f; j.HighAngularXLimit = 80f; }, 18000));
        parts.Add(Part(root, "Door R", CarMeshes.Door(door, recipe.Paint), panelPaint, new Vector3(hi.X + 0.035f, doorY, doorZ), door, 32f,
            new Vector3(0f, 0f, door.Z * 0.5f), Vector3.UnitY, j => { j.AngularXMotion = JointMotion.Limited; j.LowAngularXLimit = -80f; j.HighAngularXLimit = 0f; }, 18000));
        // Bumper: dangles from one end, tears off easily.
        float bumperWidth = hi.X - lo.X + 0.1f;
        parts.Add(Part(root, "Bumper", CarMeshes.Bumper(bumperWidth), chrome, new Vector3(0f, lo.Y + 0.15f, hi.Z + 0.15f), new Vector3(bumperWidth, 0.1f, 0.24f), 22f,
            new Vector3(-bumperWidth * 0.475f, 0f, 0f), Vector3.UnitZ, j => { j.AngularXMotion = JointMotion.Limited; j.LowAngularXLimit = -40f; j.HighAngularXLimit = 40f; j.AngularYMotion = JointMotion.Limited; j.AngularYLimit = 20f; }, 9000));
        // The vehicle's own extras, bolted rigid until a hard hit tears them off.
        foreach (var (name, size, at, color, mass) in shape.LooseParts)
            parts.Add(Part(root, name, MeshFactory.Box(size, color, Color.Lerp(color, Color.White, 0.15f)), trim, at, size, mass,
                Vector3.Zero, Vector3.UnitX, _ => { }, 12000));
        car.detachableJoints = parts.ToArray();

        car.deformableMeshFilters = [bodyGo.GetComponent<MeshFilter>()!];
        car.damageRadius = 0.7f;
        car.damageMultiplier = 1.4f;
        car.randomizeVertices = 1f;
        car.motorTorque = recipe.MotorTorque;
        car.brakeTorque = recipe.BrakeTorque;
        car.boostTorque = recipe.BoostTorque;
        car.boostTime = 3f;
        car.wreckAngularDrag = WreckAngularDrag;
        car.maximumPriceForEngineUpgrade = recipe.MaxEnginePrice;
        car.maximumPriceForBoostUpgrade = recipe.MaxBoostPrice;
        car.maximumPriceForBonusUpgrade = recipe.MaxBonusPrice;
        return car;
    }

    static C_CarController.DetachableJoint Part(GameObject root, string name, Mesh mesh, Material material, Vector3 at, Vector3 size, float mass,
        Vector3 hinge, Vector3 axis, Action<ConfigurableJoint> design, int strength)
    {
        var go = Visual(name, mesh, material, root.Transform);
        go.Transform.LocalPosition = at;
        var body = go.AddComponent<RigidBody>();
        body.Mass = mass;
        body.AngularDrag = 0.2f;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        var joint = go.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = root.GetComponent<RigidBody>();
        joint.Anchor = hinge;
        joint.Axis = axis;
        joint.XMotion = joint.YMotion = joint.ZMotion = JointMotion.Locked;
        joint.AngularXMotion = joint.AngularYMotion = joint.AngularZMotion = JointMotion.Locked;
        design(joint);
        return new C_CarController.DetachableJoint { joint = joint, strength = strength };
    }

    static GameObject Visual(string name, Mesh mesh, Material material, Transform parent)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }
}
