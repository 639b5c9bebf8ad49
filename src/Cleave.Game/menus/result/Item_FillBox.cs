using System.Collections;
using System.Globalization;
using Cleave.Engine;
using Cleave.Engine.UI;
using Vetra;

/// <summary>
/// The progress box of the result screen: a gauge that fills from 0 to 100 % over won stages and,
/// when full, opens to show the environment skin it offers. The progress itself is the record's
/// <c>fill_box_progress</c>; the result screen decides when and by how much the box fills.
/// </summary>
public sealed class Item_FillBox : Behaviour
{
    public const int PROGRESS_MAX = 100;
    public const string GROUP_REWARD_IN = "reward_in";

    [SerializeField] Image? _fill_box_image = null;
    [SerializeField] Text? _progress = null;
    [SerializeField] Sprite? _fill_box_open_sprite = null;
    [SerializeField] Sprite? _fill_box_close_sprite = null;
    [SerializeField] SceneObject? _complete_root = null;
    [SerializeField] Image? _reward_image = null;
    [SerializeField] SceneObject? _reward_root = null;
    [SerializeField] Image? _fill_box_root = null;
    int _now_progress;

    /// <summary>The percentage shown now.</summary>
    public int nowProgress => _now_progress;

    public string progressText => _progress?.Value ?? "";

    public float fillAmount => _fill_box_image?.FillAmount ?? 0f;

    public bool isRewardShown => _reward_root is { ActiveSelf: true };

    public bool isCompleteShown => _complete_root is { ActiveSelf: true };

    /// <summary>Shows the gauge at <paramref name="progress"/> with the closed box and the skin it offers.</summary>
    public void Setup(int progress, Sprite? reward_image)
    {
        _complete_root?.SetActive(false);
        if (_fill_box_root is not null)
        {
            _fill_box_root.SceneObject.SetActive(true);
            _fill_box_root.Enabled = true;
        }
        _reward_root?.SetActive(false);
        SetProgress(progress);
        if (_reward_image is not null) _reward_image.Sprite = reward_image;
        if (_fill_box_image is not null)
        {
            _fill_box_image.SceneObject.SetActive(true);
            if (_fill_box_close_sprite is not null) _fill_box_image.Sprite = _fill_box_close_sprite;
        }
        _progress.SetActive(true);
    }

    /// <summary>Shows the finished state: every skin of the box is owned.</summary>
    public void SetupComplete()
    {
        _fill_box_root.SetActive(false);
        _complete_root?.SetActive(true);
    }

    public void SetProgress(int progress)
    {
        _now_progress = progress;
        if (_progress is not null) _progress.Value = progress.ToString(CultureInfo.InvariantCulture) + "%";
        if (_fill_box_image is not null) _fill_box_image.FillAmount = progress / (float)PROGRESS_MAX;
    }

    /// <summary>
    /// Routine: fills the gauge by <paramref name="add_progress"/> (at most to 100) over
    /// <paramref name="duration"/> real seconds, quickly at first; at 100 it opens the box and
    /// reveals the offered skin.
    /// </summary>
    public IEnumerator PlayProd(int add_progress, float duration)
    {
        int target = Math.Min(_now_progress + add_progress, PROGRESS_MAX);
        float start = Time.UnscaledElapsed;
        while (Time.UnscaledElapsed - start < duration)
        {
            float t = (Time.UnscaledElapsed - start) / duration;
            SetProgress((int)MathF.Ceiling(_now_progress + (target - _now_progress) * t));
            yield return null;
        }
        SetProgress(target);
        if (target < PROGRESS_MAX) yield break;

        if (_fill_box_image is not null && _fill_box_open_sprite is not null) _fill_box_image.Sprite = _fill_box_open_sprite;
        _reward_root?.SetActive(true);
        _progress.SetActive(false);
        if (_reward_root is not null)
        {
            Tween[] tweens = _reward_root.GetComponentsInChildren<Tween>(includeInactive: true);
            yield return TweenUtility.PlayWhileEnd(Array.FindAll(tweens, t => t.groupName == GROUP_REWARD_IN), GROUP_REWARD_IN);
        }
        if (_fill_box_root is not null) _fill_box_root.Enabled = false;
        if (_fill_box_image is not null) _fill_box_image.SceneObject.SetActive(false);
    }
}
