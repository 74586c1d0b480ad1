using System.Numerics;
using Wreckfield.Game.Progress;
using Wreckfield.Game.Vehicle;
using Wreckfield.Platform;
using Wreckfield.Platform.Physics;
using Wreckfield.Platform.Render;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Content.Templates;

/// <summary>
/// The player vehicles as templates, one recipe each. All share one build: a chunky 1,500 kg four-wheel-drive brick
/// with a low centre of mass, a dense body that dents smoothly, and a bonnet, two doors and a bumper on breakable
/// joints; the recipe gives its name, price, paint, engine torque and upgrade prices.
/// </summary>
/// <remarks>
/// Tuning: the engine, not the tyres, sets the pace. 650 N·m per wheel at engine level 0 on 0.38 m tyres pushes about
/// 4.5 m/s²; the motor's torque fades towards the recipe's top speed, and traction control holds the tyres at their
/// peak grip (1.3 times the load) instead of letting the extra torque of an upgraded engine spin them. So every
/// engine level adds launch speed: about 70 km/h off the ramp at level 0 and twice that at level 100, the top levels
/// adding less as the car nears its top speed. Soft springs (45 kN/m, half travel at rest) let the body squat and pitch
/// onto the ramp; the floor of the body's collider sits high enough to clear the ramp's foot at speed. The bonnet
/// and bumper come off in hard hits, the doors swing.
/// </remarks>
public static class VehicleTemplates
{
    /// <summary>What tells one vehicle from another: its template name (its unlock key), price, paint, torque per wheel, upgrade prices and top speed (km/h).</summary>
    public sealed record Recipe(string Name, int Price, Color Paint, float MotorTorque, int MaxEnginePrice, int MaxBoostPrice, int MaxBonusPrice, float TopSpeed = 200f);

    /// <summary>The first vehicle's template object name (its unlock key).</summary>
    public const string CrasherName = "Crasher";

    /// <summary>The roster in garage order; the first is free.</summary>
    public static readonly IReadOnlyList<Recipe> Recipes =
    [
        new(CrasherName, 0, CarMeshes.RacingRed, 650f, 5000, 5000, 5000, 195f),
        new("Bruiser", 3000, Color.Rgb(64, 132, 214), 720f, 7000, 7000, 7000, 205f),
        new("Hotrod", 7500, Color.Rgb(250, 178, 40), 800f, 10000, 10000, 10000, 220f),
    ];

    /// <summary>Height of the wheel mounts above the car's origin (at the ground when the car rests).</summary>
    public const float MountHeight = 0.56f;

    /// <summary>Tyre radius.</summary>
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
        var root = GameObject.CreateTemplate(recipe.Name);
        var rt = root.Transform;

        var body = root.AddComponent<RigidBody>();
        body.Mass = 1500f;
        body.Drag = 0f;
        body.AngularDrag = 0.05f;
        body.ContinuousCollision = true;

        // The tub and the cabin collide as two boxes on the root, so every body hit reaches the car's hooks.
        var steel = new PhysicsMaterial(0.5f, 0.05f);
        var tub = root.AddComponent<BoxCollider>();
        tub.Size = new Vector3(1.9f, 0.3f, 4.1f);
        tub.Center = new Vector3(0f, 0.8f, 0f);
        tub.Material = steel;
        var cabin = root.AddComponent<BoxCollider>();
        cabin.Size = new Vector3(1.56f, 0.55f, 1.9f);
        cabin.Center = new Vector3(0f, 1.225f, -0.3f);
        cabin.Material = steel;

        var car = root.AddComponent<C_CarController>();

        var paint = new Material("car paint") { Smoothness = 0.55f };
        var bodyGo = Visual("Body", CarMeshes.Body(recipe.Paint), paint, rt);
        bodyGo.GetComponent<MeshFilter>()!.SharedMesh!.IsDynamic = true;

        var com = new GameObject("COM", rt);
        com.Transform.LocalPosition = new Vector3(0f, 0.32f, 0.1f);

        VehicleAuthoring.FirstTimeSetup(car, settings);

        // What the designer changes after the set-up: flames at the twin exhausts, sparks on the body.
        for (int i = 0; i < car.boostParticles.Length; i++)
            if (car.boostParticles[i] != null) car.boostParticles[i].Transform.LocalPosition = new Vector3(i == 0 ? -0.45f : 0.45f, 0.5f, -2.15f);
        if (car.speedingParticles != null) car.speedingParticles.Transform.LocalPosition = new Vector3(0f, 0.9f, 5f);

        // Exhaust smoke on the run-up.
        var smoke = GameObject.Instantiate(EffectTemplates.ExhaustSmoke, rt.TransformPoint(new Vector3(0.55f, 0.45f, -2.1f)), Mathx.Euler(-10f, 180f, 0f), rt);
        car.Smokeparticles = [smoke.GetComponent<ParticleEmitter>()!];

