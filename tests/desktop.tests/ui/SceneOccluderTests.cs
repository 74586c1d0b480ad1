/*
 * Builds small UI scenes on a headless engine and checks which window rectangles the painter
 * reports as hiding the 3D scene. Each test hands Occluders a callback that fills a canvas, mostly
 * through Panel, and gets back the collected rectangles. Solid panels must yield one rectangle
 * slightly smaller than themselves, and the cases in SeeThrough must yield none.
 */
using System.Numerics;
using Wreckfield.Platform;
using Wreckfield.Platform.Host;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.UI;

namespace Wreckfield.Desktop.Tests.UI;

/// <summary>Which widgets hide the 3D scene under them, and how much of them.</summary>
public sealed class SceneOccluderTests
{
    // A 1920x1080 reference layout in a window of the same size: one reference pixel is one window pixel.
    static List<Rect> Occluders(Action<Transform> build)
    {
        using var host = EngineHost.Headless();
        host.Input!.SetScreenSize(1920, 1080);
        host.Engine.AddExtraScene(new SceneDefinition("T", _ =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            build(canvas.Transform);
        }));
        // The build callback runs as part of the scene, so the scene is loaded and stepped one
        // frame before anything is collected.
        host.Engine.LoadScene("T");
        host.Engine.Frame(1f / 60f);
        var found = new List<Rect>();
        using var painter = new WidgetPainter();
        painter.CollectSceneOccluders(host.Engine, 1920, 1080, found);
        return found;
    }

    /// <summary>
    /// Centred in the 1920x1080 layout, the default 400x200 panel spans x 760 to 1160 and y 440 to
    /// 640; the expected numbers below start from these edges.
    /// </summary>
    static Image Panel(Transform parent, string name, float w = 400f, float h = 200f, float alpha = 1f, float radius = 0f)
    {
        var go = new GameObject(name, parent);
        RectTransform.Of(go).Place(Anchor.Center, Vector2.Zero, new Vector2(w, h));
        var img = go.AddComponent<Image>();
        img.Color = Color.Rgb(30, 30, 40).WithAlpha(alpha);
        img.CornerRadius = radius;
        return img;
    }

    [Fact]
    public void A_solid_panel_hides_its_inside_clear_of_its_rounded_corners_and_soft_edge()
    {
        var square = Assert.Single(Occluders(c => Panel(c, "Square")));
        Assert.Equal(new Rect(761.5f, 441.5f, 397f, 197f), square);
        // The rectangle through the corner arcs' midpoints, a pixel and a half in from the edge.
        var round = Assert.Single(Occluders(c => Panel(c, "Round", radius: 40f)));
        // For radius 40 this is 11.72 + 1.5 = 13.22, so the rectangle starts near x 773.22 and is
        // about 373.57 wide.
        float inset = 40f * (1f - MathF.Sqrt(0.5f)) + 1.5f;
        Assert.Equal(760f + inset, round.X, 2);
        Assert.Equal(400f - 2f * inset, round.Width, 2);
    }

    public static TheoryData<string> SeeThrough => new()
    {
        "translucent", "faded group", "hidden", "filled bar", "rotated", "masked", "tiny",
    };

    [Theory]
    [MemberData(nameof(SeeThrough))]
    public void Widgets_that_let_the_scene_show_hide_nothing(string kind)
    {
        var found = Occluders(c =>
        {
            switch (kind)
            {
                // Even 95% opacity counts as see-through.
                case "translucent": Panel(c, "P", alpha: 0.95f); break;
                case "faded group":
                    Panel(c, "P");
                    CanvasGroup.Of(c.GameObject).Alpha = 0.5f;
                    break;
                case "hidden": Panel(c, "P").GameObject.SetActive(false); break;
                case "filled bar":
                    var bar = Panel(c, "P");
                    bar.Type = ImageType.Filled;
                    bar.FillAmount = 0.5f;
                    break;
                case "rotated": Panel(c, "P").Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f); break;
                case "masked":
                    // The holder is fully transparent, so only the opaque child under the mask
                    // could be reported.
                    var holder = Panel(c, "Holder", alpha: 0f);
                    holder.GameObject.AddComponent<RectMask>();
                    Panel(holder.Transform, "P");
                    break;
                // Opaque and square, yet the 37x37 left inside its soft edge must not be reported.
                case "tiny": Panel(c, "P", 40f, 40f); break;
            }
        });
        Assert.Empty(found);
    }
}
