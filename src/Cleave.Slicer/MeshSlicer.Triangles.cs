using System.Numerics;
using Cleave.Engine.Rendering;

namespace Cleave.Slicer;

// The triangles: sorted to their side, split where they cross, and the new vertices on cut edges.
public sealed partial class MeshSlicer
{
    void SplitTriangles(int subMesh, int[] tris, int count)
    {
        // A triangle gives at most two triangles to either side.
        _front.EnsureIndexCapacity(subMesh, _front.GetTriangleIndexCount(subMesh) + count * 2);
        _back.EnsureIndexCapacity(subMesh, _back.GetTriangleIndexCount(subMesh) + count * 2);
        byte[] side = _side;
        int[] fi = _frontIndex, bi = _backIndex;
        MeshBuffer front = _front, back = _back;
        // The common case (a triangle wholly on one side) writes straight into the index arrays;
        // the rare ones go through the buffers, with the counts handed over around them.
        int[] ft = front.GetTriangleArray(subMesh), bt = back.GetTriangleArray(subMesh);
        int fn = front.GetTriangleIndexCount(subMesh), bn = back.GetTriangleIndexCount(subMesh);
        int solidFront = 0, solidBack = 0;
        for (int t = 0; t + 2 < count; t += 3)
        {
            int ia = tris[t], ib = tris[t + 1], ic = tris[t + 2];
            int sa = side[ia], sb = side[ib], sc = side[ic];
            int mask = sa | sb | sc;
            if ((sa & sb & sc) != 0)
            {
                // Wholly in front or wholly behind, touching nothing.
                if (mask == FRONT)
                {
                    ft[fn] = fi[ia]; ft[fn + 1] = fi[ib]; ft[fn + 2] = fi[ic];
                    fn += 3;
                    solidFront++;
                }
                else
                {
                    bt[bn] = bi[ia]; bt[bn + 1] = bi[ib]; bt[bn + 2] = bi[ic];
                    bn += 3;
                    solidBack++;
                }
                continue;
            }
            front.SetTriangleIndexCount(subMesh, fn);
            back.SetTriangleIndexCount(subMesh, bn);
            if (mask == FRONT)
            {
                // Touches the plane.
                int a = FrontVertex(ia), b = FrontVertex(ib), c = FrontVertex(ic);
                AddOnPlaneEdges(ia, ib, ic, sa, sb, sc);
                AddPiece(front, subMesh, a, b, c);
            }
            else if (mask == BACK)
            {
                // Touches the plane from behind.
                AddPiece(back, subMesh, BackVertex(ia), BackVertex(ib), BackVertex(ic));
                AddBackPlaneEdges(ia, ib, ic, sa, sb, sc);
            }
            else if (mask == ON) SortFlatTriangle(subMesh, ia, ib, ic);
            else SplitCrossing(subMesh, ia, ib, ic, sa, sb, sc);
            fn = front.GetTriangleIndexCount(subMesh);
            bn = back.GetTriangleIndexCount(subMesh);
        }
        front.SetTriangleIndexCount(subMesh, fn);
        back.SetTriangleIndexCount(subMesh, bn);
        _frontSolid += solidFront;
        _backSolid += solidBack;
    }

    /// <summary>A back triangle touching the plane: its edges that lie in the plane are noted, the cap may not run along them (see <see cref="NoteSurfaceEdge"/>).</summary>
    void AddBackPlaneEdges(int ia, int ib, int ic, int sa, int sb, int sc)
    {
        if (sa == ON && sb == ON) NoteSurfaceEdge(SourceCapPoint(ia), SourceCapPoint(ib));
        if (sb == ON && sc == ON) NoteSurfaceEdge(SourceCapPoint(ib), SourceCapPoint(ic));
        if (sc == ON && sa == ON) NoteSurfaceEdge(SourceCapPoint(ic), SourceCapPoint(ia));
    }

