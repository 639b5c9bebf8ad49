// stage/fever/: the special skill's sweep.

using System.Collections;
using Cleave.Engine;
using Vetra;

/// <summary>
/// The special skill's sweep ("FeverSlash" + two-digit resource id): the whole stage freezes, a
/// sword sweeps across the view, every eligible object is cut at once, and the slow motion that
/// ran before resumes.
/// </summary>
public class FeverSlash : Behaviour
{
    public const string IN_TWEEN_GROUP = "in";
    public const string SLASH_TWEEN_GROUP = "slash";
    public const string SWORD_MODEL_NAME = "SwordModel";
    const float SLASH_END_WAIT = 0.2f; // seconds between the sweep's end and the cuts

    [SerializeField] protected Tween[] _in_tweens = Array.Empty<Tween>();
    [SerializeField] protected Tween[] _slash_tweens = Array.Empty<Tween>();
    [SerializeField] protected SwordAnimation? _sword_anime;

    /// <summary>A sweep is running.</summary>
    public bool IsPlaying { get; private set; }

    public SwordAnimation? swordAnime { get => _sword_anime; set => _sword_anime = value; }

    protected override void Awake()
    {
        if (_in_tweens.Length == 0) _in_tweens = TweenUtility.GetTweens(Transform, IN_TWEEN_GROUP);
        if (_slash_tweens.Length == 0) _slash_tweens = TweenUtility.GetTweens(Transform, SLASH_TWEEN_GROUP);
        _sword_anime ??= this.GetChildComponent<SwordAnimation>(SWORD_MODEL_NAME);
        if (_sword_anime is not null)
        {
            Cleaner.instance.SetUp(_sword_anime);
            _sword_anime.SetActive(false);
        }
    }

    /// <summary>
    /// Routine: freezes every slowable, draws the sword (without the boss banner), plays the sweep,
    /// hides itself, has <paramref name="player"/> cut everything eligible, then slows the stage
    /// again as it was before (or releases it, if something else ended the freeze meanwhile).
    /// </summary>
    public IEnumerator Play(Player player)
    {
        if (IsPlaying) yield break;
        IsPlaying = true;
        SceneObject.SetActive(true);

        eSlowMode prev = StageObjectBase.SlowMode;
        _SlowAll(eSlowMode.Fever);

        yield return player.DrawnSwordReaction(_sword_anime, false);

        TweenUtility.PlayForward(_in_tweens);
        yield return TweenUtility.PlayWhileEnd(_slash_tweens);
        yield return Wait.Seconds(SLASH_END_WAIT);

        TweenUtility.Reset(_slash_tweens);
        SceneObject.SetActive(false);

        player.AllSlash();

        if (StageObjectBase.SlowMode != eSlowMode.Fever) prev = eSlowMode.None;
        _SlowAll(prev);
        IsPlaying = false;
    }

    static void _SlowAll(eSlowMode mode)
    {
        List<ISlowable> slowables = SlowObjectsHolder.instance.SlowObjectList;
        for (int i = 0; i < slowables.Count; i++) slowables[i]?.Slow(mode);
    }
}
