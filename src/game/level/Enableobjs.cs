using Wreckfield.Platform.Scenes;

namespace Wreckfield.Game.Level;

/// <summary>Switches a list of objects on when the scene starts, in list order.</summary>
public sealed class Enableobjs : Component
{
    public GameObject?[] Allobjs = [];

    protected override void OnCreated()
    {
        foreach (var go in Allobjs) go?.SetActive(true);
    }
}
