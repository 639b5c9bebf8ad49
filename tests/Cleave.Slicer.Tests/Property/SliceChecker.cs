using System.Numerics;
using Cleave.Engine.Rendering;

namespace Cleave.Slicer.Tests.Property;

/// <summary>What can be wrong with the result of one cut.</summary>
public enum SliceFault
{
    /// <summary>An edge of a piece with no partner running the other way: a hole.</summary>
    OpenEdge,
    /// <summary>An edge used twice in one direction (more than two triangles at it, or two turned alike).</summary>
    NonManifoldEdge,
    /// <summary>A triangle with two corners at one position.</summary>
    DegenerateTriangle,
    /// <summary>A piece whose enclosed volume is zero or negative.</summary>
    NonPositiveVolume,
    /// <summary>A piece's volume is not the volume of its side of the mesh, or the pieces do not add up to the whole.</summary>
    VolumeMismatch,
    /// <summary>The cap's area is not the area of the cross-section.</summary>
    CapArea,
    /// <summary>A cap triangle turned over (facing into its piece) by more than the tolerance.</summary>
    FoldedCap,
    /// <summary>A vertex beyond the tolerance on the wrong side of the plane.</summary>
    WrongSide,
    /// <summary>The slicer said the plane misses the mesh when it divides it.</summary>
    WrongMiss,
    /// <summary>The split threw.</summary>
    Threw,
}

/// <summary>
/// Checks one cut against measurements of its own: pieces closed and manifold by position (every
/// edge met once each way), volumes positive and equal to the volume on their side of the plane,
/// caps as large as the cross-section and never folded, vertices on their side. All limits derive
/// from the slicer's one tolerance (<see cref="MeshSlicer.ToleranceFor"/>) of the mesh cut: volumes
/// within the tolerance times the mesh's surface area, cap areas within the tolerance times the
/// cross-section's outline length.
/// </summary>
public sealed class SliceChecker
{
    public readonly List<(SliceFault fault, string detail)> Faults = new();

    readonly Dictionary<Vector3, int> _ids = new();
    readonly Dictionary<long, int> _edges = new();

    /// <summary>
    /// Checks the outcome of <c>Split(parent, plane, front, back)</c>, which answered <paramref name="ok"/>;
    /// on false, <paramref name="divides"/> tells whether the plane truly divides the mesh (a refusal).
    /// Faults found are appended to <see cref="Faults"/>.
    /// </summary>
    public void Check(MeshBuffer parent, CutPlane plane, bool ok, MeshBuffer front, MeshBuffer back, out bool divides)
    {
        var reference = new Reference(parent, plane);
        divides = reference.Divides;
        if (!ok) return;

        int before = Faults.Count;
        CheckClosed(front, "front");
        CheckClosed(back, "back");
        bool closed = Faults.Count == before;

        double vf = Volume(front, reference.Origin), vb = Volume(back, reference.Origin);
        if (closed && !(vf > 0)) Add(SliceFault.NonPositiveVolume, $"front volume {vf}");
        if (closed && !(vb > 0)) Add(SliceFault.NonPositiveVolume, $"back volume {vb}");
        double volumeTolerance = reference.Tolerance * reference.SurfaceArea;
        // Each side's volume moves with the sorting of vertices at the tolerance's edge (see
        // Ambiguous), and means nothing where the side itself is thinner than the tolerance (the
        // surface pressed onto the plane folds over); their sum is compared always.
        bool sidesKnown = !reference.Ambiguous && reference.FrontVolume > volumeTolerance && reference.BackVolume > volumeTolerance;
        if (closed && sidesKnown && Math.Abs(vf - reference.FrontVolume) > volumeTolerance)
            Add(SliceFault.VolumeMismatch, $"front volume {vf}, its side of the mesh {reference.FrontVolume} (within {volumeTolerance})");
        if (closed && sidesKnown && Math.Abs(vb - reference.BackVolume) > volumeTolerance)
            Add(SliceFault.VolumeMismatch, $"back volume {vb}, its side of the mesh {reference.BackVolume} (within {volumeTolerance})");
        if (closed && Math.Abs(vf + vb - reference.Volume) > volumeTolerance)
            Add(SliceFault.VolumeMismatch, $"volumes {vf} + {vb} = {vf + vb}, whole {reference.Volume} (within {volumeTolerance})");

        double areaTolerance = reference.Tolerance * (reference.OutlineLength + reference.Tolerance);
        CheckCap(front, -1, reference, reference.Ambiguous ? double.PositiveInfinity : areaTolerance, "front");
        CheckCap(back, +1, reference, reference.Ambiguous ? double.PositiveInfinity : areaTolerance, "back");
        CheckSide(front, +1, reference, "front");
        CheckSide(back, -1, reference, "back");
    }

