using System.Globalization;
using Cleave.Engine.Rendering;
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.UI;
using Vetra;

/// <summary>
/// One stage of the title's stage strip (pooled as "Content_ResultListItem"): the icon of its
/// stage type — a numbered disc, the boss badge or the bonus badge — and the connector line to the
/// next stage. Stages still ahead of the player are greyed out.
/// </summary>
public sealed class Content_ResultListItem : Behaviour
{
    public const string POOL_NAME = "Content_ResultListItem";
    public const string GROUP_ACTIVE = "active";
    public const string ROOT_NAME = "Root";
    const float GREY_SCALE = 0.3f;

    [SerializeField] SceneObject?[] _icons = new SceneObject?[(int)eStageType.Max];
    [SerializeField] RectTransform? _line = null;
    [SerializeField] RectTransform? _self_transform = null;
    Tween[] _tweens = Array.Empty<Tween>();

    /// <summary>The item stands for a stage still ahead of the player.</summary>
    public bool isGlayOut { get; private set; }

    public IReadOnlyList<SceneObject?> icons => _icons;
    public RectTransform? line => _line;
    public RectTransform selfTransform => _self_transform ??= GetComponent<RectTransform>()!;

    /// <summary>The id of the stage shown, or 0 before the first set-up.</summary>
    public int stageId { get; private set; }

    /// <summary>The stage type shown.</summary>
    public eStageType stageType { get; private set; }

    protected override void Awake() => _GatherTweens();

    void _GatherTweens()
    {
        _tweens = TweenUtility.GetTweens(Transform.Find(ROOT_NAME) ?? Transform);
    }

    /// <summary>Shows <paramref name="row"/>: only its type's icon, lit or greyed, and the line hidden.</summary>
    public void Setup(MasterData_StageTable.StageTable row, bool is_gray_out)
    {
        Transform.LocalScale = Vector3.One;
        if (_tweens.Length == 0) _GatherTweens();
        // A pooled item may come back mid-pulse: start from the tweens' first pose.
        TweenUtility.Reset(_tweens);
        TweenUtility.Pause(_tweens);
        stageId = row.id;
        stageType = (eStageType)row.stage_type;
        for (int i = 0; i < _icons.Length; i++) _icons[i]?.SetActive(i == row.stage_type);
        SceneObject? icon = _icons.At(row.stage_type);
        switch (stageType)
        {
            case eStageType.Bonus:
                _ShowActive(icon, is_gray_out);
                break;
            case eStageType.Boss:
                SetColor(icon, is_gray_out);
                break;
            default:
                SceneObject? shown = _ShowActive(icon, is_gray_out);
                if (shown?.Transform.GetChildComponent<Text>("Icon/Text") is { } text)
                    text.Value = row.id.ToString(CultureInfo.InvariantCulture);
                break;
        }
        isGlayOut = is_gray_out;
        _line?.SetActive(false);
        if (icon?.GetComponent<RectTransform>() is { } icon_rect && _line is not null)
        {
            Vector2 size = icon_rect.Rect.Size;
            _ = _line.AnchoredPosition; // places a line never shown yet at its anchors
            selfTransform.SizeDelta = new Vector2(size.X + _line.Transform.LocalPosition.X, size.Y);
        }
    }

    /// <summary>Shows the icon's child "Active" when lit, "Deactive" when grey; answers the one shown.</summary>
    static SceneObject? _ShowActive(SceneObject? icon, bool is_gray_out)
    {
        if (icon is null) return null;
        SceneObject? active = icon.Transform.Find("Active")?.SceneObject;
        SceneObject? deactive = icon.Transform.Find("Deactive")?.SceneObject;
        active?.SetActive(!is_gray_out);
        deactive?.SetActive(is_gray_out);
        return is_gray_out ? deactive : active;
    }

    /// <summary>Marks the stage to play next.</summary>
    public void PlayActiveTween() => TweenUtility.PlayForward(_tweens, GROUP_ACTIVE);

    /// <summary>Shows the connector to the next stage, greyed when that stage is not reached yet. The width has no effect.</summary>
    public void ShowLine(float line_width, bool is_gray_out)
    {
        if (_line is null) return;
        _line.SetActive(true);
        SetColor(_line.SceneObject, is_gray_out);
    }

    /// <summary>Greys every graphic under <paramref name="root"/> (its colour × 0.3, opaque), or makes them opaque white.</summary>
    public void SetColor(SceneObject? root, bool is_gray_out)
    {
        if (root is null) return;
        foreach (Graphic graphic in root.GetComponentsInChildren<Graphic>(includeInactive: true))
        {
            Color c = graphic.Color;
            graphic.Color = is_gray_out ? new Color(c.R * GREY_SCALE, c.G * GREY_SCALE, c.B * GREY_SCALE, 1f) : Color.White;
        }
    }

    /// <summary>Restores the white of the line and of the boss and bonus icons before the item goes back to the pool.</summary>
    public void TearDown()
    {
        SetColor(_line?.SceneObject, false);
        SetColor(_icons.At((int)eStageType.Boss), false);
        SetColor(_icons.At((int)eStageType.Bonus), false);
    }
}
