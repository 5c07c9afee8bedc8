using System.Numerics;
using Rodovia.Game;
using Rodovia.Platform.Rendering;

namespace Rodovia.Tests.Game.Livery;

public class SignageTests
{
    private static (TestWorld w, MeshRenderer r) Sign(float frameDelta, params Material[] materials)
    {
        var w = new TestWorld(frameDelta);
        var r = w.Create("Sign").AddComponent<MeshRenderer>();
        r.SharedMaterials = materials.Length > 0 ? materials : new[] { new Material("sign") };
        return (w, r);
    }

    [Theory]
    [InlineData(0.5, 0)]
    [InlineData(2.30, 0)]
    [InlineData(2.36, 1)]
    [InlineData(4.62, 1)]
    [InlineData(4.70, 2)]
    [InlineData(6.95, 2)]
    [InlineData(7.03, 0)]
    public void The_itinerary_picture_follows_the_clock_and_glows_with_it(double clock, int expected)
    {
        var (w, r) = Sign(0.01f);
        var pictures = new List<Texture> { new(1, 1) { Name = "A" }, new(1, 1) { Name = "B" }, new(1, 1) { Name = "C" } };
        var troca = r.Owner.AddComponent<TrocaItinerario>();
        troca.textures = pictures;
        w.RunFor(clock);
        Assert.Same(pictures[expected], r.Material!.MainTexture);
        Assert.Same(pictures[expected], r.Material.GetTexture(Material.EmissionMap));
    }

    [Fact]
    public void An_empty_itinerary_keeps_the_signs_own_picture()
    {
        var own = new Texture(1, 1);
        var (w, r) = Sign(1 / 60f, new Material("sign") { MainTexture = own });
        r.Owner.AddComponent<TrocaItinerario>();
        w.RunFor(5);
        Assert.Same(own, r.Material!.MainTexture);
        Assert.Null(r.Material.GetTexture(Material.EmissionMap));
    }

    [Fact]
    public void The_sign_keeps_counting_while_its_renderer_is_off()
    {
        var (w, r) = Sign(0.05f, new Material("a"), new Material("text"));
        var sign = r.Owner.AddComponent<LetreiroRolante1>();
        sign.materialIndex = 1;
        w.RunFor(2);
        var before = r.Materials[1].GetTextureOffset(Material.MainTex);
        Assert.Equal(0.1f, before.X, 3);
        r.Enabled = false;
        w.RunFor(10);
        Assert.Equal(before, r.Materials[1].GetTextureOffset(Material.MainTex));
        r.Enabled = true;
        w.Frame();
        var after = r.Materials[1].GetTextureOffset(Material.MainTex);
        // Half a texture width farther on, as if it had kept moving (plus the one frame since).
        Assert.Equal(before.X + 0.5f + 0.05f * 0.05f, after.X, 3);
        Assert.Equal(0f, after.Y);
        Assert.Equal(Vector2.Zero, r.Materials[0].GetTextureOffset(Material.MainTex));
    }

    [Theory]
    [InlineData(false, "_MainTex")]
    [InlineData(true, "_DetailTex")]
    public void The_scroller_offset_comes_from_the_clock(bool custom, string slot)
    {
        var shared = new Material("water");
        var (w, r) = Sign(0.25f, shared);
        var other = w.Create("Other").AddComponent<MeshRenderer>();
        other.SharedMaterials = new[] { shared };
        var s = r.Owner.AddComponent<UVScroller_C>();
        s.scrollSpeed = 0.5f;
        s.MainoffsetX = 0.1f;
        s.UseCustomTex = custom;
        s.CustomTexName = "_DetailTex";
        w.RunFor(12);
        Assert.Equal(12.0, w.Now, 6);
        var offset = r.Material!.GetTextureOffset(slot);
        Assert.Equal(0.6f, offset.X, 5);
        Assert.Equal(0f, offset.Y);
        Assert.Equal(Vector2.Zero, shared.GetTextureOffset(slot));
    }
}

public class PartColourTests
{
    private static (SetMaterialManager m, MeshRenderer[] parts, MeshRenderer outsider, Material[] choices) Bus(int parts)
    {
        var w = new TestWorld();
        var choices = new[] { new Material("red"), new Material("green"), new Material("blue") };
        var original = new Material("factory");
        var renderers = new MeshRenderer[parts];
        var manager = w.Create("Paint").AddComponent<SetMaterialManager>();
        manager.matIndex = choices.ToList();
        for (int i = 0; i < parts; i++)
        {
            renderers[i] = w.Create("Part" + i).AddComponent<MeshRenderer>();
            renderers[i].SharedMaterials = new[] { original };
            manager.busPart.Add(renderers[i].Owner);
        }
        var outsider = w.Create("Wheel").AddComponent<MeshRenderer>();
        outsider.SharedMaterials = new[] { original };
        return (manager, renderers, outsider, choices);
    }

    [Fact]
    public void Every_listed_part_gets_the_same_chosen_material()
    {
        var (m, parts, outsider, choices) = Bus(4);
        m.SetColor(2);
        Assert.All(parts, p => Assert.Same(choices[2], p.SharedMaterial));
        Assert.Equal("factory", outsider.SharedMaterial!.Name);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void An_index_outside_the_choices_changes_nothing(int index)
    {
        var (m, parts, _, _) = Bus(4);
        m.SetColor(index);
        Assert.All(parts, p => Assert.Equal("factory", p.SharedMaterial!.Name));
    }
}
