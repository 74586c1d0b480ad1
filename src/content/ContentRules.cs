using Wreckfield.Content.Scenes;
using Wreckfield.Content.Templates;
using Wreckfield.Game.Vehicle;
using Wreckfield.Platform.Physics;
using Wreckfield.Platform.Render;

namespace Wreckfield.Content;

/// <summary>
/// Checks the descriptions the scenes and vehicles are built from before anything is built: a theme whose
/// obstacles would stand on the run-up or the ramp, whose course ends before the ramp, or whose numbers make no
/// sense, and a vehicle that could not move or would fall apart. Each problem is one line naming the theme or
/// vehicle; no lines means the content is sound.
/// </summary>
public static class ContentRules
{
    /// <summary>Shortest run-up that still builds speed, metres.</summary>
    public const float MinRunUp = 30f;

    /// <summary>Room a course needs past the launch trigger for a landing, metres.</summary>
    public const float LandingRoom = 80f;

    /// <summary>The steepest a ramp's lip may throw a car, degrees.</summary>
    public const float MaxLipAngle = 35f;

    /// <summary>
    /// How sharply a kicker's deck may curve up (its height's second derivative, per metre): at the top speed of the
    /// fastest car a tighter bend presses its floor onto the deck and the scrape costs more speed than a better
    /// engine gives.
    /// </summary>
    public const float MaxDeckBend = 0.0045f;

    /// <summary>The problems of one theme description.</summary>
    public static List<string> Check(ThemeDescription theme)
    {
        var problems = new List<string>();
        string who = $"theme {theme.Number} ({theme.Title})";
        void Fault(string what) => problems.Add(who + ": " + what);

        if (theme.Number is < 1 or > 10) Fault("its number must be 1 to 10");
        if (string.IsNullOrWhiteSpace(theme.Title)) Fault("it has no title");
        if (!Positive(theme.RunUpLength) || theme.RunUpLength < MinRunUp) Fault($"the run-up must be at least {MinRunUp} m, not {theme.RunUpLength}");
        if (!Positive(theme.RampLength) || !Positive(theme.RampHeight)) Fault("the ramp needs a length and a height above 0");
        else if (theme.RampHeight >= theme.RampLength) Fault("the ramp is steeper than 45 degrees");
        else if (!float.IsFinite(theme.RampKick) || theme.RampKick < 0f || theme.RampKick > LaunchRamp.MaxKick)
            Fault($"the ramp's kick must be 0 to {LaunchRamp.MaxKick}, not {theme.RampKick}");
        else if (LaunchRamp.LipAngle(theme.RampLength, theme.RampHeight, theme.RampKick) > MaxLipAngle)
            Fault($"the ramp's lip throws the car up at more than {MaxLipAngle} degrees");
        else if (2f * theme.RampKick * theme.RampHeight / (theme.RampLength * theme.RampLength) > MaxDeckBend)
            Fault("the ramp's deck bends up too tightly for a fast car (make it longer or kick less)");
        if (!Enum.IsDefined(theme.RampStyle)) Fault($"the ramp style {(int)theme.RampStyle} is not one the game builds");
        if (!Positive(theme.Gravity)) Fault("gravity must be above 0");
        if (!float.IsFinite(theme.FogDensity) || theme.FogDensity < 0f) Fault("fog density must be 0 or more");
        if (!float.IsFinite(theme.SunIntensity) || theme.SunIntensity < 0f) Fault("the sun's intensity must be 0 or more");
        if (theme.LampCount < 0) Fault("the lamp count must be 0 or more");

        // The finish must lie beyond the ramp with room to land before it.
        float needed = theme.RunUpLength + theme.ClearUntilZ + LandingRoom;
        if (!Positive(theme.CourseLength) || theme.CourseLength < needed)
            Fault($"the course ({theme.CourseLength} m) is shorter than its run-up, ramp and landing ({needed} m)");

        var recipe = theme.Obstacles;
        if (recipe == null) { Fault("it has no obstacle recipe"); return problems; }
        float clear = theme.ClearUntilZ, finishZ = CourseBuilder.FinishZOf(theme);
        void Off(string what, float z)
        {
            if (!float.IsFinite(z) || z < clear) Fault($"{what} at {z} m would stand on the run-up or the ramp (keep it past {clear} m)");
            else if (z >= finishZ) Fault($"{what} at {z} m lies beyond the finish line");
        }
        Off("the landing zone", recipe.LandingStartZ);
        Off("the first set piece", recipe.FieldStartZ);
        if (recipe.Tower != null) Off("the tower", recipe.TowerZ);
        if (recipe.LandingCount < 0) Fault("the landing count must be 0 or more");
        if (ObstacleTemplates.IsBlock(recipe.LandingItem)) Fault($"the landing zone's {recipe.LandingItem} is a wall block, not a loose obstacle");
        if (!Positive(recipe.NearSpacing) || !Positive(recipe.MidSpacing) || !Positive(recipe.FarSpacing)) Fault("set pieces need a spacing above 0");
        if (recipe.Cycle == null || recipe.Cycle.Count == 0) Fault("the recipe has no set pieces");
        else foreach (var piece in recipe.Cycle) CheckPiece(piece, Fault);
        if (recipe.Tower != null) CheckPiece(recipe.Tower, Fault);
        return problems;
    }