    public void Add(SliceFault fault, string detail) => Faults.Add((fault, detail));

    void CheckClosed(MeshBuffer m, string name)
    {
        _ids.Clear();
        _edges.Clear();
        Vector3[] p = m.Positions;
        int Id(int v) => _ids.TryGetValue(p[v], out int id) ? id : _ids[p[v]] = _ids.Count;
        for (int s = 0; s < m.SubMeshCount; s++)
        {
            ReadOnlySpan<int> t = m.GetTriangles(s);
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                int a = Id(t[i]), b = Id(t[i + 1]), c = Id(t[i + 2]);
                if (a == b || b == c || c == a)
                {
                    Add(SliceFault.DegenerateTriangle, $"{name}: triangle {i / 3} of sub-mesh {s} at {p[t[i]]}, {p[t[i + 1]]}, {p[t[i + 2]]}");
                    return;
                }
                Count(a, b); Count(b, c); Count(c, a);
            }
        }
        foreach (var (key, n) in _edges)
        {
            int a = (int)(key >> 32), b = (int)(uint)key;
            if (n > 1) { Add(SliceFault.NonManifoldEdge, $"{name}: edge {PositionOf(a)} -> {PositionOf(b)} used {n} times one way"); return; }
            if (!_edges.ContainsKey(((long)b << 32) | (uint)a)) { Add(SliceFault.OpenEdge, $"{name}: edge {PositionOf(a)} -> {PositionOf(b)} has no partner"); return; }
        }
    }

    void Count(int a, int b)
    {
        long key = ((long)a << 32) | (uint)b;
        _edges[key] = _edges.GetValueOrDefault(key) + 1;
    }

    Vector3 PositionOf(int id)
    {
        foreach (var (p, i) in _ids) if (i == id) return p;
        return default;
    }

    static double Volume(MeshBuffer m, Vector3D o)
    {
        double v = 0;
        for (int s = 0; s < m.SubMeshCount; s++)
        {
            ReadOnlySpan<int> t = m.GetTriangles(s);
            for (int i = 0; i + 2 < t.Length; i += 3)
                v += Vector3D.Triple(new Vector3D(m.Positions[t[i]]) - o, new Vector3D(m.Positions[t[i + 1]]) - o, new Vector3D(m.Positions[t[i + 2]]) - o);
        }
        return v / 6;
    }

    void CheckCap(MeshBuffer m, int facing, Reference reference, double areaTolerance, string name)
    {
        int cap = m.SubMeshCount - 1;
        ReadOnlySpan<int> t = m.GetTriangles(cap);
        Vector3D outward = reference.Normal * facing, o = reference.Origin;
        double area = 0;
        int folded = 0;
        string? firstFold = null;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            Vector3D a = new Vector3D(m.Positions[t[i]]) - o, b = new Vector3D(m.Positions[t[i + 1]]) - o, c = new Vector3D(m.Positions[t[i + 2]]) - o;
            double twice = Vector3D.Dot(Vector3D.Cross(b - a, c - a), outward);
            area += twice * 0.5;
            double longest = Math.Sqrt(Math.Max((b - a).LengthSquared, Math.Max((c - b).LengthSquared, (a - c).LengthSquared)));
            if (longest > 0 && twice / longest < -reference.Tolerance)
            {
                folded++;
                firstFold ??= $"{m.Positions[t[i]]}, {m.Positions[t[i + 1]]}, {m.Positions[t[i + 2]]} (height {twice / longest})";
            }
        }
        if (folded > 0) Add(SliceFault.FoldedCap, $"{name}: {folded} cap triangles folded over, the first {firstFold}");
        if (Math.Abs(area - reference.CapArea) > areaTolerance)
            Add(SliceFault.CapArea, $"{name}: cap area {area}, cross-section {reference.CapArea} (within {areaTolerance})");
    }

    void CheckSide(MeshBuffer m, int sign, Reference reference, string name)
    {
        double limit = -1.01 * reference.Tolerance;
        for (int s = 0; s < m.SubMeshCount; s++)
            foreach (int v in m.GetTriangles(s))
            {
                double d = reference.Distance(m.Positions[v]) * sign;
                if (d < limit) { Add(SliceFault.WrongSide, $"{name}: vertex {m.Positions[v]} lies {-d} on the wrong side"); return; }
            }
    }

    /// <summary>
    /// What a cut of the mesh should give, measured in double from the mesh alone: vertices within
    /// the tolerance count as on the plane (as the slicer's contract says) and are measured where
    /// they would lie on it, every triangle is clipped to the front side, and from the clipped
    /// surface follow the volume of each side and, since a closed piece has zero vector area, the
    /// area of the cap that must close it.
    /// <para>
    /// Each side's volume is summed about a point of the plane, which the cap closing that side
    /// must then add nothing to: it does so only when every point of the clipped surface's rim
    /// lies in the plane. A vertex left a little off it would tilt that cap, and the volume a
    /// tilted cap adds grows with its distance from the point (a far plane point, a small piece:
    /// many times the volume tolerance). Moved onto the plane, such a vertex changes the side's
    /// true volume by no more than the tolerance times the area around it.
    /// </para>
    /// </summary>
    sealed class Reference
    {
        public readonly double Tolerance;
        public readonly Vector3D Origin, Normal;
        public readonly bool Divides;

        /// <summary>
        /// Whether a vertex lies at the tolerance's edge (within 2 % of it), where the slicer's float
        /// distance and this double one may sort it differently: which way it went moves the
        /// cross-section and each side's volume by more than their tolerances where the surface
        /// runs nearly along the plane, so those are not compared then.
        /// </summary>
        public readonly bool Ambiguous;
        public readonly double Volume, FrontVolume, BackVolume, CapArea, OutlineLength, SurfaceArea;

        public Reference(MeshBuffer m, CutPlane plane)
        {
            Tolerance = MeshSlicer.ToleranceFor(m.Bounds);
            Normal = new Vector3D(plane.Normal);
            // The origin of all sums and distances: the plane's own point (near the mesh, so that
            // sums are accurate far from the world origin; planar caps contribute no volume). The
            // normal is of unit length only to float precision, so distances are taken from that
            // point exactly as the plane defines them.
            Origin = new Vector3D(plane.Position);

            double max = double.NegativeInfinity, min = double.PositiveInfinity;
            Vector3D frontArea = default, backArea = default;
            for (int s = 0; s < m.SubMeshCount; s++)
            {
                ReadOnlySpan<int> t = m.GetTriangles(s);
                for (int i = 0; i + 2 < t.Length; i += 3)
                {
                    Vector3D a = new Vector3D(m.Positions[t[i]]) - Origin, b = new Vector3D(m.Positions[t[i + 1]]) - Origin, cc = new Vector3D(m.Positions[t[i + 2]]) - Origin;
                    double ra = Vector3D.Dot(a, Normal), rb = Vector3D.Dot(b, Normal), rc = Vector3D.Dot(cc, Normal);
                    max = Math.Max(max, Math.Max(ra, Math.Max(rb, rc)));
                    min = Math.Min(min, Math.Min(ra, Math.Min(rb, rc)));
                    Ambiguous |= AtEdge(ra) || AtEdge(rb) || AtEdge(rc);
                    Vector3D whole = Vector3D.Cross(b - a, cc - a);
                    SurfaceArea += whole.Length * 0.5;
                    Volume += Vector3D.Triple(a, b, cc) / 6;
                    double da = Snap(ra), db = Snap(rb), dc = Snap(rc);
                    if (da == 0) a = OntoPlane(a, ra);
                    if (db == 0) b = OntoPlane(b, rb);
                    if (dc == 0) cc = OntoPlane(cc, rc);
                    Vector3D cross = Vector3D.Cross(b - a, cc - a);
                    if (da == 0 && db == 0 && dc == 0)
                    {
                        // Lying in the plane: it belongs to the piece it faces away from.
                        if (Vector3D.Dot(cross, Normal) < 0) { FrontVolume += Vector3D.Triple(a, b, cc) / 6; frontArea += cross * 0.5; }
                        else { BackVolume += Vector3D.Triple(a, b, cc) / 6; backArea += cross * 0.5; }
                        continue;
                    }
                    Clip(a, b, cc, da, db, dc, +1, ref FrontVolume, ref frontArea);
                    Clip(a, b, cc, da, db, dc, -1, ref BackVolume, ref backArea);
                    OutlineLength += SegmentLength(a, b, cc, da, db, dc);
                }
            }
            Divides = max > Tolerance * 1.0001 && min < -Tolerance * 1.0001;
            // The front piece's cap faces −normal and closes its part of the surface.
            CapArea = Vector3D.Dot(frontArea, Normal);
        }

        public double Distance(Vector3 p) => Vector3D.Dot(new Vector3D(p) - Origin, Normal);

        double Snap(double d) => Math.Abs(d) <= Tolerance ? 0 : d;

        /// <summary>Offset <paramref name="p"/> from the origin, at distance <paramref name="d"/> from the plane, moved onto it.</summary>
        Vector3D OntoPlane(Vector3D p, double d) => p - Normal * d;

        bool AtEdge(double d) => Math.Abs(Math.Abs(d) - Tolerance) <= 0.02 * Tolerance;

        /// <summary>Adds the volume and vector area of the part of triangle (a, b, c) on side <paramref name="sign"/> of the plane.</summary>
        static void Clip(Vector3D a, Vector3D b, Vector3D c, double da, double db, double dc, int sign, ref double volume, ref Vector3D area)
        {
            Span<Vector3D> poly = stackalloc Vector3D[4];
            int n = 0;
            ReadOnlySpan<Vector3D> v = stackalloc Vector3D[] { a, b, c };
            ReadOnlySpan<double> d = stackalloc double[] { da * sign, db * sign, dc * sign };
            for (int i = 0; i < 3; i++)
            {
                int j = (i + 1) % 3;
                if (d[i] >= 0) poly[n++] = v[i];
                if ((d[i] > 0 && d[j] < 0) || (d[i] < 0 && d[j] > 0))
                    poly[n++] = v[i] + (v[j] - v[i]) * (d[i] / (d[i] - d[j]));
            }
            if (n < 3) return;
            bool any = d[0] > 0 || d[1] > 0 || d[2] > 0;
            if (!any) return;
            for (int k = 1; k + 1 < n; k++)
            {
                volume += Vector3D.Triple(poly[0], poly[k], poly[k + 1]) / 6;
                area += Vector3D.Cross(poly[k] - poly[0], poly[k + 1] - poly[0]) * 0.5;
            }
        }

        static double SegmentLength(Vector3D a, Vector3D b, Vector3D c, double da, double db, double dc)
        {
            Span<Vector3D> points = stackalloc Vector3D[3];
            int n = 0;
            ReadOnlySpan<Vector3D> v = stackalloc Vector3D[] { a, b, c };
            ReadOnlySpan<double> d = stackalloc double[] { da, db, dc };
            for (int i = 0; i < 3 && n < 3; i++)
            {
                int j = (i + 1) % 3;
                if (d[i] == 0) points[n++] = v[i];
                else if ((d[i] > 0 && d[j] < 0) || (d[i] < 0 && d[j] > 0)) points[n++] = v[i] + (v[j] - v[i]) * (d[i] / (d[i] - d[j]));
            }
            return n == 2 ? (points[1] - points[0]).Length : 0;
        }
    }
}

/// <summary>A 3-vector in double, for measurements that must not share the slicer's float rounding.</summary>
public readonly record struct Vector3D(double X, double Y, double Z)
{
    public Vector3D(Vector3 v) : this(v.X, v.Y, v.Z) { }
    public static Vector3D operator +(Vector3D a, Vector3D b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
    public static Vector3D operator -(Vector3D a, Vector3D b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
    public static Vector3D operator *(Vector3D a, double s) => new(a.X * s, a.Y * s, a.Z * s);
    public static double Dot(Vector3D a, Vector3D b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;
    public static Vector3D Cross(Vector3D a, Vector3D b) => new(a.Y * b.Z - a.Z * b.Y, a.Z * b.X - a.X * b.Z, a.X * b.Y - a.Y * b.X);
    public static double Triple(Vector3D a, Vector3D b, Vector3D c) => Dot(a, Cross(b, c));
    public double LengthSquared => Dot(this, this);
    public double Length => Math.Sqrt(LengthSquared);
}
