using System.Numerics;

namespace Cleave.Engine.Rendering;

/// <summary>
/// Draws a mesh bent by bones: each vertex follows up to four <see cref="Bones"/> by its
/// <see cref="Mesh.BoneWeights"/>. <see cref="Mesh.BindPoses"/>[i] takes a point from the mesh's
/// space into bone i's local space as the bones stood when the mesh was bound (row vectors:
/// <c>v × BindPoses[i]</c>), so a vertex lands at <c>v × BindPoses[i] × bone.LocalToWorldMatrix</c>,
/// seen from this renderer's transform. Vertices without weights, and bones that are missing, leave
/// a vertex where the mesh has it. Sub-mesh i is drawn with material i, as a mesh renderer does.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    /// <summary>The mesh as bound (an asset, shared).</summary>
    public Mesh? SharedMesh;
    /// <summary>The bones, in the order of the mesh's bone indices.</summary>
    public Transform?[] Bones = Array.Empty<Transform?>();
    /// <summary>The top of the skeleton (informational; posing uses <see cref="Bones"/>).</summary>
    public Transform? RootBone;

    [NonSerialized] Mesh? _posed;
    [NonSerialized] long _posedKey = long.MinValue;
    [NonSerialized] Mesh? _posedFrom;

    /// <summary>
    /// The mesh in its current pose (this renderer's space), posed again only when the mesh, a bone
    /// or the renderer moved since the last call; null without a mesh.
    /// </summary>
    public Mesh? GetPosedMesh()
    {
        Mesh? source = SharedMesh;
        if (source is null) return null;
        long key = PoseKey(source);
        if (_posed is null || _posedFrom != source || key != _posedKey)
        {
            _posed ??= new Mesh(source.Name + " (posed)");
            BakeMesh(_posed);
            _posedFrom = source;
            _posedKey = key;
        }
        return _posed;
    }

    /// <summary>Writes the mesh in its current pose into <paramref name="into"/> (this renderer's space): a snapshot that no longer follows the bones.</summary>
    public void BakeMesh(Mesh into)
    {
        ArgumentNullException.ThrowIfNull(into);
        Mesh? source = SharedMesh;
        if (source is null) { into.Clear(); return; }
        Vector3[] sp = source.Positions, sn = source.Normals;
        BoneWeight[] weights = source.BoneWeights;
        Matrix4x4[] skin = SkinMatrices(source);
        bool weighted = weights.Length == sp.Length;
        var positions = new Vector3[sp.Length];
        var normals = sn.Length == sp.Length ? new Vector3[sp.Length] : Array.Empty<Vector3>();
        for (int v = 0; v < sp.Length; v++)
        {
            if (!weighted) { positions[v] = sp[v]; if (normals.Length > 0) normals[v] = sn[v]; continue; }
            BoneWeight w = weights[v];
            Vector3 p = Vector3.Zero, n = Vector3.Zero;
            float total = 0f;
            Add(w.Bone0, w.Weight0); Add(w.Bone1, w.Weight1); Add(w.Bone2, w.Weight2); Add(w.Bone3, w.Weight3);
            if (total <= 1e-6f) { p = sp[v]; if (normals.Length > 0) n = sn[v]; }
            else if (MathF.Abs(total - 1f) > 1e-4f) { p /= total; n /= total; }
            positions[v] = p;
            if (normals.Length > 0) normals[v] = MathUtil.NormalizeSafe(n);

            void Add(int bone, float weight)
            {
                if (weight <= 0f) return;
                Matrix4x4 m = (uint)bone < (uint)skin.Length ? skin[bone] : Matrix4x4.Identity;
                p += Vector3.Transform(sp[v], m) * weight;
                if (normals.Length > 0) n += Vector3.TransformNormal(sn[v], m) * weight;
                total += weight;
            }
        }

        // Positions first: the triangles are checked against them. Copies, so that edits of the snapshot leave the source alone.
        into.Clear();
        into.Name = source.Name + " (posed)";
        into.Positions = positions;
        into.Normals = normals;
        into.Uvs = (Vector2[])source.Uvs.Clone();
        into.Colors = (Color[])source.Colors.Clone();
        into.SubMeshCount = source.SubMeshCount;
        for (int s = 0; s < source.SubMeshCount; s++) into.SetTriangles(source.GetTriangles(s), s);
    }

    public override Bounds Bounds
    {
        get
        {
            Mesh? posed = GetPosedMesh();
            if (posed is null) return new Bounds(Transform.Position, Vector3.Zero);
            return posed.Bounds.Transformed(Transform.LocalToWorldMatrix);
        }
    }

    public override Mesh? DrawnMesh => GetPosedMesh();

    // Bind pose × bone to world × world to this renderer, per bone (identity where a bone or pose is missing).
    Matrix4x4[] SkinMatrices(Mesh source)
    {
        Matrix4x4 toLocal = Transform.WorldToLocalMatrix;
        Matrix4x4[] poses = source.BindPoses;
        var skin = new Matrix4x4[Math.Max(Bones.Length, poses.Length)];
        for (int i = 0; i < skin.Length; i++)
        {
            Transform? bone = i < Bones.Length ? Bones[i] : null;
            if (bone is null || bone.IsDestroyed || i >= poses.Length) { skin[i] = Matrix4x4.Identity; continue; }
            skin[i] = poses[i] * bone.LocalToWorldMatrix * toLocal;
        }
        return skin;
    }

    long PoseKey(Mesh source)
    {
        long key = source.Version * 1_000_003L + Transform.Version;
        foreach (Transform? b in Bones) key = key * 31 + (b is null || b.IsDestroyed ? -1 : b.Version);
        return key;
    }
}
