using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Physics;
using Cleave.Engine.Rendering;

/// <summary>
/// One stalk of the finishing game: a stack of cuttable segments (its <see cref="BambooChild"/>
/// children, bottom up). The stalk counts as cut once any segment is; one cut is all a stalk
/// takes, for a cut switches the colliders of all its segments off. What stood above the cut then
/// topples over as one piece, and what stood below stays standing.
/// </summary>
public sealed class Bamboo : Behaviour
{
    const float FALL_SPIN = 2.2f;           // radians per second of the topple at its start
    const float FALL_PUSH = 0.4f;           // metres per second away from the view
    const float FALL_SIDEWAYS = 0.6f;       // most of the sideways part of the fall's direction
    const float FALL_MASS_PER_SEGMENT = 0.5f; // kg
    const float FALL_COLLIDER_SHRINK = 0.9f;  // the falling copies' boxes, so that stacked ones start apart
    /// <summary>Seconds the toppled part of a stalk lives (it has long fallen out of sight by then).</summary>
    public const float FALL_LIFETIME = 6f;
    public const string FALL_NAME = "BambooFall";

    // How the stalk was built: its number of segments and the rate its bonus segment pays (0 without one).
    [SerializeField] int _bamboo_num = 3;
    [SerializeField] float _coin_rate = 0.1f;
    [NonSerialized] BambooChild[] _children = Array.Empty<BambooChild>();

    /// <summary>Told of a first cut of a bonus segment of this stalk: where, and the rate it pays. Set by the game that shows the stalk.</summary>
    [NonSerialized] public Action<Vector3, float>? onBonusCut;

    public int bambooNum { get => _bamboo_num; set => _bamboo_num = value; }
    public float coinRate { get => _coin_rate; set => _coin_rate = value; }

    /// <summary>The segments of the stalk, known from its set-up to its tear-down.</summary>
    public IReadOnlyList<BambooChild> children => _children;

    /// <summary>
    /// Makes the stalk whole: every segment below it set up as a standing, uncut segment of this
    /// stalk. A segment built without its collider list gets the colliders of the whole stalk.
    /// </summary>
    public void SetUp()
    {
        _children = SceneObject.GetComponentsInChildren<BambooChild>(includeInactive: true);
        foreach (BambooChild child in _children)
        {
            if (child.bambooColliderList.Count == 0)
                foreach (BambooChild other in _children)
                    if (other.Collider is { } collider) child.AddCollider(collider);
            child.SetUpInStalk(this);
        }
    }

    /// <summary>Forgets the segments and whoever listened.</summary>
    public void TearDown()
    {
        _children = Array.Empty<BambooChild>();
        onBonusCut = null;
    }

    /// <summary>Whether any segment of the stalk has been cut.</summary>
    public bool IsDefeat()
    {
        foreach (BambooChild child in _children)
            if (child is { IsAlive: true, IsDefeated: true }) return true;
        return false;
    }

    /// <summary>A bonus segment of the stalk was cut for the first time at <paramref name="pos"/>.</summary>
    internal void ReportBonus(Vector3 pos, float rate) => onBonusCut?.Invoke(pos, rate);

    /// <summary>
    /// The segments still standing above <paramref name="cut"/> topple over together, away from
    /// the view: they are hidden and a falling copy of them takes their place (recorded with the
    /// cut pieces, so that leaving the stage clears it). Answers the copy, or null when nothing stood above.
    /// </summary>
    internal SceneObject? Topple(BambooChild cut)
    {
        float cut_height = cut.Transform.LocalPosition.Y;
        var above = new List<BambooChild>();
        foreach (BambooChild child in _children)
            if (child is { IsAlive: true } && child != cut && child.IsStanding && child.Transform.LocalPosition.Y > cut_height) above.Add(child);
        if (above.Count == 0) return null;

        Vector3 pivot = cut.Transform.TransformPoint(new Vector3(0f, BambooModels.SEGMENT_HEIGHT * 0.5f, 0f));
        var fall = new SceneObject(FALL_NAME, SceneObject.Scene ?? GameWorld.Current.ActiveScene);
        fall.Transform.Position = pivot;
        fall.Transform.Rotation = Transform.Rotation;
        Rigidbody body = fall.AddComponent<Rigidbody>();
        foreach (BambooChild child in above)
        {
            var copy = new SceneObject(child.Name, fall.Scene);
            copy.Transform.SetParent(fall.Transform, worldPositionStays: false);
            copy.Transform.Position = child.Transform.Position;
            copy.Transform.Rotation = child.Transform.Rotation;
            copy.Transform.LocalScale = child.Transform.LocalScale;
            if (child.SceneObject.GetComponent<MeshFilter>() is { } filter) copy.AddComponent<MeshFilter>().Mesh = filter.Mesh;
            if (child.renderer is { } shown) copy.AddComponent<MeshRenderer>().SharedMaterials = shown.SharedMaterials;
            if (child.Collider is BoxCollider box)
            {
                BoxCollider copy_box = copy.AddComponent<BoxCollider>();
                copy_box.Center = box.Center;
                copy_box.Size = box.Size * FALL_COLLIDER_SHRINK;
            }
            child.HideForFall();
        }
        body.Mass = FALL_MASS_PER_SEGMENT * above.Count;
        body.UseGravity = true;
        body.AllowSleep = true;
        Vector3 away = Vector3.Normalize(new Vector3(GameRandom.Range(-FALL_SIDEWAYS, FALL_SIDEWAYS), 0f, 1f));
        Vector3 spin = Vector3.Cross(Vector3.UnitY, away) * FALL_SPIN;
        body.AngularVelocity = spin;
        body.Velocity = Vector3.Cross(spin, body.WorldCenterOfMass - pivot) + away * FALL_PUSH;
        if (CutPieces.IsAvailable()) CutPieces.instance.Add(new[] { fall });
        SceneObject.Destroy(fall, FALL_LIFETIME);
        return fall;
    }
}
