using Cleave.Engine;
using Cleave.Engine.Hosting;

namespace Cleave.Game.Tests.combat;

/// <summary>The record of the pieces cuts made: leaving a stage destroys what is left of them, and only them.</summary>
public sealed class CutPiecesTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>A piece as the slicer makes it: a part alone in its container.</summary>
    static SceneObject Piece(string name)
    {
        var container = new SceneObject(name + "_Cutterd_0");
        var part = new SceneObject(name + "_Cutterd_0_Mesh");
        part.Transform.SetParent(container.Transform, false);
        return part;
    }

    [Fact]
    public void Destroying_all_takes_the_containers_of_lone_pieces_and_pieces_that_share_one()
    {
        SceneObject lone = Piece("A");
        SceneObject container = lone.Transform.Parent!.SceneObject;
        var shared = new SceneObject("Shared");
        var first = new SceneObject("B_Cutterd_0");
        var second = new SceneObject("B_Cutterd_1");
        first.Transform.SetParent(shared.Transform, false);
        second.Transform.SetParent(shared.Transform, false);
        var bystander = new SceneObject("Bystander_Cutterd"); // named like a piece, not made by a cut
        CutPieces.instance.Add(new[] { lone });
        CutPieces.instance.Add(new[] { first, second });
        CutPieces.instance.Add(null);

        CutPieces.instance.DestroyAll();
        _host.Step();

        Assert.False(container.IsAlive);
        Assert.False(lone.IsAlive);
        Assert.False(first.IsAlive);
        Assert.False(second.IsAlive);
        Assert.True(shared.IsAlive);
        Assert.True(bystander.IsAlive);
        Assert.Equal(0, CutPieces.instance.Count);
    }

    [Fact]
    public void Pieces_gone_on_their_own_are_dropped_as_more_are_recorded()
    {
        for (int i = 0; i < 200; i++)
        {
            SceneObject piece = Piece("P" + i);
            CutPieces.instance.Add(new[] { piece });
            SceneObject.Destroy(piece.Transform.Parent!.SceneObject); // its own timer ended
            _host.Step();
        }
        Assert.InRange(CutPieces.instance.Count, 1, 64);

        SceneObject kept = Piece("Kept");
        CutPieces.instance.Add(new[] { kept });
        CutPieces.instance.DestroyAll();
        _host.Step();
        Assert.False(kept.IsAlive);
    }
}
