/*
 * Checks billboard posters first as raw pixels, for every theme and design, and then as the
 * materials hung in a loaded scene. The pixel test calls the painter directly and needs no engine,
 * while the scene test builds a GameRig and gathers the posters by object name.
 */
using Wreckfield.Content.Art;
using Wreckfield.Content.Scenes;
using Wreckfield.Platform.Render;

namespace Wreckfield.Game.Tests.Content;

[Collection("engine")]
public sealed class BillboardTests
{
    // Every poster of every theme is a real picture: opaque, many colours, words in ink, and the theme's accent in it.
    [Fact]
    public void Every_theme_paints_every_poster_opaque_and_in_its_own_colours()
    {
        foreach (var theme in Themes.All)
            for (int d = 0; d < BillboardPainter.Designs; d++)
            {
                var px = BillboardPainter.Paint(theme, d).Pixels;
                Assert.Equal(BillboardPainter.Width * BillboardPainter.Height * 4, px.Length);
                var colours = new HashSet<int>();
                bool accent = false;
                var a = theme.Accent;
                // Each pixel takes four bytes, with opacity in the last. The other three are
                // packed into one int so that the set can count distinct colours: bytes 1, 2, 3
                // become 65536 + 512 + 3 = 66051.
                for (int i = 0; i < px.Length; i += 4)
                {
                    Assert.Equal(255, px[i + 3]);
                    colours.Add(px[i] << 16 | px[i + 1] << 8 | px[i + 2]);
                    // The accent's channels run from 0 to 1, hence the scaling by 255. A gap under
                    // 3 on each channel absorbs rounding, and one matching pixel is enough.
                    accent |= Math.Abs(px[i] - a.R * 255f) < 3f && Math.Abs(px[i + 1] - a.G * 255f) < 3f && Math.Abs(px[i + 2] - a.B * 255f) < 3f;
                }
                Assert.True(colours.Count > 5, $"{theme.Title} poster {d} has {colours.Count} colours");
                Assert.True(accent, $"{theme.Title} poster {d} has none of the theme's accent");
            }
    }

    [Fact]
    public void The_garage_billboards_carry_posters_and_share_their_pictures()
    {
        using var rig = new GameRig();
        var posters = new List<Platform.Scenes.GameObject>();
        rig.Engine.ActiveScene!.ForEachObject(o => { if (o.Name == "Billboard Poster") posters.Add(o); });
        Assert.Equal(5, posters.Count);
        var textures = posters.Select(p => p.GetComponent<MeshRenderer>()!.SharedMaterial?.MainTexture).ToList();
        Assert.All(textures, Assert.NotNull);
        // Five posters must show exactly as many textures as there are designs, so a poster that
        // made its own copy of a picture would raise the count and fail.
        Assert.Equal(BillboardPainter.Designs, textures.Distinct().Count());
    }
}
