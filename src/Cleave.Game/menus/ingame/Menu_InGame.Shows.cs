using System.Collections;
using System.Globalization;
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Rendering;
using Cleave.Engine.UI;
using Vetra;

// The shows of play: the bonus stage's hit counter, the top bar, the finishing game's multiplier
// and the boss-slash banner.
public sealed partial class Menu_InGame
{
    /// <summary>Shows the hit counter of a bonus stage with <paramref name="num"/> and plays its pop.</summary>
    public void SetHitNum(int num)
    {
        if (_hit_num is null) return;
        if (!_hit_num.SceneObject.ActiveInHierarchy) _HitNumParent()?.SetActive(true);
        _hit_num.Value = num.ToString(CultureInfo.InvariantCulture);
        Tween[] tweens = TweenUtility.GetTweens(_hit_num.Transform);
        TweenUtility.Reset(tweens);
        TweenUtility.PlayForward(tweens);
    }

    public void HiddenHitNum() => _HitNumParent()?.SetActive(false);

    SceneObject? _HitNumParent() => _hit_num?.Transform.Parent?.SceneObject ?? _hit_num?.SceneObject;

    /// <summary>Hides the progress bar and the level number.</summary>
    public void HiddenTopUI() => _top_ui_root.SetActive(false);

    /// <summary>
    /// Adds to the finishing game's coin multiplier, which is shown as "x" and one decimal at the
    /// screen point where the main camera sees <paramref name="pos"/>.
    /// </summary>
    public void AddBonusCoinRate(Vector3 pos, float rate) => _play.AddBonusCoinRate(pos, rate);

    void _ShowBonusCoinRate(Vector3 pos)
    {
        if (_finish_game_rate_text is null) return;
        if (!_finish_game_rate_text.SceneObject.ActiveSelf) _finish_game_rate_text.SceneObject.SetActive(true);
        Camera? main_camera = CameraHolder.IsAvailable() ? CameraHolder.instance.GetCamera(ObjectNames.MAIN_CAMERA) : null;
        if (main_camera is not null && _canvas is not null)
        {
            Vector2 screen = RectTransformUtility.WorldToScreenPoint(main_camera, pos);
            if (RectTransformUtility.ScreenPointToWorldPointInRectangle(_canvas.RectTransform, screen, _canvas.RenderCamera, out Vector3 world))
                _finish_game_rate_text.Transform.Position = world;
        }
        _finish_game_rate_text.Value = "x" + _play.bonusCoinRate.ToString("0.0", CultureInfo.InvariantCulture);
        Tween[] tweens = TweenUtility.GetTweens(_finish_game_rate_text.Transform);
        TweenUtility.Reset(tweens);
        TweenUtility.PlayForward(tweens);
    }

    /// <summary>Routine: the boss-slash banner in, a moment, out.</summary>
    public IEnumerator ProdBossSlash()
    {
        if (_boss_slash is null) yield break;
        _boss_slash.SetActive(true);
        Tween[] tweens = TweenUtility.GetTweens(_boss_slash.Transform);
        yield return TweenUtility.PlayWhileEnd(tweens, GROUP_SLASH_IN);
        yield return Wait.SecondsUnscaledTime(BOSS_SLASH_WAIT);
        yield return TweenUtility.PlayWhileEnd(tweens, GROUP_SLASH_OUT);
        _boss_slash.SetActive(false);
    }
}
