using System.Collections;
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Physics;
using Cleave.Engine.Rendering;
using Cleave.Slicer;

/// <summary>
/// One cuttable segment of a bamboo stalk, and every piece cut from one. It is decoration to the
/// slash (it may be cut at any time, reacts at once and counts for no wave; its collider carries
/// none of the tags the slash serves only in slow motion). A segment's collider list holds the
/// colliders of its whole stalk: its cut switches them all off, so a stalk takes one cut, and a
/// second cut of the same stalk still in flight is thrown away. The first cut of a bonus segment
/// pays its rate into the stage's coin multiplier (<see cref="Bamboo.ReportBonus"/>); its pieces
/// fly apart and, a moment later, fall and can be cut again, generation after generation, until
/// the tenth, which is destroyed instead of split. Pieces never pay.
/// </summary>
public sealed class BambooChild : DefeatObjectBase
{
    public enum eBambooType
    {
        Normal = 0,
        Bonus = 1,
        Max = 2,
    }

    const float PIECE_MIN_MASS = 0.3f;          // kg
    const float PIECE_MAX_MASS = 1f;            // kg
    const float PIECE_MIN_EXPLOSION = 2f;       // m/s of velocity change
    const float PIECE_MAX_EXPLOSION = 3f;       // m/s
    const float PIECE_EXPLOSION_RADIUS = 0.3f;  // m
    const float PIECE_MIN_UPWARD = 0.2f;        // m
    const float PIECE_MAX_UPWARD = 0.4f;        // m
    const float PIECE_MIN_TORQUE = 0.01f;       // impulse about the segment's right axis
    const float PIECE_MAX_TORQUE = 0.1f;
    const float PIECE_CONVERSION_DELAY = 0.2f;  // s: pieces float free before they fall and can be cut again

    [SerializeField] List<Collider> _bamboo_collider_list = new();
    [SerializeField] eBambooType _type = eBambooType.Normal;
    [SerializeField] float _coin_rate;
    [NonSerialized] Bamboo? _bamboo;

    public override eDefeatKind DefeatKind => eDefeatKind.Busy;

    /// <summary>Normal, or a bonus segment whose first cut pays <see cref="coinRate"/>.</summary>
    public eBambooType type => _type;

    /// <summary>What the first cut of a bonus segment adds to the coin multiplier.</summary>
    public float coinRate => _coin_rate;

    /// <summary>The colliders a cut of this segment switches off: its stalk's (a piece's own).</summary>
    public IReadOnlyList<Collider> bambooColliderList => _bamboo_collider_list;

    /// <summary>The stalk the segment stands in; none for a piece.</summary>
    public Bamboo? bamboo => _bamboo;

    /// <summary>Whether it stands whole and shown: not cut, not toppled.</summary>
    public bool IsStanding => !_is_defeated && _renderer is { IsAlive: true, Enabled: true };

    /// <summary>Authoring: the segment's kind and the rate a bonus segment pays.</summary>
    public void SetBambooType(eBambooType type, float coin_rate)
    {
        _type = type;
        _coin_rate = coin_rate;
    }

    /// <summary>Authoring: one more collider a cut of this segment switches off.</summary>
    public void AddCollider(Collider collider)
    {
        if (collider is not null && !_bamboo_collider_list.Contains(collider)) _bamboo_collider_list.Add(collider);
    }

    /// <summary>Made whole as a segment of <paramref name="stalk"/>: the base set-up without a point, and never pooled on its own.</summary>
    internal void SetUpInStalk(Bamboo stalk)
    {
        Cleaner.SetUpInfo? none = null;
        SetUp(ref none);
        _is_resource_pack = false;
        _bamboo = stalk;
    }

    /// <summary>
    /// Readies a piece as a segment of its own: shown by <paramref name="renderer"/>, with
    /// <paramref name="defeat_effect"/> when it is cut and <paramref name="cut_mat"/> on its cut
    /// faces, belonging to no stalk.
    /// </summary>
    public void SetUp(Renderer? renderer, ParticleEmitter? defeat_effect, Material? cut_mat)
    {
        _renderer = renderer;
        _defeat_effect = defeat_effect;
        Cleaner.SetUpInfo? none = null;
        SetUp(ref none);
        _is_resource_pack = false;
        _bamboo = null;
        CutTarget target = SceneObject.GetComponent<CutTarget>() ?? SceneObject.AddComponent<CutTarget>();
        target.MeshTransform = renderer?.Transform ?? Transform;
        target.CapMaterial = cut_mat;
    }