    /// <summary>A front triangle touching the plane: its edges that lie in the plane bound the front piece's cut face.</summary>
    void AddOnPlaneEdges(int ia, int ib, int ic, int sa, int sb, int sc)
    {
        // The cap runs the other way round from the piece's own edge.
        if (sa == ON && sb == ON) AddCapEdge(SourceCapPoint(ib), SourceCapPoint(ia));
        if (sb == ON && sc == ON) AddCapEdge(SourceCapPoint(ic), SourceCapPoint(ib));
        if (sc == ON && sa == ON) AddCapEdge(SourceCapPoint(ia), SourceCapPoint(ic));
    }

    /// <summary>
    /// A triangle lying in the plane (all its corners within the tolerance) belongs to the piece it
    /// faces away from. One that faces neither way (its corners in line, or it stands across the
    /// thin band of the plane) still goes to a piece, the front, its edges joining the cap's outline
    /// there: left out, it would open both pieces.
    /// </summary>
    void SortFlatTriangle(int subMesh, int ia, int ib, int ic)
    {
        Vector3 a = _srcPositions[ia], b = _srcPositions[ib], c = _srcPositions[ic];
        double ux = (double)b.X - a.X, uy = (double)b.Y - a.Y, uz = (double)b.Z - a.Z;
        double vx = (double)c.X - a.X, vy = (double)c.Y - a.Y, vz = (double)c.Z - a.Z;
        double facing = (uy * vz - uz * vy) * _normal.X + (uz * vx - ux * vz) * _normal.Y + (ux * vy - uy * vx) * _normal.Z;
        if (facing > 0)
        {
            AddPiece(_back, subMesh, BackVertex(ia), BackVertex(ib), BackVertex(ic));
            AddBackPlaneEdges(ia, ib, ic, ON, ON, ON);
        }
        else
        {
            AddPiece(_front, subMesh, FrontVertex(ia), FrontVertex(ib), FrontVertex(ic));
            AddOnPlaneEdges(ia, ib, ic, ON, ON, ON);
        }
    }

    void SplitCrossing(int subMesh, int ia, int ib, int ic, int sa, int sb, int sc)
    {
        // Turn the triangle (keeping its winding) so that its odd vertex comes first: the one on
        // the plane if there is one, otherwise the one alone on its side.
        if (sb == ON || (sa != ON && sc != ON && sa == sc)) { (ia, ib, ic) = (ib, ic, ia); (sa, sb, sc) = (sb, sc, sa); }
        else if (sc == ON || (sa != ON && sa == sb)) { (ia, ib, ic) = (ic, ia, ib); (sa, sb, sc) = (sc, sa, sb); }

        if (sa == ON)
        {
            int x = CutEdge(ib, ic);
            if (sb == FRONT)
            {
                AddPiece(_front, subMesh, FrontVertex(ia), _frontIndex[ib], _cutFront[x]);
                AddPiece(_back, subMesh, BackVertex(ia), _cutBack[x], _backIndex[ic]);
                AddCutSegment(SourceCapPoint(ia), _cutCap[x]);
            }
            else
            {
                AddPiece(_back, subMesh, BackVertex(ia), _backIndex[ib], _cutBack[x]);
                AddPiece(_front, subMesh, FrontVertex(ia), _cutFront[x], _frontIndex[ic]);
                AddCutSegment(_cutCap[x], SourceCapPoint(ia));
            }
            return;
        }

        int xb = CutEdge(ia, ib), xc = CutEdge(ia, ic);
        if (sa == FRONT)
        {
            AddPiece(_front, subMesh, _frontIndex[ia], _cutFront[xb], _cutFront[xc]);
            int pb = _cutBack[xb];
            AddPiece(_back, subMesh, pb, _backIndex[ib], _backIndex[ic]);
            AddPiece(_back, subMesh, pb, _backIndex[ic], _cutBack[xc]);
            AddCutSegment(_cutCap[xc], _cutCap[xb]);
        }
        else
        {
            AddPiece(_back, subMesh, _backIndex[ia], _cutBack[xb], _cutBack[xc]);
            int pb = _cutFront[xb];
            AddPiece(_front, subMesh, pb, _frontIndex[ib], _frontIndex[ic]);
            AddPiece(_front, subMesh, pb, _frontIndex[ic], _cutFront[xc]);
            AddCutSegment(_cutCap[xb], _cutCap[xc]);
        }
    }

