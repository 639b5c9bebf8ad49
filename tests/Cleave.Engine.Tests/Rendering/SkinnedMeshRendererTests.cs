using System.Numerics;
using Cleave.Engine.Hosting;
using Cleave.Engine.Rendering;

namespace Cleave.Engine.Tests.Rendering;

public class SkinnedMeshRendererTests
{
    /// <summary>
    /// An arm: a root with a renderer, bone 0 at the origin and bone 1 at (0, 2, 0) below it; one
    /// vertex on each bone, one shared half and half, one with no weights.
    /// </summary>
    static (SkinnedMeshRenderer skin, Transform lower, Transform upper) Arm()
    {
        var root = new SceneObject("Arm");
        var lower = new SceneObject("Lower").Transform;
        lower.SetParent(root.Transform, false);
        var upper = new SceneObject("Upper").Transform;
        upper.SetParent(lower, false);
        upper.LocalPosition = new Vector3(0, 2, 0);

        var mesh = new Mesh("ArmMesh")
        {
            Positions = new[] { new Vector3(1, 0, 0), new Vector3(1, 3, 0), new Vector3(1, 2, 0), new Vector3(5, 5, 5) },
            BoneWeights = new[]
            {
                new BoneWeight { Bone0 = 0, Weight0 = 1 },
                new BoneWeight { Bone0 = 1, Weight0 = 1 },
                new BoneWeight { Bone0 = 0, Weight0 = 0.5f, Bone1 = 1, Weight1 = 0.5f },
                new BoneWeight(),
            },
            // Mesh space to each bone's space as the bones stand now.
            BindPoses = new[] { lower.WorldToLocalMatrix, upper.WorldToLocalMatrix },
        };
        mesh.SetTriangles(new[] { 0, 1, 2 }, 0);
        var skin = root.AddComponent<SkinnedMeshRenderer>();
        skin.SharedMesh = mesh;
        skin.Bones = new Transform?[] { lower, upper };
        return (skin, lower, upper);
    }

    [Fact]
    public void In_the_bind_pose_the_mesh_is_unchanged_and_turning_a_bone_carries_its_vertices()
    {
        using var host = new HeadlessHost();
        var (skin, _, upper) = Arm();
        Mesh posed = skin.GetPosedMesh()!;
        Assert.Equal(skin.SharedMesh!.Positions, posed.Positions);

        // Turn the upper bone 90° about Z: its vertex at (1, 3) (1 right, 1 up of the joint) swings to (−1, 3).
        upper.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        posed = skin.GetPosedMesh()!;
        AssertNear(new Vector3(1, 0, 0), posed.Positions[0]);
        AssertNear(new Vector3(-1, 3, 0), posed.Positions[1]);
        // Half on each bone: halfway between (1, 2) and where the upper bone puts it, (0, 3).
        AssertNear(new Vector3(0.5f, 2.5f, 0), posed.Positions[2]);
        // No weights: stays.
        AssertNear(new Vector3(5, 5, 5), posed.Positions[3]);
    }

    [Fact]
    public void The_pose_is_taken_again_only_when_a_bone_the_mesh_or_the_renderer_moves()
    {
        using var host = new HeadlessHost();
        var (skin, lower, _) = Arm();
        Mesh posed = skin.GetPosedMesh()!;
        int version = posed.Version;
        Assert.Same(posed, skin.GetPosedMesh());
        Assert.Equal(version, posed.Version);

        lower.LocalPosition = new Vector3(0, 1, 0);
        Assert.NotEqual(version, skin.GetPosedMesh()!.Version);
        AssertNear(new Vector3(1, 1, 0), posed.Positions[0]);

        // The renderer moving with its bones leaves the vertices where they are in its own space.
        version = posed.Version;
        skin.Transform.Position = new Vector3(10, 0, 0);
        AssertNear(new Vector3(1, 1, 0), skin.GetPosedMesh()!.Positions[0]);
        Assert.Equal(15f, skin.Bounds.Max.X, 1e-4f);   // the unweighted vertex at x = 5, moved 10
    }

    [Fact]
    public void A_copy_of_the_object_poses_by_its_own_bones()
    {
        using var host = new HeadlessHost();
        var (skin, _, _) = Arm();
        SceneObject copy = SceneObject.Instantiate(skin.SceneObject);
        var copySkin = copy.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Same(skin.SharedMesh, copySkin.SharedMesh);
        Assert.Same(copy.Transform.Find("Lower"), copySkin.Bones[0]);
        copy.Transform.Find("Lower/Upper")!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        AssertNear(new Vector3(-1, 3, 0), copySkin.GetPosedMesh()!.Positions[1]);
        AssertNear(new Vector3(1, 3, 0), skin.GetPosedMesh()!.Positions[1]);
    }

    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
