using CsCheck;
using Cleave.Slicer.Tests.Property;

namespace Cleave.Slicer.Tests;

/// <summary>
/// The slicer's contract over random cases (see <see cref="SliceCase"/>): closed meshes of every
/// kind, far from the origin too, cut by planes through vertices, along edges and faces or
/// anywhere, in chains of up to ten cuts. Every cut is checked by <see cref="SliceChecker"/>; a
/// failing case is shrunk to a small one, printed as C# for a fixed test below.
/// </summary>
public class SlicerPropertyTests
{
    /// <summary>How long the property runs in the suite (seconds; CLEAVE_SLICER_PROPERTY_SECONDS overrides it); the long run (README) goes much further.</summary>
    static int Seconds => int.TryParse(Environment.GetEnvironmentVariable("CLEAVE_SLICER_PROPERTY_SECONDS"), out int s) ? s : 30;

    [Fact]
    public void Every_cut_of_a_closed_mesh_gives_closed_pieces_that_keep_volume_and_cross_section()
    {
        SliceCase.Gen(maxDetail: 40).Sample(c =>
        {
            SliceRunResult r = new SliceRun().Run(c);
            if (r.Failed) throw new Exception(r.Describe(c));
        }, time: Seconds, print: c => c.ToString());
    }

    /// <summary>Cases the property once failed on, shrunk; each names the fault it showed.</summary>
    static readonly Dictionary<string, SliceCase> Reproducers = new()
    {
        // A plane along an edge, its normal made from a vector of tiny components: it must still be of unit length.
        ["tiny normal"] = new SliceCase(ShapeKind.Sphere, 0, 0, 0, new[]
        {
            new PlaneSpec(PlaneKind.AlongEdge, 14445, 0.043902434f, -0.035351995f, -0.13278688f, 0f, 0f, 2.3170001E-21f, true),
        }),
    };

    public static TheoryData<string> ReproducerNames => new(Reproducers.Keys);

    [Theory]
    [MemberData(nameof(ReproducerNames))]
    public void Cases_that_once_failed_keep_the_contract(string name)
    {
        SliceCase c = Reproducers[name];
        SliceRunResult r = new SliceRun().Run(c);
        Assert.False(r.Failed, r.Describe(c));
        Assert.Equal(c.Planes.Length, r.Cuts);
    }
}
