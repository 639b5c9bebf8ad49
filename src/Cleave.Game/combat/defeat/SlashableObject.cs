using Cleave.Engine;
using Cleave.Slicer;

/// <summary>
/// Decoration that can be cut at any time, and every piece of an earlier cut: it reacts at once
/// and does not count for a wave. Placed decoration is set up by its stage and stays in place
/// when the stage is torn down; pieces are destroyed by the cut that made them.
/// </summary>
public class SlashableObject : DefeatObjectBase
{
    [SerializeField] protected bool _is_drop_coin;

    /// <summary>Whether cutting it pays coins (placed decoration; never pieces).</summary>
    public bool isDropCoin { get => _is_drop_coin; set => _is_drop_coin = value; }

    public override eDefeatKind DefeatKind => eDefeatKind.Busy;

    /// <summary>The base fill, and the renderer's transform as the slicer's mesh transform when unset.</summary>
    protected override void Reset()
    {
        base.Reset();
        FillMeshTransform(SceneObject, _renderer);
    }

    /// <summary>Makes it whole, out of the pool's care, paying coins when cut or not.</summary>
    public void SetUp(bool is_drop_coin)
    {
        Cleaner.SetUpInfo? none = null;
        SetUp(ref none);
        _is_resource_pack = false;
        _is_drop_coin = is_drop_coin;
    }

    /// <summary>Placed decoration stays where it is when the stage ends.</summary>
    protected override void _TearDown() { }

    /// <summary>A slicer target without a mesh transform takes the renderer's transform.</summary>
    internal static void FillMeshTransform(SceneObject obj, Cleave.Engine.Rendering.Renderer? renderer)
    {
        CutTarget? target = obj.GetComponent<CutTarget>();
        if (target is not null && target.MeshTransform is null && renderer is not null)
            target.MeshTransform = renderer.Transform;
    }
}