    /// <summary>
    /// Adds a triangle made by splitting (or touching the plane), unless two of its corners fell on
    /// one spot: that happens where welding joined two points on the plane, or to input triangles
    /// of no area, and the triangle left out then has no area either, while its neighbours still
    /// meet edge to edge.
    /// </summary>
    void AddPiece(MeshBuffer dst, int subMesh, int a, int b, int c)
    {
        Vector3[] p = dst.Positions;
        if (p[a] == p[b] || p[b] == p[c] || p[c] == p[a]) return;
        dst.AddTriangleUnchecked(subMesh, a, b, c);
        NoteTriangle(dst, a, b, c);
        // Off the plane when a corner is a vertex wholly on its side (those come first).
        if (ReferenceEquals(dst, _front)) { if (a < _frontPlaneStart || b < _frontPlaneStart || c < _frontPlaneStart) _frontSolid++; }
        else if (a < _backPlaneStart || b < _backPlaneStart || c < _backPlaneStart) _backSolid++;
    }

    /// <summary>
    /// The new vertex where the plane crosses the edge between source vertices <paramref name="i"/>
    /// and <paramref name="j"/> (one in front, one behind): made once and shared by both triangles
    /// of the edge. Always interpolated from the front end, so that coinciding edges of different
    /// vertices (seams) give bit-identical points.
    /// </summary>
    int CutEdge(int i, int j)
    {
        int f = _side[i] == FRONT ? i : j;
        int b = f == i ? j : i;
        int x = _cutEdges.GetOrAdd(Key(f, b), _cutCount, out bool found);
        if (found) return x;
        if (x == _cutFront.Length)
        {
            Array.Resize(ref _cutFront, x * 2);
            Array.Resize(ref _cutBack, x * 2);
            Array.Resize(ref _cutCap, x * 2);
        }
        _cutCount++;

        Vector3 pf = _srcPositions[f], pb = _srcPositions[b];
        // Where the plane crosses, from the ends' distances taken again in double (the float ones
        // sort the vertices; these place the point to within double rounding, so that crossings
        // of nearby edges keep their order along the outline).
        double fx = (double)pf.X - _center.X, fy = (double)pf.Y - _center.Y, fz = (double)pf.Z - _center.Z;
        double ex = (double)pb.X - pf.X, ey = (double)pb.Y - pf.Y, ez = (double)pb.Z - pf.Z;
        double df = fx * _normal.X + fy * _normal.Y + fz * _normal.Z - _offset;
        double de = ex * _normal.X + ey * _normal.Y + ez * _normal.Z;
        double t = -df / de;
        double dx = fx + ex * t, dy = fy + ey * t, dz = fz + ez * t;
        // Rounded from the front end, so that coinciding edges of different vertices (seams)
        // give bit-identical points; + 0 makes a negative zero positive.
        var p = new Vector3(
            (float)(pf.X + ex * t) + 0f,
            (float)(pf.Y + ey * t) + 0f,
            (float)(pf.Z + ez * t) + 0f);
        float tf = (float)t;
        BoneWeight w = _hasBoneWeights ? BlendBoneWeights(_srcBoneWeights[f], _srcBoneWeights[b], tf) : default;
        _cutCap[x] = CapPoint(p, dx, dy, dz, w, out p);
        int vf = NewVertex(_front, p), vb = NewVertex(_back, p);
        if (_hasNormals)
        {
            Vector3 nrm = Vector3.Lerp(_srcNormals[f], _srcNormals[b], tf);
            float len = nrm.Length();
            nrm = len > 1e-20f ? nrm / len : _srcNormals[f];
            _front.Normals[vf] = nrm;
            _back.Normals[vb] = nrm;
        }
        if (_hasUvs)
        {
            Vector2 uv = Vector2.Lerp(_srcUvs[f], _srcUvs[b], tf);
            _front.Uvs[vf] = uv;
            _back.Uvs[vb] = uv;
        }
        if (_hasColors)
        {
            Color cf = _srcColors[f], cb = _srcColors[b];
            var col = new Color(cf.R + (cb.R - cf.R) * tf, cf.G + (cb.G - cf.G) * tf, cf.B + (cb.B - cf.B) * tf, cf.A + (cb.A - cf.A) * tf);
            _front.Colors[vf] = col;
            _back.Colors[vb] = col;
        }
        if (_hasBoneWeights)
        {
            _front.BoneWeights[vf] = w;
            _back.BoneWeights[vb] = w;
        }
        _cutFront[x] = vf;
        _cutBack[x] = vb;
        return x;
    }

