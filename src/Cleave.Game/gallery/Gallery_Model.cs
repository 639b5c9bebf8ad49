using System.Collections;
using System.Numerics;
using Cleave.Engine;
using Vetra;

/// <summary>
/// The gallery's carousel ("GalleryStage", placed far from the stage and seen by its own camera):
/// three chests on a turning ring, every skin of the skin table in the table's order. The slots
/// are named by the ring's turns: a turn to the next page (tween group "next") brings the chest of
/// the previous slot to the front, a turn back ("prev") the chest of the next slot; so the previous
/// slot holds the skin after the one in front and the next slot the one before it. After a turn
/// the chests change slots and the one now at the back is filled with the skin two away.
/// </summary>
public sealed class Gallery_Model : Behaviour
{
    public const string GROUP_NEXT = "next";
    public const string GROUP_PREV = "prev";

    [SerializeField] Transform? _prevChestRoot = null;
    [SerializeField] Transform? _currentChestRoot = null;
    [SerializeField] Transform? _nextChestRoot = null;
    [SerializeField] GalleryChest? _prevChest = null;
    [SerializeField] GalleryChest? _currentChest = null;
    [SerializeField] GalleryChest? _nextChest = null;
    [SerializeField] Tween[] _tweens = Array.Empty<Tween>();

    readonly GalleryShowcase _showcase = new();
    int[] _skin_ids = Array.Empty<int>();
    int _index;

    /// <summary>Raised with the chest's skin id when the chest in front is tapped.</summary>
    public event Func<int, IEnumerator>? clickChest;

    public GalleryChest? prevChest => _prevChest;
    public GalleryChest? currentChest => _currentChest;
    public GalleryChest? nextChest => _nextChest;
    public Transform? prevChestRoot => _prevChestRoot;
    public Transform? currentChestRoot => _currentChestRoot;
    public Transform? nextChestRoot => _nextChestRoot;

    /// <summary>The skin ids the carousel pages through, in the table's order.</summary>
    public IReadOnlyList<int> skinIds => _skin_ids;

    /// <summary>The position in <see cref="skinIds"/> of the chest in front.</summary>
    public int index => _index;

    /// <summary>The skin of the chest in front, or −1 with an empty table.</summary>
    public int currentSkinId => _SkinAt(_index);

    public bool isFirst => _index <= 0;
    public bool isLast => _index >= _skin_ids.Length - 1;

    /// <summary>Reads the skin table and fills the three chests around its first skin.</summary>
    public void Setup()
    {
        if (_tweens.Length == 0) _tweens = TweenUtility.GetTweens(Transform);
        TweenUtility.Pause(_tweens);
        MasterData_Skin? table = MasterDataManager.IsAvailable() ? MasterDataManager.instance.Get<MasterData_Skin>() : null;
        _skin_ids = table?.skin.Select(s => s.id).ToArray() ?? Array.Empty<int>();
        _index = 0;
        foreach (GalleryChest? chest in new[] { _prevChest, _currentChest, _nextChest }) chest?.Initialize();
        UpdateModel();
    }

    /// <summary>Fills every chest anew from the record (owned or locked) around the chest in front.</summary>
    public void UpdateModel()
    {
        _currentChest?.Create(_SkinAt(_index), _showcase);
        _prevChest?.Create(_SkinAt(_index + 1), _showcase);
        _nextChest?.Create(_SkinAt(_index - 1), _showcase);
    }

    /// <summary>Fills the chest in front anew (after its skin was unlocked), keeping it open when it was.</summary>
    public void UpdateModel(int skin_id)
    {
        if (_currentChest is null || _currentChest.skinId != skin_id) return;
        bool focused = _currentChest.isFocused;
        _currentChest.Create(skin_id, _showcase);
        _currentChest.SetFocus(focused);
    }

    int _SkinAt(int i) => i >= 0 && i < _skin_ids.Length ? _skin_ids[i] : -1;

    /// <summary>Opens the chest in front.</summary>
    public void FocusChest(int skin_id)
    {
        if (_currentChest is not null && _currentChest.skinId == skin_id) _currentChest.SetFocus(true);
    }

    /// <summary>Closes every chest.</summary>
    public void LeaveChest()
    {
        foreach (GalleryChest? chest in new[] { _prevChest, _currentChest, _nextChest }) chest?.SetFocus(false);
    }

    /// <summary>Starts the routine of <see cref="clickChest"/> for the skin, when someone listens.</summary>
    public void OnClickChest(int skin_id)
    {
        if (clickChest is not null) Co.Run(clickChest(skin_id));
    }

    public void ClearFocusChestAction() => clickChest = null;

    /// <summary>Routine: the turn to the next skin; nothing at the last one.</summary>
    public IEnumerator NextPage()
    {
        if (isLast) yield break;
        yield return TweenUtility.PlayWhileEnd(_tweens, GROUP_NEXT);
        TweenUtility.Reset(_tweens, GROUP_NEXT);
        TweenUtility.Pause(_tweens, GROUP_NEXT);
        (_prevChest, _currentChest, _nextChest) = (_nextChest, _prevChest, _currentChest);
        _AttachAll();
        _index++;
        _prevChest?.Create(_SkinAt(_index + 1), _showcase);
    }

    /// <summary>Routine: the turn back to the previous skin; nothing at the first one.</summary>
    public IEnumerator PrevPage()
    {
        if (isFirst) yield break;
        yield return TweenUtility.PlayWhileEnd(_tweens, GROUP_PREV);
        TweenUtility.Reset(_tweens, GROUP_PREV);
        TweenUtility.Pause(_tweens, GROUP_PREV);
        (_prevChest, _currentChest, _nextChest) = (_currentChest, _nextChest, _prevChest);
        _AttachAll();
        _index--;
        _nextChest?.Create(_SkinAt(_index - 1), _showcase);
    }

    // Each chest goes to its new slot, keeping its world pose, then sits at the slot's middle.
    void _AttachAll()
    {
        _Attach(_prevChest, _prevChestRoot);
        _Attach(_currentChest, _currentChestRoot);
        _Attach(_nextChest, _nextChestRoot);
    }

    static void _Attach(GalleryChest? chest, Transform? root)
    {
        if (chest is null || root is null) return;
        chest.SetParent(root);
        chest.SetLocalPosition(Vector3.Zero);
    }
}
