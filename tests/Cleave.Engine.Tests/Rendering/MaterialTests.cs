/*
 * Checks how renderers share and copy materials, how a Material stores its named properties and
 * render queue, which renderers the registry lists, and how Texture2D lays out its pixels. Reading
 * Material or Materials on a renderer gives it private copies, while the Shared members expose
 * what it draws without copying. Tests that use scene objects create a HeadlessHost first; those
 * on a bare Material or Texture2D need none.
 */
using System.Numerics;
using Cleave.Engine.Hosting;
using Cleave.Engine.Rendering;

namespace Cleave.Engine.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void Material_copy_on_demand_affects_only_that_renderer()
    {
        using var host = new HeadlessHost();
        var shared = new Material("Rock", Color.Red);
        var a = new SceneObject("a").AddComponent<MeshRenderer>();
        var b = new SceneObject("b").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // Reading the property is what makes the copy and puts it in place of the shared material
        // on this renderer, so even a mere look at it ends the sharing.
        Material own = a.Material!;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);          // cached: the same copy every time
        Assert.Same(own, a.SharedMaterial);    // and it is what the renderer draws
        // The Color property reads the same "_Color" entry, so the change shows on the renderer's
        // own copy, while the shared material stays red.
        own.SetColor("_Color", Color.Blue);
        Assert.Equal(Color.Red, shared.Color);
        Assert.Equal(Color.Red, b.SharedMaterial!.Color);
        Assert.Equal(Color.Blue, a.GetSharedMaterial(0)!.Color);

        // Assigning a shared material again drops the copy; the next request makes a new one.
        a.SharedMaterial = shared;
        Assert.Same(shared, a.SharedMaterial);
        Assert.NotSame(own, a.Material);
    }

    [Fact]
    public void A_clone_shares_the_materials_but_makes_its_own_copy_when_asked()
    {
        using var host = new HeadlessHost();
        var shared = new Material("Skin", Color.Green);
        var template = SceneObject.CreateTemplate("Thing");
        var r = template.AddComponent<MeshRenderer>();
        r.SharedMaterials = new[] { shared, new Material("Cap", Color.White) };
        SceneObject copy = SceneObject.Instantiate(template);
        var cr = copy.GetComponent<MeshRenderer>()!;
        Assert.Same(shared, cr.SharedMaterial);
        Assert.Equal(2, cr.MaterialCount);
        // Cloning alone keeps the references to the shared materials; this read makes the copies
        // for the clone, and the template's renderer still holds the shared one.
        Material[] mine = cr.Materials!;
        Assert.NotSame(shared, mine[0]);
        Assert.Same(shared, r.SharedMaterial);
    }

    [Fact]
    public void Named_properties_keep_their_kind_and_fall_back_to_defaults()
    {
        var m = new Material("m");
        // "_Color" is white without having been set, while an unknown name gives 0 or black and
        // does not throw.
        Assert.Equal(Color.White, m.GetColor("_Color"));
        Assert.Equal(0f, m.GetFloat("_Missing"));
        Assert.Equal(Color.Black, m.GetColor("_Missing"));
        m.SetFloat("_Cutoff", 0.25f);
        m.SetVector("_Offset", new Vector4(1, 2, 3, 4));
        m.SetColor("_EmissionColor", new Color(0.5f, 0.25f, 0, 1));
        Assert.Equal(0.25f, m.GetFloat("_Cutoff"));
        // Colours and vectors can be read as each other, component by component. Values above 1
        // come through unclamped, as the colour (1, 2, 3, 4) below shows.
        Assert.Equal(new Vector4(0.5f, 0.25f, 0, 1), m.GetVector("_EmissionColor"));
        Assert.Equal(new Color(1, 2, 3, 4), m.GetColor("_Offset"));
        Assert.True(m.HasProperty("_Cutoff"));
        // The version is noted before copying, to show that neither making a copy nor changing it
        // marks the source as changed.
        int v = m.Version;
        var copy = new Material(m);
        copy.SetFloat("_Cutoff", 0.75f);
        Assert.Equal(0.25f, m.GetFloat("_Cutoff"));
        Assert.Equal(v, m.Version);
    }

    [Theory]
    [InlineData(ShaderKind.Lit, 2000, false)]
    [InlineData(ShaderKind.Unlit, 2000, false)]
    [InlineData(ShaderKind.Transparent, 3000, true)]
    [InlineData(ShaderKind.Additive, 3000, true)]
    public void Render_queue_defaults_from_the_shader_kind(ShaderKind kind, int queue, bool transparent)
    {
        var m = new Material("m", kind);
        Assert.Equal(queue, m.RenderQueue);
        Assert.Equal(transparent, m.IsTransparent);
        // Transparency follows the queue and not just the shader kind: at 3100 even the Lit and
        // Unlit materials count as transparent.
        m.RenderQueue = 3100;
        Assert.True(m.IsTransparent);
    }

    [Fact]
    public void Disabled_or_inactive_renderers_leave_the_registry()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("o");
        o.AddComponent<MeshFilter>().Mesh = new Mesh();
        var r = o.AddComponent<MeshRenderer>();
        var o2 = new SceneObject("o2");
        // This renderer has no mesh and is listed all the same, since the registry goes by whether
        // a renderer is enabled and its object active.
        var r2 = o2.AddComponent<MeshRenderer>();
        Assert.Equal(new Renderer[] { r, r2 }, RenderRegistry.Current.Renderers);
        r.Enabled = false;
        Assert.Equal(new Renderer[] { r2 }, RenderRegistry.Current.Renderers);
        r.Enabled = true;
        o2.SetActive(false);
        Assert.Equal(new Renderer[] { r }, RenderRegistry.Current.Renderers);
        SceneObject.Destroy(o);
        // The registry is checked only after a step has run, so the test does not require Destroy
        // to take effect at once.
        host.Step();
        Assert.Empty(RenderRegistry.Current.Renderers);
    }

    [Fact]
    public void Texture_pixels_are_bottom_row_first_and_apply_grows_the_version()
    {
        var t = new Texture2D(2, 2);
        t.SetPixel(1, 0, Color.Red);
        // Pixel (1, 0) starts at byte (0 · 2 + 1) · 4 = 4, and its four bytes are in the order
        // red, green, blue, alpha.
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, t.Pixels[4..8]);
        Assert.Equal(Color.Red, t.GetPixel(1, 0));
        int v = t.Version;
        t.Apply();
        Assert.True(t.Version > v);
        // A 2 by 2 texture needs 2 · 2 · 4 = 16 bytes, so 15 are refused; x = 2 is one past the
        // last column.
        Assert.Throws<ArgumentException>(() => new Texture2D(2, 2, new byte[15]));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.GetPixel(2, 0));
    }
}
