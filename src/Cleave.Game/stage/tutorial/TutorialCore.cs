using Cleave.Engine;
using Cleave.Engine.Animation;
using Cleave.Engine.UI;

/// <summary>
/// One hint picture of the tutorial overlay: the picture itself (placed over the object it
/// teaches), its hand and marks (<see cref="objs"/>, shown only while the hint animates) and the
/// clip player that moves them.
/// </summary>
public sealed class TutorialCore : Behaviour
{
    [SerializeField] RectTransform? _self_rect_trans;
    [SerializeField] Animation? _anim;
    [SerializeField] SceneObject?[] _objs = Array.Empty<SceneObject?>();

    /// <summary>The picture's rectangle, placed over the object it teaches.</summary>
    public RectTransform? SelfRectTrans => _self_rect_trans ??= GetComponent<RectTransform>();

    public Animation? anim { get => _anim; set => _anim = value; }
    public SceneObject?[] objs { get => _objs; set => _objs = value ?? Array.Empty<SceneObject?>(); }

    /// <summary>Whether the hand's animation plays.</summary>
    public bool IsAnimating => _anim is { IsAlive: true } a && a.IsPlayingAny;

    /// <summary>Shown, its animation stopped and its hand hidden.</summary>
    public void PopUp()
    {
        SceneObject.SetActive(true);
        if (_anim is { IsAlive: true }) _anim.Stop();
        foreach (SceneObject? obj in _objs) obj?.SetActive(false);
    }

    /// <summary>Its hand shown and its animation played.</summary>
    public void PlayAnim()
    {
        foreach (SceneObject? obj in _objs) obj?.SetActive(true);
        if (_anim is { IsAlive: true })
        {
            _anim.Rewind();
            _anim.Play();
        }
    }

    /// <summary>Hidden.</summary>
    public void TearDown() => SceneObject.SetActive(false);
}
