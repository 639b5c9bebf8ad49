using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Rendering;
using Vetra;

/// <summary>
/// One chest of the gallery's carousel: a closed chest with a gem in the colour of its skin's
/// kind (a padlock while the skin is locked). Focused, its lid opens and the skin's model rises
/// out of it and turns slowly; a locked skin's model shows as a silhouette.
/// </summary>
public sealed class GalleryChest : Behaviour
{
    public const string LID_NAME = "Lid";
    public const string MODEL_ROOT_NAME = "ModelRoot";
    public const string GEM_NAME = "Gem";
    public const string PADLOCK_NAME = "Padlock";
    public const string HALO_NAME = "Halo";
    const float OPEN_SPEED = 3f;            // share of the opening per second of real time
    const float LID_OPEN_ANGLE = 150f;      // degrees about the hinge, front edge up and over to the back
    const float TURN_SPEED = 40f;           // degrees per second of the focused model's turn
    const float MODEL_REST_Y = 0.35f;       // metres: the model inside the closed chest
    const float MODEL_SHOWN_Y = 0.8f;       // metres: the model above the open chest
    const float MODEL_REST_SCALE = 0.05f;

    Transform? _lid;
    Transform? _model_root;
    SceneObject? _gem;
    SceneObject? _padlock;
    SceneObject? _halo;
    SceneObject? _model;
    float _open;
    bool _is_focused;

    /// <summary>The skin the chest holds; −1 for an empty chest (past the ends of the table).</summary>
    public int skinId { get; private set; } = -1;

    public bool isFocused => _is_focused;

    /// <summary>How far the chest is open (0 closed … 1 open).</summary>
    public float openAmount => _open;

    /// <summary>The model shown for the skin, or null.</summary>
    public SceneObject? model => _model;

    /// <summary>Whether the model is drawn as a silhouette (the skin is locked).</summary>
    public bool isSilhouette { get; private set; }

    /// <summary>Finds the chest's parts.</summary>
    public void Initialize()
    {
        _lid ??= Transform.Find(LID_NAME);
        _model_root ??= Transform.Find(MODEL_ROOT_NAME);
        _gem ??= Transform.Find(GEM_NAME)?.SceneObject;
        _padlock ??= Transform.Find(PADLOCK_NAME)?.SceneObject;
        _halo ??= Transform.Find(HALO_NAME)?.SceneObject;
    }

    /// <summary>
    /// Fills the chest with a skin's model (a silhouette while it is locked), closed; an id of −1
    /// (or one the table lacks) leaves the chest empty and hidden.
    /// </summary>
    public void Create(int skin_id, GalleryShowcase showcase)
    {
        Initialize();
        Delete();
        MasterData_Skin.Skin? row = skin_id > 0 ? SkinCatalog.Row(skin_id) : null;
        skinId = row is null ? -1 : skin_id;
        SceneObject.SetActive(row is not null);
        if (row is null || _model_root is null) return;
        bool owned = SaveDataHolder.instance.system_data.FindSkin(skin_id).isOpen;
        isSilhouette = !owned;
        _model = showcase.Build(row, _model_root, isSilhouette);
        _padlock?.SetActive(!owned);
        if (_gem is not null && _gem.GetComponent<MeshRenderer>() is { } gem) gem.Material!.Color = GalleryShowcase.KindColour((eSkinType)row.type);
        _gem?.SetActive(owned);
        _is_focused = false;
        _open = 0f;
        _Apply();
    }

    /// <summary>Removes the skin's model.</summary>
    public void Delete()
    {
        if (_model is { IsAlive: true }) SceneObject.Destroy(_model);
        _model = null;
        skinId = -1;
    }

    /// <summary>Opens (focused) or closes the chest, over the next frames.</summary>
    public void SetFocus(bool is_focused) => _is_focused = is_focused;

    /// <summary>Attaches the chest to a slot, keeping where it is in the world for the moment.</summary>
    public void SetParent(Transform parent) => Transform.SetParent(parent, worldPositionStays: true);

    public void SetLocalPosition(Vector3 position)
    {
        Transform.LocalPosition = position;
        Transform.LocalRotation = Quaternion.Identity;
    }

    protected override void Update()
    {
        float target = _is_focused ? 1f : 0f;
        float dt = Time.UnscaledDeltaTime;
        if (_open != target) _open = _open < target ? MathF.Min(target, _open + dt * OPEN_SPEED) : MathF.Max(target, _open - dt * OPEN_SPEED);
        _Apply();
        if (_is_focused && _model_root is not null)
            _model_root.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, TURN_SPEED * MathF.PI / 180f * dt);
    }

    // Lid and model follow the opening, eased at both ends.
    void _Apply()
    {
        float e = _open * _open * (3f - 2f * _open);
        if (_lid is not null) _lid.LocalEulerAngles = new Vector3(LID_OPEN_ANGLE * e, 0f, 0f);
        if (_model_root is null) return;
        _model_root.LocalPosition = new Vector3(0f, MODEL_REST_Y + (MODEL_SHOWN_Y - MODEL_REST_Y) * e, 0f);
        float s = MODEL_REST_SCALE + (1f - MODEL_REST_SCALE) * e;
        _model_root.LocalScale = new Vector3(s);
        _model?.SetActive(_open > 0f);
        _halo?.SetActive(_open > 0f);
        if (_halo is not null) _halo.Transform.LocalScale = new Vector3(e);
        if (_open <= 0f) _model_root.LocalRotation = Quaternion.Identity;
    }
}
