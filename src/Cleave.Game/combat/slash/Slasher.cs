// combat/slash/: the slash: cut requests to the slicer and its answers, the pieces they made, the blade and the trail.

using System.Collections;
using Cleave.Engine;
using Cleave.Engine.Rendering;
using Cleave.Slicer;
using Vetra;

/// <summary>
/// The cutter on the player: it turns a slash hit into a request to the mesh slicer, keeps one
/// <see cref="SlashInfo"/> per object aimed at, and when the slicer reports the pieces it defeats
/// the object, tells the stage (<see cref="OnCut"/>) and plays the slash feedback.
/// </summary>
public partial class Slasher : Behaviour
{

    /// <summary>Handler of a successful cut of a defeat object: the pieces, the plane, the object that was cut.</summary>
    public delegate void CutHandler(SceneObject[] pieces, CutPlane plane, IDefeatable defeated);

    [SerializeField] protected MeshCutter? _cutter;
    [SerializeField] protected float _move_lerp_speed = 0.7f;   // follow rate of the flying sword, per second
    [SerializeField] protected float _rot_lerp_speed = 35f;     // turn rate of the flying sword, per second
    [SerializeField] protected float _target_move_speed = 20f;  // metres per second along the slash

    /// <summary>Raised once per successful cut of a defeat object.</summary>
    public event CutHandler? OnCut;

    [NonSerialized] protected readonly Dictionary<SceneObject, SlashInfo> _slash_info_dict = new();
    [NonSerialized] protected readonly List<SceneObject> _pause_obj_list = new();
    [SerializeField] protected Camera? _main_camera;
    [NonSerialized] protected IEnumerator? _sword_movement_co;
    [NonSerialized] protected IEnumerator? _play_slash_failed_co;
    [NonSerialized] protected SceneObject? _slash_sword;
    [NonSerialized] protected SkinWeapon? _skin_weapon;

    public MeshCutter? cutter { get => _cutter; set => _cutter = value; }
    public Camera? mainCamera { get => _main_camera; set => _main_camera = value; }

    /// <summary>
    /// Readies the cutter for a stage: finds the slicer and the main camera, keeps the slicer from
    /// destroying what it cut (defeat objects hide themselves), forgets every subscriber, record
    /// and frozen effect, stops the flying sword and gives back its rented models.
    /// </summary>
    public void SetUp()
    {
        _cutter ??= GetComponent<MeshCutter>();
        if (_main_camera is null || !_main_camera.IsAlive)
            _main_camera = CameraHolder.IsAvailable() ? CameraHolder.instance.GetCamera(ObjectNames.MAIN_CAMERA) : null;
        if (_cutter is not null) _cutter.DestroyCutObject = false;
        OnCut = null;
        _slash_info_dict.Clear();
        _pause_obj_list.Clear();
        Co.End(ref _sword_movement_co);
        _ReturnSlashSword();
    }

    /// <summary>Raises <see cref="OnCut"/>.</summary>
    protected void _RaiseOnCut(SceneObject[] pieces, CutPlane plane, IDefeatable defeated) => OnCut?.Invoke(pieces, plane, defeated);

    /// <summary>Gives back the flying sword's weapon model and rig, if rented, with their local placement reset.</summary>
    protected void _ReturnSlashSword()
    {
        ResourcePack? pack = ResourcePack.instance;
        if (_skin_weapon is not null && _skin_weapon.IsAlive)
        {
            pack?.Return(_skin_weapon);
            _skin_weapon.ResetLocalPlacement();
        }
        if (_slash_sword is not null && _slash_sword.IsAlive)
        {
            pack?.Return(_slash_sword);
            _slash_sword.Transform.ResetLocalPlacement();
        }
        _skin_weapon = null;
        _slash_sword = null;
    }
}
