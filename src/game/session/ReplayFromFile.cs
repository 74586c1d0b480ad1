using System.Numerics;
using Wreckfield.Game.Vehicle;
using Wreckfield.Platform;
using Wreckfield.Platform.Replay;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Game.Session;

/// <summary>
/// A replay file watched in the window: once its theme scene has loaded, the recorded vehicle is shown in place of
/// the garage's, every recorded name is matched to the thing of that name in the scene (in order, where several
/// share one), and the replay viewer plays it. No run is played, nothing is paid, and the save is not touched.
/// Leaving the replay loads the scene again, which is the main menu.
/// </summary>
public static class ReplayFromFile
{
    /// <summary>The file to show when its theme scene loads (set once, from the command line).</summary>
    public static (ReplayInfo info, PoseRecorder recording, string name)? Pending { get; set; }

    /// <summary>Forgets a pending file (tests and a clean start).</summary>
    public static void ResetStatics() => Pending = null;

    /// <summary>Opens the pending file in <paramref name="viewer"/> if it is a run of this scene; true when it is open.</summary>
    public static bool TryOpen(C_ReplayViewer viewer)
    {
        var gm = C_GameManager.Instance;
        var scene = viewer.GameObject.Scene;
        if (Pending is not var (info, recording, name) || gm == null || scene == null || scene.Name != info.Theme) return false;
        Pending = null;

        var car = gm.allPlayerVehicles.FirstOrDefault(v => v != null && v.GameObject.Name == info.Vehicle);
        if (car == null)
        {
            Log.Warning($"replay: {name} is a run with \"{info.Vehicle}\", which this scene does not have; it is not shown");
            return false;
        }
        foreach (var v in gm.allPlayerVehicles) v?.GameObject.SetActive(v == car);
        gm.playerVehicle = car;

        int found = Bind(recording, Tracked(scene, car, gm.playerCamera?.cam?.Transform));
        if (!viewer.OpenRecording(recording, info))
        {
            Log.Warning($"replay: {name} holds no steps to show");
            return false;
        }
        // The menu would sit over the replay; it comes back when the scene loads again.
        if (gm.mainMenu != null) gm.mainMenu.Transform.LocalScale = Vector3.Zero;
        Log.Info($"replay: showing {name}, a run of {info.Theme} with {info.Vehicle} ({found} of {recording.TrackedCount} recorded things found in the scene)");

        void Back(C_ReplayViewer v)
        {
            v.Closed -= Back;
            var engine = v.GameObject.Engine ?? Platform.Loop.Engine.Current;
            engine?.LoadScene(scene.Name);
        }
        viewer.Closed += Back;
        return true;
    }

    /// <summary>What a run of this scene records, in the order it records them: its bodies, the car's wheels, the camera.</summary>
    static IEnumerable<(Transform transform, string name)> Tracked(Scene scene, C_CarController car, Transform? camera)
    {
        foreach (var body in scene.Physics.Bodies) yield return (body.Transform, body.Name);
        foreach (var wheel in car.wheels)
            if (wheel.wheelModel != null) yield return (wheel.wheelModel.Transform, wheel.wheelModel.Name);
        if (camera != null) yield return (camera, "Camera");
    }

    /// <summary>Points each recorded id at the next unclaimed thing of its name; returns how many were found.</summary>
    internal static int Bind(PoseRecorder recording, IEnumerable<(Transform transform, string name)> things)
    {
        var byName = new Dictionary<string, Queue<Transform>>(StringComparer.Ordinal);
        foreach (var (t, n) in things)
        {
            if (!byName.TryGetValue(n, out var q)) byName[n] = q = new Queue<Transform>();
            q.Enqueue(t);
        }
        int found = 0;
        for (int id = 0; id < recording.TrackedCount; id++)
        {
            var t = byName.TryGetValue(recording.NameOf(id), out var q) && q.Count > 0 ? q.Dequeue() : null;
            recording.Bind(id, t);
            if (t != null) found++;
        }
        return found;
    }
}
