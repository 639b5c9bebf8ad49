using Cleave.Engine.Rendering;

namespace Cleave.Game.Tests.levels;

/// <summary>
/// Models built ahead on a worker thread (<see cref="ModelLibrary.Prepare"/>) and asked for from
/// several threads: the model is the one a plain first use builds, it is built once, and a build
/// that fails on the worker fails again, as ever, where the model is asked for.
/// </summary>
public sealed class ModelBuildAheadTests
{
    static void AssertSameGeometry(Mesh expected, Mesh actual)
    {
        Assert.Equal(expected.Name, actual.Name);
        Assert.Equal(expected.Positions, actual.Positions);
        Assert.Equal(expected.Normals, actual.Normals);
        Assert.Equal(expected.Colors, actual.Colors);
        Assert.Equal(expected.Uvs, actual.Uvs);
        Assert.Equal(expected.SubMeshCount, actual.SubMeshCount);
        for (int s = 0; s < expected.SubMeshCount; s++) Assert.Equal(expected.GetTriangles(s), actual.GetTriangles(s));
    }

    [Theory]
    [InlineData("Mesh_Map01_01", "Mesh_Map01_01_Glow")]
    [InlineData("Mesh_BonusMap_02", "Mesh_BonusMap_02_Glow")]
    [InlineData("Mesh_Skin01_Body", "Mesh_SkinWeapon01")]
    public async Task Models_built_ahead_equal_the_ones_built_on_first_use(string first, string second)
    {
        var on_demand = new ModelLibrary();
        var ahead = new ModelLibrary();

        await ahead.Prepare(new[] { first, "Mesh_NoSuchModel", second });

        Mesh ahead_first = ahead.Get(first)!, ahead_second = ahead.Get(second)!;
        AssertSameGeometry(on_demand.Get(first)!, ahead_first);
        AssertSameGeometry(on_demand.Get(second)!, ahead_second);
        // Built once and kept: the worker's meshes are the ones every later request gets.
        Assert.Same(ahead_first, ahead.Get(first));
        Assert.Null(ahead.Get("Mesh_NoSuchModel"));
    }

    [Fact]
    public async Task A_model_asked_for_on_several_threads_at_once_is_built_once()
    {
        var library = new ModelLibrary();
        int builds = 0;
        library.Add("Probe", () =>
        {
            Interlocked.Increment(ref builds);
            Thread.Sleep(20); // long enough for the other requests to arrive while it builds
            return new Mesh();
        });

        Mesh?[] got = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(() => library.Get("Mesh_Probe"))));

        Assert.Equal(1, builds);
        Assert.All(got, m => Assert.Same(got[0], m));
        Assert.Equal("Mesh_Probe", got[0]!.Name);
    }

    [Fact]
    public async Task A_build_that_fails_ahead_fails_again_where_the_model_is_asked_for_and_is_not_kept()
    {
        var library = new ModelLibrary();
        int attempts = 0;
        library.Add("Broken", () =>
        {
            if (Interlocked.Increment(ref attempts) <= 2) throw new InvalidOperationException("no geometry");
            return new Mesh();
        });

        await library.Prepare(new[] { "Mesh_Broken" }); // ends although the build threw

        var e = Assert.Throws<InvalidOperationException>(() => library.Get("Mesh_Broken"));
        Assert.Equal("no geometry", e.Message);
        Assert.NotNull(library.Get("Mesh_Broken")); // the failure was not kept
        Assert.Equal(3, attempts);
    }
}