    static void CheckPiece(SetPiece piece, Action<string> fault)
    {
        string what = $"the {piece.Shape} of {piece.Item}";
        if (piece.Size < 1) fault($"{what} needs a size of 1 or more");
        if (!float.IsFinite(piece.Spread) || piece.Spread < 0f) fault($"{what} needs a spread of 0 or more");
        bool block = ObstacleTemplates.IsBlock(piece.Item);
        if (piece.Shape == SetPieceShape.Wall && !block) fault($"{what}: walls are laid from blocks");
        if (piece.Shape != SetPieceShape.Wall && block) fault($"{what}: blocks only make walls");
        if (piece.Shape == SetPieceShape.Stack && !ObstacleTemplates.Stacks(piece.Item)) fault($"{what}: only box-shaped things stack");
    }

    /// <summary>The problems of one vehicle recipe.</summary>
    public static List<string> Check(VehicleTemplates.Recipe recipe)
    {
        var problems = new List<string>();
        void Fault(string what) => problems.Add($"vehicle {recipe.Name}: {what}");
        if (string.IsNullOrWhiteSpace(recipe.Name)) Fault("it has no name (its unlock key)");
        if (!Positive(recipe.Mass)) Fault($"its mass must be above 0, not {recipe.Mass}");
        if (!Positive(recipe.MotorTorque)) Fault($"its torque must be above 0, not {recipe.MotorTorque}");
        if (!Positive(recipe.TopSpeed)) Fault($"its top speed must be above 0, not {recipe.TopSpeed}");
        if (!float.IsFinite(recipe.BrakeTorque) || recipe.BrakeTorque < 0f) Fault("its brake torque must be 0 or more");
        if (!float.IsFinite(recipe.BoostTorque) || recipe.BoostTorque < 0f) Fault("its booster must be 0 or more");
        var s = recipe.Shape;
        if (s == null) { Fault("it has no shape"); return problems; }
        if (!Positive(s.WheelRadius) || !Positive(s.WheelWidth)) Fault("its tyres need a radius and a width above 0");
        if (!Positive(s.Travel) || !Positive(s.Spring) || !float.IsFinite(s.Damper) || s.Damper < 0f) Fault("its suspension needs travel and a spring above 0");
        if (!Positive(s.TrackHalf) || !(s.FrontAxle > s.RearAxle)) Fault("its wheels need a track and the front axle ahead of the rear");
        if (!Positive(s.MountHeight)) Fault("its wheel mounts must be above the ground");
        if (!Solid(s.Tub) || !Solid(s.Cabin)) Fault("its tub and cabin must have a size in every direction");
        return problems;
    }

    /// <summary>The problems of a built vehicle template: its body, wheels and breakable parts must all be there.</summary>
    public static List<string> Check(C_CarController car)
    {
        var problems = new List<string>();
        string name = car.GameObject.Name;
        void Fault(string what) => problems.Add($"vehicle {name}: {what}");
        if (car.GetComponent<RigidBody>() is not { Mass: > 0f }) Fault("it has no rigid body with a mass");
        if (car.deformableMeshFilters is not { Length: > 0 } filters || filters.Any(f => f?.SharedMesh is not { VertexCount: > 0 })) Fault("it has no body mesh to dent");
        if (car.wheels is not { Length: 4 } wheels) Fault("it needs four wheels");
        else if (wheels.Any(w => w?.wheelCollider == null || w.wheelModel == null)) Fault("a wheel lacks its collider or its model");
        if (car.detachableJoints is not { Length: > 0 } parts) Fault("it has no parts that break off");
        else if (parts.Any(p => p?.joint == null || p.joint.ConnectedBody == null || p.joint.GetComponent<MeshRenderer>() == null)) Fault("a breakable part lacks its joint, its hold on the body or its mesh");
        if (car.COM == null) Fault("it has no centre of mass marker");
        return problems;
    }

    /// <summary>The problems of the whole roster: each recipe, then the order, names and prices the saves rely on.</summary>
    public static List<string> CheckRoster(IReadOnlyList<VehicleTemplates.Recipe> roster)
    {
        var problems = roster.SelectMany(Check).ToList();
        string[] kept = [VehicleTemplates.CrasherName, "Bruiser", "Hotrod"];
        for (int i = 0; i < kept.Length; i++)
            if (roster.Count <= i || roster[i].Name != kept[i]) problems.Add($"roster: slot {i} must stay the {kept[i]} (saved unlocks and selections name it)");
        if (roster.Count > 0 && roster[0].Price > 0) problems.Add("roster: the first vehicle must be free");
        for (int i = 1; i < roster.Count; i++)
            if (roster[i].Price <= roster[i - 1].Price) problems.Add($"roster: the {roster[i].Name} must cost more than the {roster[i - 1].Name}");
        foreach (var group in roster.GroupBy(r => r.Name, StringComparer.OrdinalIgnoreCase).Where(g => g.Count() > 1))
            problems.Add($"roster: the name {group.Key} is used twice");
        return problems;
    }

    static bool Positive(float v) => float.IsFinite(v) && v > 0f;

    static bool Solid((System.Numerics.Vector3 Lo, System.Numerics.Vector3 Hi) box) =>
        box.Hi.X > box.Lo.X && box.Hi.Y > box.Lo.Y && box.Hi.Z > box.Lo.Z;
}
