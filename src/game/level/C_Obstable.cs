using Wreckfield.Game.Progress;
using Wreckfield.Platform;
using Wreckfield.Platform.Physics;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Game.Level;

/// <summary>
/// An obstacle worth crash points the first time the vehicle hits it. It puts itself and everything under it on
/// the obstacle layer, and can start asleep so a stack stands still until something knocks it.
/// </summary>
public sealed class C_Obstable : Component
{
    public string obstacleName = "Obstacle";
    public int points = 10;
    public bool isCrashed;
    public bool isSleeping;

    protected override void OnCreated()
    {
        if (!isSleeping) return;
        var body = GetComponent<RigidBody>() ?? GetComponentInChildren<RigidBody>();
        body?.Sleep();
    }

    protected override void OnFirstActive() => CheckLayers();

    /// <summary>Puts the obstacle and all its descendants on the obstacle layer, or logs why it cannot.</summary>
    public void CheckLayers()
    {
        string? layerName = C_Settings.Instance?.obstacleLayer;
        if (string.IsNullOrEmpty(layerName))
        {
            Log.Error("Obstacle Layer is missing in Settings. Go to Wreckfield --> Edit Settings, and set the layer of Obstacle.");
            return;
        }
        var all = new List<GameObject>();
        Collect(GameObject, all);
        int layer = Layers.NameToLayer(layerName);
        if (layer is < 0 or > 31)
        {
            Log.Error("Obstacle Layer selected in Settings doesn't exist on your Tags & Layers. Go to Edit --> Project Settings --> Tags & Layers, and create a new layer named ''" + layerName + "''.");
            Log.Error("From now on, ''Setting Tags and Layers'' disabled! You can enable this when you created this layer.");
            int fallback = Layers.NameToLayer("Default");
            foreach (var go in all) go.Layer = fallback;
            return;
        }
        foreach (var go in all) go.Layer = layer;
    }

    /// <summary>The object and every descendant, inactive ones included: the object first, then depth first.</summary>
    internal static void Collect(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (var child in go.Transform.Children) Collect(child.GameObject, into);
    }
}
