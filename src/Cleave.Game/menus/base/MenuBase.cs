// menus/: every screen, one folder each; base/ holds the menu framework every screen derives from.

using System.Collections;
using Cleave.Engine;
using Cleave.Engine.Rendering;
using Cleave.Engine.UI;

namespace Vetra;

/// <summary>
/// Base of every screen. A menu is an interface layer that is initialised once, then opened and
/// closed any number of times: it is visible from the start of its open animation (the tween group
/// "in", with "any" started alongside) to the end of its close animation ("out"). A close interrupts
/// a running open; an open while the menu is still active (also during its close) does nothing.
/// Input blocking is independent of opening: a full-screen <see cref="BlockingGraphic"/> swallows
/// touches while a sequence the user must not interrupt runs.
/// </summary>
public abstract class MenuBase : Behaviour
{
    public const string MASK_OBJECT_NAME = "Mask";
    public const string GROUP_IN = "in";
    public const string GROUP_OUT = "out";
    public const string GROUP_ANY = "any";
    const float NEAR_CLIP_MARGIN = 0.1f; // world units in front of the near plane

    [SerializeField] protected string _camera_name = ObjectNames.UI_CAMERA;
    [SerializeField] protected bool _allocate_to_camera_nearclip = true;
    [SerializeField] protected BlockingGraphic? _input_mask;
    protected Canvas? _canvas;
    protected Tween[] _tweens = Array.Empty<Tween>();
    protected IEnumerator? _opening;
    protected IEnumerator? _closing;

    /// <summary>Whether the menu's object is active (from the start of opening to the end of closing).</summary>
    public bool isOpen => IsAlive && SceneObject.ActiveSelf;

    /// <summary>Open, and no close animation running.</summary>
    public bool isOpenWithoutClosing => isOpen && !Co.IsRun(_closing);

    public Canvas? canvas => _canvas;
    public IReadOnlyList<Tween> tweens => _tweens;
    public string cameraName { get => _camera_name; set => _camera_name = value ?? ""; }

    /// <summary>Fills the authored defaults left empty: the camera name and the blocker on the child "Mask".</summary>
    protected virtual void SetAuthoringDefaults()
    {
        if (_input_mask is null || !_input_mask.IsAlive)
            _input_mask = Transform.Find(MASK_OBJECT_NAME)?.SceneObject.GetComponent<BlockingGraphic>();
    }

    /// <summary>
    /// Routine, run once before the first open: binds the layer to its named camera (placed just in
    /// front of the camera's near plane), collects every tween under the menu and pauses them.
    /// Finishes in its first step.
    /// </summary>
    public virtual IEnumerator Initialize()
    {
        SetAuthoringDefaults();
        _canvas = GetComponent<Canvas>() ?? SceneObject.GetComponentInChildren<Canvas>(includeInactive: true);
        if (!string.IsNullOrEmpty(_camera_name) && _canvas is not null
            && CameraHolder.instance.GetCamera(_camera_name) is { } camera)
        {
            _canvas.RenderMode = RenderMode.ScreenSpaceCamera;
            _canvas.WorldCamera = camera;
            if (_allocate_to_camera_nearclip) _canvas.PlaneDistance = camera.NearClipPlane + NEAR_CLIP_MARGIN;
        }
        _tweens = SceneObject.GetComponentsInChildren<Tween>(includeInactive: true);
        TweenUtility.Pause(_tweens);
        yield break;
    }

    /// <summary>Routine: shows the menu and plays its "in" tweens to their end.</summary>
    public virtual IEnumerator Open()
    {
        if (isOpen || Co.IsRun(_opening)) yield break;
        Co.End(ref _closing);
        _Open();
        if (_tweens.Length > 0)
        {
            _opening = TweenUtility.PlayWhileEnd(_tweens, GROUP_IN);
            TweenUtility.PlayForward(_tweens, GROUP_ANY);
            yield return _opening;
        }
        else
        {
            _opening = null;
            yield return null;
        }
    }

    /// <summary>Routine: plays the "out" tweens to their end, then hides the menu.</summary>
    public virtual IEnumerator Close()
    {
        if (!isOpen || Co.IsRun(_closing)) yield break;
        // An interrupted opening stops where it is, so that "in" does not fight "out".
        if (Co.End(ref _opening)) TweenUtility.Pause(_tweens, GROUP_IN);
        _closing = _tweens.Length > 0 ? TweenUtility.PlayWhileEnd(_tweens, GROUP_OUT) : _OneTick();
        yield return _closing;
        _Close();
    }

    static IEnumerator _OneTick()
    {
        yield return null;
    }

    // _Open and _Close only switch the object; Open and Close are the routines with the animations.
    /// <summary>Activates the menu's object (when it is not already).</summary>
    protected void _Open()
    {
        if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
    }

    /// <summary>Deactivates the menu's object (when it is not already).</summary>
    protected void _Close()
    {
        if (IsAlive && SceneObject.ActiveSelf) SceneObject.SetActive(false);
    }

    /// <summary>Routine that waits while the menu is open.</summary>
    public IEnumerator WaitClose()
    {
        while (isOpen) yield return null;
    }

    /// <summary>Switches the full-screen touch blocker on or off.</summary>
    public void SetBlockInput(bool is_block)
    {
        if (_input_mask is null) SetAuthoringDefaults();
        if (_input_mask is { IsAlive: true } mask) mask.RaycastTarget = is_block;
    }

    public bool IsBlockInput() => _input_mask is { IsAlive: true } mask && mask.RaycastTarget;

    /// <summary>
    /// Routine: runs <paramref name="routine"/> with the menu's input blocked, then unblocks it. The
    /// shape of every button handler's routine, so that a second tap cannot start it again.
    /// </summary>
    protected IEnumerator _BlockInputWhile(IEnumerator routine)
    {
        SetBlockInput(true);
        yield return routine;
        SetBlockInput(false);
    }
}
