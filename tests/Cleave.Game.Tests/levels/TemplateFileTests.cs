using Cleave.Engine;
using Cleave.Engine.Rendering;
using Cleave.Slicer;

namespace Cleave.Game.Tests.levels;

/// <summary>Every authored template loads, and every cuttable model in it is a closed solid wound outward.</summary>
public sealed class TemplateFileTests : LevelContentFixture
{
    public static TheoryData<string> Templates()
    {
        var data = new TheoryData<string>();
        foreach (string n in Directory.GetFiles(Path.Combine(Application.DataPath, "templates"), "*.json").Select(f => Path.GetFileNameWithoutExtension(f)!).Order(StringComparer.Ordinal))
            data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Every_template_file_loads_without_errors(string name)
    {
        SceneObject? template = Template(name);
        Assert.NotNull(template);
        Assert.Equal(name, template!.Name);
        // Every mesh it draws was built (no renderer without a model).
        foreach (MeshFilter f in template.GetComponentsInChildren<MeshFilter>(true))
        {
            // A model given by name is built when the object wakes; it must exist.
            Mesh? mesh = f.Mesh ?? (f.GetComponent<ModelByName>() is { } lazy ? _models.Get(lazy.model) : null);
            Assert.True(mesh is { TriangleCount: > 0 }, $"{name}: {f.SceneObject.Name} has no model");
        }
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Every_cuttable_model_is_closed_and_wound_outward(string name)
    {
        SceneObject template = Template(name)!;
        foreach (CutTarget target in template.GetComponentsInChildren<CutTarget>(true))
        {
            Mesh? mesh = target.ResolvedMeshTransform.SceneObject.GetComponent<MeshFilter>()?.Mesh;
            Assert.NotNull(mesh);
            Assert.NotNull(target.CapMaterial);
            // The slash rays see layer 22 only.
            Cleave.Engine.Physics.Collider? collider = target.GetComponent<Cleave.Engine.Physics.Collider>();
            Assert.NotNull(collider);
            Assert.Equal((int)GameSettings.eLayer.CutObject, target.SceneObject.Layer);
            Assert.Empty(MeshChecks.OpenEdges(mesh!));
            Assert.True(MeshChecks.SignedVolume(mesh!) > 0f, $"{name}: {mesh!.Name} is inside out");
        }
    }
}
