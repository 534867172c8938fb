/*
 * Checks who sees a colour change when renderers share materials. A renderer hands out either the
 * shared material, where a write reaches its other users, or its own copy, made on the first read
 * of Material or Materials. The tests follow this rule through several renderers, through
 * instantiated objects and through Clone. The last test covers where the sky colours come from.
 * Each test builds a fresh world and fresh materials, so writing to a material in one cannot
 * affect another.
 */
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;

namespace Quorvane.Engine.Tests.Rendering;

public sealed class MaterialTests
{
    private static readonly Color Blue = new(0.3f, 0.4f, 0.9f);
    private static readonly Color Red = new(0.9f, 0.1f, 0.15f);

    /// <summary>
    /// Gives the renderer a mesh as well as a material, so that the same helper serves tests that
    /// build a render queue.
    /// </summary>
    private static MeshRenderer AddRenderer(World world, string name, Material shared)
    {
        var r = world.CreateObject(name).AddComponent<MeshRenderer>();
        r.Mesh = RenderFixture.Segment();
        r.SharedMaterial = shared;
        return r;
    }

    [Fact]
    public void Writing_a_shared_material_recolours_every_user_also_ones_made_later()
    {
        var world = RenderFixture.NewWorld();
        var plain = new Material("Plain", ShaderKind.Lit, Blue);
        var a = AddRenderer(world, "a", plain);
        var b = AddRenderer(world, "b", plain);

        // The write comes between creating b and creating later, so both existing and future users
        // are covered.
        plain.Color = Red;
        var later = AddRenderer(world, "later", plain);

        Assert.All(new[] { a, b, later }, r => Assert.Equal(Red, r.SharedMaterial!.Color));
        var queue = new RenderQueue();
        RenderFixture.AddCamera(world, y: 1f);
        queue.Build(world);
        // Same reference, not just equal colour: sharing must survive into the draw commands.
        Assert.All(queue.Opaque.ToArray(), c => Assert.Same(plain, c.Material));
    }

    [Fact]
    public void The_instance_material_of_one_renderer_leaves_the_others_and_the_shared_one_alone()
    {
        var world = RenderFixture.NewWorld();
        var plain = new Material("Plain", ShaderKind.Lit, Blue);
        var a = AddRenderer(world, "a", plain);
        var b = AddRenderer(world, "b", plain);

        // This first read makes the copy and puts it in the renderer's slot. From then on
        // SharedMaterial returns the copy too, as the asserts below show.
        var own = a.Material;
        own.Color = Red;

        Assert.NotSame(plain, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.Equal(Blue, plain.Color);
        Assert.Equal(Blue, b.SharedMaterial!.Color);

        // Later writes to the shared material no longer reach the renderer with its own copy.
        plain.Color = Color.White;
        Assert.Equal(Red, a.Material.Color);
        Assert.Equal(Color.White, b.SharedMaterial!.Color);
    }

    [Fact]
    public void Materials_gives_own_copies_of_every_slot_once()
    {
        var world = RenderFixture.NewWorld();
        var body = new Material("Body", ShaderKind.Lit, Blue);
        var outline = new Material("Outline", ShaderKind.Lit, Color.Black);
        var r = AddRenderer(world, "ball", body);
        // Replaces the single slot that AddRenderer filled, so body stays in slot 0 and outline
        // becomes slot 1.
        r.SharedMaterials = [body, outline];

        var first = r.Materials;
        var second = r.Materials;

        // The second read must return the same array. Fresh clones on each read would lose colours
        // written through an earlier one.
        Assert.Same(first, second);
        Assert.Equal(2, first.Length);
        Assert.NotSame(body, first[0]);
        Assert.NotSame(outline, first[1]);
        Assert.Equal(Color.Black, first[1].Color);
        first[0].Color = Red;
        Assert.Equal(Blue, body.Color);
    }

    /// <summary>
    /// Instantiating must not clone materials by itself: copies of a template go on sharing until
    /// one of them asks for its own.
    /// </summary>
    [Fact]
    public void A_copied_object_keeps_the_shared_material_and_makes_its_own_instance_apart()
    {
        var world = RenderFixture.NewWorld();
        var plain = new Material("Plain", ShaderKind.Lit, Blue);
        var template = GameObject.CreateTemplate("segment");
        var tr = template.AddComponent<MeshRenderer>();
        tr.SharedMaterial = plain;

        var one = world.Instantiate(template).GetComponent<MeshRenderer>()!;
        var two = world.Instantiate(template).GetComponent<MeshRenderer>()!;
        Assert.Same(plain, one.SharedMaterial);
        Assert.Same(plain, two.SharedMaterial);

        one.Material.Color = Red;
        // The source already owns a red copy here. The new object must still split off its own on
        // first use, or turning it green would recolour the source.
        var three = world.Instantiate(one.GameObject).GetComponent<MeshRenderer>()!;
        three.Material.Color = Color.Green;

        Assert.Equal(Blue, two.SharedMaterial!.Color);
        Assert.Equal(Red, one.Material.Color);
        Assert.Equal(Color.Green, three.Material.Color);
        Assert.NotSame(one.Material, three.Material);
    }

    [Fact]
    public void Named_colours_are_kept_per_material_and_copied_by_clone()
    {
        var sky = new Material("Sky", ShaderKind.Sky);
        sky.SetColor(Material.SkyTop, Blue);
        sky.SetColor(Material.SkyBottom, Red);
        // MainColorName is the name behind the Color property, which is why sky.Color reads grey
        // below.
        sky.SetColor(Material.MainColorName, Color.Grey);

        var copy = sky.Clone();
        // Written after cloning, so a colour table shared between the two would show up as a
        // changed sky.
        copy.SetColor(Material.SkyTop, Color.White);

        Assert.Equal(Blue, sky.GetColor(Material.SkyTop));
        Assert.Equal(Red, copy.GetColor(Material.SkyBottom));
        Assert.Equal(Color.White, copy.GetColor(Material.SkyTop));
        Assert.Equal(Color.Grey, sky.Color);
        Assert.Equal(ShaderKind.Sky, copy.Shader);
        Assert.False(sky.HasColor("_Missing"));
        // A name that was never set reads as Clear instead of throwing; HasColor tells the two
        // cases apart.
        Assert.Equal(Color.Clear, sky.GetColor("_Missing"));
    }

    [Fact]
    public void The_sky_colours_come_from_the_world_sky_material_else_the_camera_background()
    {
        var world = RenderFixture.NewWorld();
        var cam = RenderFixture.AddCamera(world);
        var settings = RenderSettings.Of(world);

        // No skybox is set yet, so the camera's background is the answer.
        Assert.Equal(cam.BackgroundColor, settings.SkyTop(cam));

        var sky = new Material("Sky", ShaderKind.Sky);
        sky.SetColor(Material.SkyTop, Blue);
        sky.SetColor(Material.SkyBottom, Red);
        settings.Skybox = sky;

        // Of returns one settings object per world, so a skybox set through one reference is seen
        // by later callers.
        Assert.Same(settings, RenderSettings.Of(world));
        Assert.Equal(Blue, settings.SkyTop(cam));
        Assert.Equal(Red, settings.SkyBottom(cam));
    }
}