    void GrowBounds(MeshBuffer dst, Vector3 p)
    {
        if (ReferenceEquals(dst, _front)) { _frontMin = Vector3.Min(_frontMin, p); _frontMax = Vector3.Max(_frontMax, p); }
        else { _backMin = Vector3.Min(_backMin, p); _backMax = Vector3.Max(_backMax, p); }
    }

    int NewVertex(MeshBuffer dst, Vector3 position)
    {
        GrowBounds(dst, position);
        int v = dst.VertexCount;
        if (v == dst.Positions.Length) dst.PrepareVertexArrays(v * 2 + 16);
        dst.Positions[v] = position;
        dst.VertexCount = v + 1;
        return v;
    }

    /// <summary>Weights of both ends mixed by <paramref name="t"/>; the four strongest bones kept, summing to one.</summary>
    internal static BoneWeight BlendBoneWeights(BoneWeight a, BoneWeight b, float t)
    {
        Span<int> bones = stackalloc int[8];
        Span<float> weights = stackalloc float[8];
        int n = 0;
        void Add(Span<int> bones, Span<float> weights, ref int n, int bone, float weight)
        {
            if (weight <= 0f) return;
            for (int i = 0; i < n; i++)
                if (bones[i] == bone) { weights[i] += weight; return; }
            bones[n] = bone;
            weights[n] = weight;
            n++;
        }
        float s = 1f - t;
        Add(bones, weights, ref n, a.Bone0, a.Weight0 * s);
        Add(bones, weights, ref n, a.Bone1, a.Weight1 * s);
        Add(bones, weights, ref n, a.Bone2, a.Weight2 * s);
        Add(bones, weights, ref n, a.Bone3, a.Weight3 * s);
        Add(bones, weights, ref n, b.Bone0, b.Weight0 * t);
        Add(bones, weights, ref n, b.Bone1, b.Weight1 * t);
        Add(bones, weights, ref n, b.Bone2, b.Weight2 * t);
        Add(bones, weights, ref n, b.Bone3, b.Weight3 * t);
        // Strongest first.
        for (int i = 1; i < n; i++)
            for (int j = i; j > 0 && weights[j] > weights[j - 1]; j--)
            {
                (weights[j], weights[j - 1]) = (weights[j - 1], weights[j]);
                (bones[j], bones[j - 1]) = (bones[j - 1], bones[j]);
            }
        int keep = Math.Min(n, 4);
        float sum = 0f;
        for (int i = 0; i < keep; i++) sum += weights[i];
        if (sum <= 0f) return a;
        var w = new BoneWeight();
        if (keep > 0) { w.Bone0 = bones[0]; w.Weight0 = weights[0] / sum; }
        if (keep > 1) { w.Bone1 = bones[1]; w.Weight1 = weights[1] / sum; }
        if (keep > 2) { w.Bone2 = bones[2]; w.Weight2 = weights[2] / sum; }
        if (keep > 3) { w.Bone3 = bones[3]; w.Weight3 = weights[3] / sum; }
        return w;
    }
}