        // Wheels: the colliders on the body, the models posed from them each frame.
        var tyre = CarMeshes.Wheel(WheelRadius, 0.3f);
        var rubber = new Material("tyres") { Smoothness = 0.1f };
        var colliders = new GameObject("Wheel Colliders", rt);
        var models = new GameObject("Wheel Models", rt);
        (string name, float x, float z, bool front)[] corners = [("FL", -1.0f, 1.32f, true), ("FR", 1.0f, 1.32f, true), ("RL", -1.0f, -1.32f, false), ("RR", 1.0f, -1.32f, false)];
        car.wheels = new C_CarController.Wheel[corners.Length];
        for (int i = 0; i < corners.Length; i++)
        {
            var (name, x, z, front) = corners[i];
            var wgo = new GameObject("Wheel " + name, colliders.Transform);
            wgo.Transform.LocalPosition = new Vector3(x, MountHeight, z);
            var wc = wgo.AddComponent<WheelCollider>();
            wc.Radius = WheelRadius;
            wc.SuspensionDistance = 0.26f;
            wc.SuspensionSpring = new SuspensionSpring(45000f, 4500f, 0.5f);
            wc.ForwardFriction = new WheelFrictionCurve(0.15f, 1.3f, 0.6f, 1.0f, 1f);
            wc.TractionControl = true;
            wc.MotorTopSpeed = recipe.TopSpeed / 3.6f;
            wc.SidewaysFriction = new WheelFrictionCurve(0.2f, 1.1f, 0.5f, 0.8f, 1f);
            var model = Visual("Wheel Model " + name, tyre, rubber, models.Transform);
            model.Transform.LocalPosition = new Vector3(x, MountHeight - 0.26f, z);
            car.wheels[i] = new C_CarController.Wheel { wheelCollider = wc, wheelModel = model, canSteering = front, canTorque = true, canBrake = true };
        }

        // The body parts that come loose: each on its own body, held by a joint locked until the first crash.
        var panelPaint = new Material("panel paint") { Smoothness = 0.55f };
        var chrome = new Material("chrome") { Smoothness = 0.85f };
        var parts = new List<C_CarController.DetachableJoint>();
        // Bonnet: hinged at the windscreen, flies up and off in a big hit.
        parts.Add(Part(root, "Bonnet", CarMeshes.Bonnet(recipe.Paint), panelPaint, new Vector3(0f, 0.985f, 1.38f), new Vector3(1.74f, 0.06f, 1.3f), 28f,
            new Vector3(0f, 0f, -0.65f), Vector3.UnitX, j => { j.AngularXMotion = JointMotion.Limited; j.LowAngularXLimit = -75f; j.HighAngularXLimit = 0f; }, 14000));
        // Doors: hinged at the front edge, they swing open after the crash.
        parts.Add(Part(root, "Door L", CarMeshes.Door(recipe.Paint), panelPaint, new Vector3(-0.985f, 0.68f, -0.2f), new Vector3(0.06f, 0.55f, 1.15f), 32f,
            new Vector3(0f, 0f, 0.57f), Vector3.UnitY, j => { j.AngularXMotion = JointMotion.Limited; j.LowAngularXLimit = 0f; j.HighAngularXLimit = 80f; }, 18000));
        parts.Add(Part(root, "Door R", CarMeshes.Door(recipe.Paint), panelPaint, new Vector3(0.985f, 0.68f, -0.2f), new Vector3(0.06f, 0.55f, 1.15f), 32f,
            new Vector3(0f, 0f, 0.57f), Vector3.UnitY, j => { j.AngularXMotion = JointMotion.Limited; j.LowAngularXLimit = -80f; j.HighAngularXLimit = 0f; }, 18000));
        // Bumper: dangles from one end, tears off easily.
        parts.Add(Part(root, "Bumper", CarMeshes.Bumper(), chrome, new Vector3(0f, 0.45f, 2.2f), new Vector3(2.0f, 0.1f, 0.24f), 22f,
            new Vector3(-0.95f, 0f, 0f), Vector3.UnitZ, j => { j.AngularXMotion = JointMotion.Limited; j.LowAngularXLimit = -40f; j.HighAngularXLimit = 40f; j.AngularYMotion = JointMotion.Limited; j.AngularYLimit = 20f; }, 9000));
        car.detachableJoints = parts.ToArray();

        car.deformableMeshFilters = [bodyGo.GetComponent<MeshFilter>()!];
        car.damageRadius = 0.7f;
        car.damageMultiplier = 1.4f;
        car.randomizeVertices = 1f;
        car.motorTorque = recipe.MotorTorque;
        car.brakeTorque = 1500f;
        car.boostTorque = 1000f;
        car.boostTime = 3f;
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
