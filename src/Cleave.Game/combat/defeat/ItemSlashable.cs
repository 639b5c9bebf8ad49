/// <summary>
/// An accessory worn by the boss or shown in the boss cut-in: cut at any time, reacting at once.
/// Its owner makes a fresh copy of it, which is destroyed when torn down.
/// </summary>
public class ItemSlashable : DefeatObjectBase
{
    public override eDefeatKind DefeatKind => eDefeatKind.Busy;

    /// <summary>The base fill, and the renderer's transform as the slicer's mesh transform when unset.</summary>
    protected override void Reset()
    {
        base.Reset();
        SlashableObject.FillMeshTransform(SceneObject, _renderer);
    }

    protected override void _SetUp(ref Cleaner.SetUpInfo? info)
    {
        base._SetUp(ref info);
        _is_resource_pack = false;
    }

    protected override void _TearDown()
    {
        base._TearDown();
        Cleave.Engine.SceneObject.Destroy(SceneObject);
    }
}
