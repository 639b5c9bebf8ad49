using System.Collections;
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Animation;
using Cleave.Engine.Rendering;
using Cleave.Engine.UI;
using Vetra;

/// <summary>
/// One flying coin of <see cref="Menu_CoinEffect"/>: it bursts out to a random point around its
/// start, then curves into the coin counter, where it tells the counter to begin counting.
/// Points are screen points; the coin moves in its parent's rectangle.
/// </summary>
public sealed class Item_CoinEffect : Behaviour
{

    /// <summary>Everything one flight of a coin needs.</summary>
    public sealed class PlayParam
    {
        public Vector3 from;
        public Vector3 to;
        public float spread_radius_min;
        public float sprad_radius_max;
        public float spread_time;
        public Curve? spread_curve;
        public float gather_from_vec_strength;
        public float gather_to_vec_sterngth;
        public float gahter_time;
        public Curve? gather_curve;
    }

    /// <summary>One leg of a flight: a cubic from <see cref="from"/> to <see cref="to"/> with end vectors.</summary>
    public sealed class MoveParam
    {
        public Vector3 from;
        public Vector3 to;
        public Vector3 from_vec;
        public Vector3 to_vec;
        public float move_time;
        public Curve? curve;
    }

    [SerializeField] RectTransform? _rect_transform = null;
    [SerializeField] RectTransform? _parent_rect_transform = null;
    [NonSerialized] bool _is_playing;

    public bool isPlaying => _is_playing;

    /// <summary>Routine: the whole flight of the coin.</summary>
    public IEnumerator Play(PlayParam param)
    {
        float angle = GameRandom.Range(0f, MathF.PI * 2f);
        float radius = GameRandom.Range(param.spread_radius_min, param.sprad_radius_max);
        Vector3 direction = new Vector3(MathF.Sin(angle), MathF.Cos(angle), 0f) * radius;
        Vector3 spread_point = param.from + direction;

        SceneObject.SetActive(true);
        _is_playing = true;
        yield return _Move(new MoveParam
        {
            from = param.from, to = spread_point, move_time = param.spread_time, curve = param.spread_curve,
        });
        yield return _Move(new MoveParam
        {
            from = spread_point,
            to = param.to,
            from_vec = direction * param.gather_from_vec_strength,
            to_vec = (spread_point - param.to) * param.gather_to_vec_sterngth,
            move_time = param.gahter_time,
            curve = param.gather_curve,
        });

        Vibration.VibrateLight();
        SceneObject.SetActive(false);
        _is_playing = false;
        ResourcePack.instance?.Rent<Menu_Coin>(ObjectNames.COIN_MENU)?.SetImmediatelyCountUp(true);
    }

    /// <summary>Routine: moves the coin along one leg on real time; ends early when the coin is hidden from outside.</summary>
    public IEnumerator _Move(MoveParam param)
    {
        _SetScreenPoint(param.from);
        float time = 0f;
        while (time < param.move_time)
        {
            if (!SceneObject.ActiveInHierarchy)
            {
                SceneObject.SetActive(false);
                yield break;
            }
            time += Time.UnscaledDeltaTime;
            float t = param.curve?.Evaluate(time / param.move_time) ?? MathF.Min(1f, time / param.move_time);
            float t2 = t * t, t3 = t2 * t;
            Vector3 position = (t3 - t2) * param.from_vec + (2f * t3 - 3f * t2 + 1f) * param.from
                + (3f * t2 - 2f * t3) * param.to + (t3 - t2) * param.to_vec;
            _SetScreenPoint(position);
            yield return null;
        }
    }

    void _SetScreenPoint(Vector3 screen_point)
    {
        RectTransform? rect = _rect_transform ?? GetComponent<RectTransform>();
        RectTransform? parent = _parent_rect_transform ?? rect?.ParentRect;
        if (rect is null || parent is null) return;
        Camera? camera = CameraHolder.instance.GetCamera(ObjectNames.SYSTEM_CAMERA);
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, new Vector2(screen_point.X, screen_point.Y), camera, out Vector2 local)) return;
        Vector3 lp = rect.Transform.LocalPosition;
        rect.Transform.LocalPosition = new Vector3(local.X, local.Y, lp.Z);
    }
}