    /// <summary>Hidden because the stalk above a cut toppled (a falling copy shows it); collider and parts off.</summary>
    internal void HideForFall()
    {
        _SwitchOff();
        foreach (SceneObject obj in _inactive_objs)
            if (obj is { IsAlive: true }) obj.SetActive(false);
    }

    /// <summary>
    /// The cut: the segment is defeated and one generation older, and the colliders of its list go
    /// off. At the tenth generation, or when the list was already off (its stalk was cut a moment
    /// ago), the new pieces are destroyed, and at the tenth so is the piece that was cut. Otherwise
    /// the segment is hidden, a bonus segment's first cut pays its rate, and the pieces fly apart
    /// with colliders of their own shape, turning into cuttable pieces a moment later; the effect
    /// plays and what stood above a stalk's segment topples over.
    /// </summary>
    protected override void _Defeat(ref DefeatObjectInfo info)
    {
        _is_defeated = true;
        _cut_count += 1;
        bool was_off = false;
        foreach (Collider collider in _bamboo_collider_list)
        {
            if (collider is not { IsAlive: true }) continue;
            if (!collider.Enabled) was_off = true;
            collider.Enabled = false;
        }
        if (_cut_count >= MAX_CUT_NUM || was_off)
        {
            foreach (SceneObject piece in info.cutObjects)
                if (piece is { IsAlive: true }) SceneObject.Destroy(_PieceRoot(piece));
            if (_cut_count >= MAX_CUT_NUM && _is_cutted) SceneObject.Destroy(_PieceRoot(SceneObject));
            return;
        }

        _SwitchOff();
        bool is_first_generation = !_is_cutted;
        if (is_first_generation && _type == eBambooType.Bonus) _bamboo?.ReportBonus(Transform.Position, _coin_rate);
        _is_cutted = true;

        Vector3 centre = _ColliderCentre();
        Vector3 right = Transform.TransformDirection(Vector3.UnitX);
        foreach (SceneObject piece in info.cutObjects)
        {
            if (piece is not { IsAlive: true }) continue;
            if (piece.GetComponent<Collider>() is null) piece.AddComponent<MeshCollider>();
            Rigidbody body = piece.GetComponent<Rigidbody>() ?? piece.AddComponent<Rigidbody>();
            body.Mass = GameRandom.Range(PIECE_MIN_MASS, PIECE_MAX_MASS);
            body.UseGravity = false;
            body.AllowSleep = true;
            body.AddExplosionForce(GameRandom.Range(PIECE_MIN_EXPLOSION, PIECE_MAX_EXPLOSION), centre,
                PIECE_EXPLOSION_RADIUS, GameRandom.Range(PIECE_MIN_UPWARD, PIECE_MAX_UPWARD), ForceMode.VelocityChange);
            body.AddTorque(right * GameRandom.Range(PIECE_MIN_TORQUE, PIECE_MAX_TORQUE), ForceMode.Impulse);
            // The lifetime counts from the cut, whatever becomes of the conversion.
            SceneObject.Destroy(_PieceRoot(piece), PIECE_CONVERSION_DELAY + PIECE_LIFETIME);
            Co.Run(_ConvertPiece(piece));
        }

        if (_defeat_effect is { IsAlive: true } effect)
        {
            effect.Transform.Position = Transform.Position;
            _PlayDefeatEffect();
        }
        foreach (SceneObject obj in _inactive_objs)
            if (obj is { IsAlive: true }) obj.SetActive(false);
        _bamboo?.Topple(this);
    }

    /// <summary>
    /// After a short float, a piece of a segment that still exists becomes a segment of its own:
    /// cuttable along its own mesh with the segment's cap material, already cut (it never pays),
    /// of the segment's generation, switched off by its own collider alone; then it falls.
    /// </summary>
    IEnumerator _ConvertPiece(SceneObject piece)
    {
        yield return Wait.Seconds(PIECE_CONVERSION_DELAY);
        if (!IsAlive || piece is not { IsAlive: true }) yield break;
        BambooChild child = piece.GetComponent<BambooChild>() ?? piece.AddComponent<BambooChild>();
        child.SetUp(piece.GetComponent<Renderer>(), null, SceneObject.GetComponent<CutTarget>()?.CapMaterial);
        Collider? own = piece.GetComponent<Collider>();
        child._collider = own;
        child._bamboo_collider_list.Clear();
        if (own is not null) child._bamboo_collider_list.Add(own);
        child._type = _type;
        child._coin_rate = 0f;
        child._is_cutted = true;
        child._cut_count = _cut_count;
        if (piece.GetComponent<Rigidbody>() is { } body) body.UseGravity = true;
    }

    /// <summary>A segment keeps its place in its stalk (the stalk's arrangement goes back to the pool whole).</summary>
    protected override void _TearDown() { }
}
