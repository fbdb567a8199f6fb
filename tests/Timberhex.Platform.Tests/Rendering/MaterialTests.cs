/*
 * Checks how a renderer tells a shared material from its own copy, and how colours are parsed and
 * blended. MakeRenderer assigns the shared material, and the tests then read Material, which makes
 * the copy, or SharedMaterial, which shows what is in use. The order of reads matters, since
 * reading Material changes what SharedMaterial returns afterwards.
 */
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.Tests.Rendering;

public sealed class MaterialTests : IDisposable
{
    private readonly Scene _scene = new();

    public void Dispose() => _scene.Dispose();

    private MeshRenderer MakeRenderer(Material shared)
    {
        var r = new SceneObject(_scene, "Tile").AddComponent<MeshRenderer>();
        r.SharedMaterial = shared;
        return r;
    }

    [Fact]
    public void Reading_the_material_gives_the_renderer_its_own_named_copy_once()
    {
        var sand = new Material("Sand", Color.FromHex("#E8D8A0")) { Unlit = true };
        var first = MakeRenderer(sand);
        var second = MakeRenderer(sand);

        // This read creates the copy. The later reads must return the same object, or a colour set
        // on one would be lost on the next.
        var own = first.Material!;

        Assert.NotSame(sand, own);
        Assert.Equal("Sand (Instance)", own.Name);
        Assert.Equal(sand.Color, own.Color);
        Assert.True(own.Unlit);
        Assert.Same(own, first.Material);
        Assert.Same(own, first.SharedMaterial);
        // Putting the copy back (as a tile does with the material it read) keeps it as the renderer's own.
        first.Material = own;
        Assert.Same(own, first.Material);

        // Changing the copy must not reach the shared material, which the second renderer still
        // uses.
        own.SetColor(Material.ColorProperty, Color.Red);
        Assert.Equal(Color.Red, own.Color);
        Assert.Equal(Color.FromHex("#E8D8A0"), sand.Color);
        Assert.Same(sand, second.SharedMaterial);
        Assert.Equal("Sand (Instance)", second.Material!.Name);
        Assert.NotSame(own, second.Material);
    }

    [Fact]
    public void A_new_shared_material_replaces_the_renderers_copy()
    {
        var grass = new Material("Grass");
        var floor = new Material("ShopFloor");
        var r = MakeRenderer(grass);
        // The read is made for its effect: it gives the renderer a copy for the next assignment to
        // replace.
        _ = r.Material;

        r.SharedMaterial = floor;

        Assert.Same(floor, r.SharedMaterial);
        Assert.Equal("ShopFloor (Instance)", r.Material!.Name);
        Assert.Null(new SceneObject(_scene, "Bare").AddComponent<MeshRenderer>().Material);
    }

    [Theory]
    [InlineData("#FF8000", 1f, 128f / 255f, 0f, 1f)]
    [InlineData("ff800080", 1f, 128f / 255f, 0f, 128f / 255f)]
    [InlineData("#0F0", 0f, 1f, 0f, 1f)]
    public void Colours_read_from_hex(string hex, float r, float g, float b, float a)
    {
        var c = Color.FromHex(hex);
        Assert.Equal(new Color(r, g, b, a), c);
        Assert.Equal(c, Color.FromHex(c.ToHex()));
    }

    [Fact]
    public void Bad_hex_is_refused()
    {
        Assert.False(Color.TryFromHex("#12345", out _));
        Assert.False(Color.TryFromHex("nothex", out _));
        Assert.Throws<FormatException>(() => Color.FromHex(""));
        // Halfway from (0, 0, 0, 0) to (1, 1, 1, 1) is 0.5 in each channel, so alpha is blended
        // too. The factor of 3 below is held to 1 and gives the end colour.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), Color.Lerp(Color.Black.WithAlpha(0f), Color.White, 0.5f));
        Assert.Equal(Color.White, Color.Lerp(Color.Black, Color.White, 3f));
    }
}
