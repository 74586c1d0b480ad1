using System.Numerics;
using Wreckfield.Platform.Host;
using Wreckfield.Platform.Input;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.UI;

namespace Wreckfield.Platform.Tests.UI;

/// <summary>A headless host (scripted input, the widget systems) with one scene built by the test.</summary>
internal sealed class UiTestScene : IDisposable
{
    public readonly EngineHost Host = EngineHost.Headless();
    public Engine Engine => Host.Engine;
    public ScriptedInput Input => Host.Input!;
    public UISystem Ui => Host.Ui;

    public UiTestScene(Action build, int width = 1920, int height = 1080)
    {
        Input.SetScreenSize(width, height);
        Engine.AddExtraScene(new SceneDefinition("T", _ => build()));
        Engine.LoadScene("T");
        Step();
    }

    public void Step(int frames = 1, float dt = 1f / 60f) { for (int i = 0; i < frames; i++) Engine.Frame(dt); }

    /// <summary>A root canvas.</summary>
    public static Transform Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<Canvas>().SortOrder = sortOrder;
        return go.Transform;
    }

    /// <summary>An image placed at the centre of its parent, offset and sized in reference pixels.</summary>
    public static Image Box(Transform parent, string name, float x, float y, float w, float h)
    {
        var go = new GameObject(name, parent);
        RectTransform.Of(go).Place(Anchor.Center, new Vector2(x, y), new Vector2(w, h));
        return go.AddComponent<Image>();
    }

    /// <summary>A reference point of the default layout in window pixels.</summary>
    public Vector2 Screen(float x, float y) =>
        CanvasScaling.ReferenceToScreen(new Vector2(x, y), Engine.GetSystem<InputSystem>()!.State.ScreenWidth,
            Engine.GetSystem<InputSystem>()!.State.ScreenHeight, CanvasScaling.DefaultReference, CanvasScaling.DefaultMatch);

    public void Dispose() => Host.Dispose();
}
