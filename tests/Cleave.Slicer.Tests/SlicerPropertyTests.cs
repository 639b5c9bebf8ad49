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
            new PlaneChoice(PlaneKind.AlongEdge, 14445, 0.043902434f, -0.035351995f, -0.13278688f, 0f, 0f, 2.3170001E-21f, true),
        }),
        // Far from the origin, a corner of a thin piece met by many cut edges of two seams: one
        // position met twice must weld to the same point whatever came in between, or the
        // outline breaks open.
        ["welding in any order"] = new SliceCase(ShapeKind.Sphere, 0, 0, 4, new[]
        {
            new PlaneChoice(PlaneKind.ThroughVertex, 23936, -6.7589995E-27f, 0.6136364f, -0.14516129f, 0f, -0.60026336f, 0f, false),
            new PlaneChoice(PlaneKind.Free, 14242, 0.57942474f, 0.7362f, -0.9f, -6.6830004E-22f, 0f, -0.559479f, true),
            new PlaneChoice(PlaneKind.Free, 69957, 4.1939998E-19f, 2.25E-25f, 1.9629E-18f, 0f, 0.6904762f, 0.01572f, true),
            new PlaneChoice(PlaneKind.ThroughVertex, 89104, -2.6865E-25f, 0.010714286f, -0.80948466f, -3.968E-34f, 0f, 0.028169014f, true),
            new PlaneChoice(PlaneKind.ThroughVertex, 71482, -0.8356643f, 6.6473997E-16f, -0.33749998f, 0.5939932f, -0.041192055f, -0.29780388f, false),
            new PlaneChoice(PlaneKind.AlongFace, 83182, -0.17999999f, 0.045468f, -0.87805694f, 0f, 0.009716f, -0.025f, false),
            new PlaneChoice(PlaneKind.Free, 41595, 0f, 0f, -0.06745348f, 0.7932222f, -0.6685388f, 0.33333334f, false),
            new PlaneChoice(PlaneKind.ThroughVertex, 95417, 0.079746835f, -2.4200999E-11f, 0.2771711f, 9.654E-21f, -7.666E-18f, 0f, false),
            new PlaneChoice(PlaneKind.AxisThroughVertex, 57190, 0f, -0.9f, 7.3989E-24f, 3.7499997E-18f, 0f, 0f, true),
        }),
        // The lantern's stick and body touch face to face: their discs give the same outline
        // edge twice, which must not make an edge with four triangles.
        ["faces touching face to face"] = new SliceCase(ShapeKind.Model, 13, 860, 0, new[]
        {
            new PlaneChoice(PlaneKind.ThroughVertex, 14763, 0.66504633f, 0.77152044f, -0.52498037f, -0.8796177f, 0.50947404f, -0.10193485f, true),
            new PlaneChoice(PlaneKind.AxisThroughVertex, 66675, 0.3274825f, -0.52545965f, 0.79865324f, 0.40897632f, -0.55779874f, 0.42289972f, true),
        }),
        // A piece of pieces a few tolerances thin, cut along its thin side: its volumes still add up.
        ["a piece a few tolerances thin"] = new SliceCase(ShapeKind.Sphere, 25, 303, 0, new[]
        {
            new PlaneChoice(PlaneKind.AlongEdge, 34092, -0.1f, 0f, -0.17999999f, -0.4054054f, 0.088027716f, 0.7240889f, true),
            new PlaneChoice(PlaneKind.AlongFace, 22756, -5.094E-22f, -0.03535709f, 0f, -0.03846154f, -0.08133268f, -5.31E-34f, true),
            new PlaneChoice(PlaneKind.ThroughVertex, 90026, -0.024929998f, 0f, 0f, 0f, 0.87710214f, -2.27041E-40f, false),
            new PlaneChoice(PlaneKind.ThroughVertex, 75708, 0.25829285f, -1.906E-42f, 0.03333333f, -6.307E-09f, 5.75E-34f, -6.1199997E-19f, false),
            new PlaneChoice(PlaneKind.AlongFace, 3919, 4.4999998E-13f, 0.061643835f, 0.71999997f, 0.07108f, 8.682E-27f, -0.7310765f, false),
            new PlaneChoice(PlaneKind.Free, 51118, 0f, 0.12627196f, -6.0489E-27f, 0.051282052f, 0f, 0.044444446f, false),
            new PlaneChoice(PlaneKind.Free, 25146, 0.14453673f, -0.03214286f, -0.27518433f, 0f, -0.8286066f, 4.0250003E-21f, true),
            new PlaneChoice(PlaneKind.AlongEdge, 85504, 0.049090907f, 0.038028166f, 0f, 0f, -0.72727275f, -0.034569997f, true),
            new PlaneChoice(PlaneKind.Free, 74017, 0.13683642f, -0.35508928f, 0.2613229f, -1f, 0f, 0f, false),
        }),
        // A small piece of pieces whose box a stray corner (no triangle uses it) makes many times
        // larger: the plane's point lies far from the cross-section, and a vertex within the
        // tolerance of the plane, yet off it, tilts the cap a little. The pieces' volumes are
        // still their sides' (the cap adds no volume about the plane's point only when flat).
        ["a tilted cap far from the plane's point"] = new SliceCase(ShapeKind.Extrusion, 6, 754, 0, new[]
        {
            new PlaneChoice(PlaneKind.AlongEdge, 14594, 0.9f, 0.815523f, -0.22890294f, -2.9210002E-29f, -0.25366235f, 0.012345679f, true),
            new PlaneChoice(PlaneKind.AlongEdge, 40494, 0.9f, 0f, -0.034615386f, 7.661958E-37f, 0f, 0f, false),
            new PlaneChoice(PlaneKind.AlongFace, 87167, -0.9f, 0.32761487f, 0.33962265f, 0.045454547f, -0.114754096f, -0.17575169f, true),
            new PlaneChoice(PlaneKind.AxisThroughVertex, 49513, 6.1164E-15f, 0.9f, -0.7821429f, -0.11904073f, 0f, 0.23697042f, false),
            new PlaneChoice(PlaneKind.AlongEdge, 24648, 0.43953487f, 0.23333332f, 5.3531996E-17f, -0.42307693f, -7.844E-33f, -0.04f, true),
            new PlaneChoice(PlaneKind.AxisThroughVertex, 54116, -0.009090909f, -1.771E-42f, 0.14516129f, -7.2032E-41f, 5.117E-22f, -5.21E-30f, true),
            new PlaneChoice(PlaneKind.ThroughVertex, 59652, -0.021428572f, -0.15568098f, 3.2985002E-29f, 5.9080002E-24f, -1f, 0.21649484f, false),
            new PlaneChoice(PlaneKind.Free, 60144, 0.48613063f, 0f, 0.032399997f, -0.27272728f, 0f, -0.2225678f, false),
            new PlaneChoice(PlaneKind.AxisThroughVertex, 44130, 0f, 0.9f, 0.4148652f, 0.01955223f, -0.16f, 8.701E-13f, true),
            new PlaneChoice(PlaneKind.AxisThroughVertex, 21927, 0.051245425f, 0.3825566f, -0.9f, -0.11981821f, -1f, -0.89617443f, true),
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
