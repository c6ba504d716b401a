/*
 * Tests how a MeshRenderer arrives at its colours from three sources: a property block, a material
 * of its own, and the shared material. Most tests start from Pool, which builds a template and
 * three copies that refer to one material, then change one source and read the outcome through
 * ResolveColor. A colour set in the block wins over the material, and whatever the block lacks
 * comes from the material. Reading Material is not a neutral act: it gives the renderer its own
 * copy.
 */
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Tests;

public class RenderingMaterialTests
{
    /// <summary>
    /// The test framework builds a new instance of the class for each test, so every test has its
    /// own world. It is made current because templates and scene objects are created below without
    /// naming a world.
    /// </summary>
    private readonly World _world = new World().MakeCurrent();
    private static readonly Color Green = new(0.2f, 0.8f, 0.3f);
    private static readonly Color Gold = new(1f, 0.8f, 0.1f, 1f);

    private const string Main = Material.MainColorProperty;
    private const string High = Material.HighlightColorProperty;

    /// <summary>A pool template "Cash" with one shared material, and three copies of it.</summary>
    private (MeshRenderer Template, MeshRenderer[] Copies) Pool()
    {
        var template = SceneObject.CreateTemplate("Cash");
        var mr = template.AddComponent<MeshRenderer>();
        mr.SharedMaterial = new Material("Cash") { MainColor = Green, HighlightColor = Gold };
        var copies = new MeshRenderer[3];
        for (int i = 0; i < copies.Length; i++) copies[i] = _world.Instantiate(template).GetComponent<MeshRenderer>()!;
        return (mr, copies);
    }

    [Fact]
    public void ChangingTheTemplatesSharedMaterialReachesEveryCopyAndLaterCopies()
    {
        var (template, copies) = Pool();
        // The day-and-night tint: intensity 0.8 scales by 2^0.8, above 1, and must survive.
        var tint = new Color(1.7411f, 1.7411f, 1.7411f, 1f);
        template.SharedMaterial!.SetColor(Main, tint);
        template.SharedMaterial.SetColor(High, tint);
        // Instantiated after the tint was set, so it shows that the template hands on the material
        // itself and not the colours it had when the pool was made.
        var late = _world.Instantiate(template.SceneObject).GetComponent<MeshRenderer>()!;
        foreach (var r in copies.Append(late))
        {
            Assert.Same(template.SharedMaterial, r.SharedMaterial);
            Assert.Equal(tint, r.ResolveColor(Main));
            Assert.Equal(tint, r.ResolveColor(High));
        }
    }

    [Fact]
    public void PropertyBlockOverridesOneRendererWithoutTouchingTheSharedMaterial()
    {
        var (template, copies) = Pool();
        var shared = template.SharedMaterial!;
        // Noted before the block is set; an unchanged version afterwards shows that the override
        // wrote nothing into the material the other copies use.
        int version = shared.Version;
        var block = new MaterialPropertyBlock();
        block.SetColor(Main, Color.Red);
        copies[0].SetPropertyBlock(block);

        // The block was copied in: changing it afterwards changes nothing until it is set again.
        block.SetColor(Main, Color.Blue);
        Assert.Equal(Color.Red, copies[0].ResolveColor(Main));
        Assert.Same(shared, copies[0].SharedMaterial);
        Assert.Equal(version, shared.Version);
        Assert.Equal(Green, copies[1].ResolveColor(Main));

        // What the block leaves unset still follows the shared material.
        shared.HighlightColor = Color.White;
        Assert.Equal(Color.White, copies[0].ResolveColor(High));
        shared.MainColor = Color.Black;
        Assert.Equal(Color.Red, copies[0].ResolveColor(Main));
        Assert.Equal(Color.Black, copies[2].ResolveColor(Main));

        var read = new MaterialPropertyBlock();
        copies[0].GetPropertyBlock(read);
        Assert.True(read.TryGetColor(Main, out var c) && c == Color.Red);
        // The block reports only what was set in it. The highlight resolves to white through the
        // material, yet reading the block back must not present that as an override.
        Assert.False(read.TryGetColor(High, out _));

        // Null removes the override, and the colour falls back to the material's present value:
        // black, set while the block still hid it, not the green from the start.
        copies[0].SetPropertyBlock(null);
        Assert.False(copies[0].HasPropertyBlock);
        Assert.Equal(Color.Black, copies[0].ResolveColor(Main));
    }

    [Fact]
    public void ACopyOfARendererWithABlockOrOwnMaterialStartsFromTheSharedOne()
    {
        var (template, copies) = Pool();
        var block = new MaterialPropertyBlock();
        block.SetColor(Main, Color.Red);
        copies[0].SetPropertyBlock(block);
        // This read makes the copy and puts it in place of the pool's material on this renderer,
        // so it has to come before the Instantiate below.
        var own = copies[0].Material;
        Assert.NotSame(template.SharedMaterial, own);

        var second = _world.Instantiate(copies[0].SceneObject).GetComponent<MeshRenderer>()!;
        Assert.False(second.HasPropertyBlock);
        // The copy shares the first copy's current material; asking it for its own copies it again.
        Assert.Same(own, second.SharedMaterial);
        Assert.NotSame(own, second.Material);
    }

    [Fact]
    public void TheRenderersOwnMaterialIsCopiedOnceAndNoLongerFollowsTheShared()
    {
        var (template, copies) = Pool();
        var own = copies[0].Material;
        // A second read must return the same instance, or a colour set through one read would be
        // lost to the next.
        Assert.Same(own, copies[0].Material);
        Assert.Equal(Green, own.MainColor);
        own.MainColor = Color.Blue;
        // Changed after the copy was taken: copies[1] still refers to the shared material and
        // turns black, while copies[0] keeps its blue.
        template.SharedMaterial!.MainColor = Color.Black;
        Assert.Equal(Color.Blue, copies[0].ResolveColor(Main));
        Assert.Equal(Color.Black, copies[1].ResolveColor(Main));
    }

    [Fact]
    public void ARendererWithoutMaterialDrawsWhiteWithoutHighlight()
    {
        var mr = new SceneObject("bare").AddComponent<MeshRenderer>();
        Assert.Equal(Color.White, mr.ResolveColor(Main));
        // Zero alpha is what stands for no highlight, so the other channels are left unchecked.
        Assert.Equal(0f, mr.ResolveColor(High).A);
    }
}
