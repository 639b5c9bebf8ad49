using System.Collections;
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Animation;
using Vetra;

/// <summary>
/// The overlay of flying coins ("Canvas_CoinEffect"): a flight sends a number of coins from a
/// screen point to the coin counter, one coin per frame. Flights may overlap; the overlay opens
/// for the first and closes after the last. Coins are pooled: finished coins fly again, and a coin
/// is cloned from the layout's first coin only when every existing one is busy.
/// </summary>
public sealed class Menu_CoinEffect : MenuBase
{
    /// <summary>Most pool slots one flight scans.</summary>
    public const int MAX_SCAN = 100;
    const int LIST_CAPACITY = 64;

    public float spread_radius_min = 80f;   // screen pixels
    public float spread_radius_max = 220f;  // screen pixels
    public float spread_time = 0.3f;        // seconds
    public Curve spread_curve = Curve.EaseInOut(0f, 0f, 1f, 1f);
    public float gather_from_vec_strength = 1f;
    public float gather_to_vec_sterngth = 1f;
    public float gahter_time = 0.6f;        // seconds
    public Curve gather_curve = Curve.EaseInOut(0f, 0f, 1f, 1f);
    [SerializeField] List<Item_CoinEffect> _effect_list = new(LIST_CAPACITY);
    int _open_count;

    /// <summary>The coin pool; its first entry is the layout's coin.</summary>
    public IReadOnlyList<Item_CoinEffect> effectList => _effect_list;

    /// <summary>Flights in progress.</summary>
    public int openCount => _open_count;

    /// <summary>
    /// Routine: flies <paramref name="coin_num"/> coins (at least one) from <paramref name="from"/>
    /// to <paramref name="to"/> (screen points) and ends when the last one has arrived. A negative
    /// <paramref name="duration"/> keeps the layout's gather time.
    /// </summary>
    public IEnumerator Open(Vector3 from, Vector3 to, int coin_num, float duration)
    {
        float gather_time = duration >= 0f ? duration : gahter_time;
        if (_open_count == 0)
        {
            // A flight that starts while the last one's overlay is still closing waits for it;
            // opening then would be ignored and the closing would hide the new coins.
            while (isOpen && !isOpenWithoutClosing) yield return null;
            yield return base.Open();
        }
        _open_count++;
        var param = new Item_CoinEffect.PlayParam
        {
            from = from,
            to = to,
            spread_radius_min = spread_radius_min,
            sprad_radius_max = spread_radius_max,
            spread_time = spread_time,
            spread_curve = spread_curve,
            gather_from_vec_strength = gather_from_vec_strength,
            gather_to_vec_sterngth = gather_to_vec_sterngth,
            gahter_time = gather_time,
            gather_curve = gather_curve,
        };

        Item_CoinEffect? last = null;
        int index = 0, started = 0;
        while (_effect_list.Count > 0)
        {
            while (index < MAX_SCAN && index < _effect_list.Count && _effect_list[index].isPlaying) index++;
            if (index >= MAX_SCAN) break;
            if (index >= _effect_list.Count) _effect_list.Add(_CloneCoin());
            last = _effect_list[index];
            Co.Run(last.Play(param));
            started++;
            if (started >= coin_num) break;
            index++;
            yield return null;
        }

        while (last is not null && last.isPlaying) yield return null;
        _open_count--;
        if (_open_count == 0) yield return base.Close();
    }

    Item_CoinEffect _CloneCoin()
    {
        Item_CoinEffect template = _effect_list[0];
        SceneObject clone = SceneObject.Instantiate(template.SceneObject, template.Transform.Parent, worldPositionStays: false);
        clone.SetActive(false);
        return clone.GetComponent<Item_CoinEffect>()!;
    }
}
