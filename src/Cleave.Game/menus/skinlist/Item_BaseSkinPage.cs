using System.Collections;
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.UI;
using Vetra;

/// <summary>
/// One page of a skin-list tab: up to six skin buttons in a grid of three columns, cloned from
/// the page's hidden item template. It selects and deselects its skins and runs the roulette of a
/// random unlock over its locked skins.
/// </summary>
public sealed class Item_BaseSkinPage : Behaviour
{
    public const int COLUMNS = 3;

    [SerializeField] Item_SkinItem? _item_origin = null;
    [SerializeField] RectTransform? _rect = null;
    [SerializeField] int _max_item_num = 6;
    /// <summary>Canvas units between the middles of two neighbouring buttons, across and down.</summary>
    [SerializeField] Vector2 _item_pitch = new(320f, 330f);
    readonly List<Item_SkinItem> _item_list = new();

    public RectTransform? rect => _rect ??= GetComponent<RectTransform>();

    /// <summary>The page's index in its tab.</summary>
    public int rewardIndex { get; private set; }

    /// <summary>The tab's skin kind.</summary>
    public int skinIndex { get; private set; }

    /// <summary>The item won by the last random unlock.</summary>
    public Item_SkinItem? selectedItem { get; private set; }

    public IReadOnlyList<Item_SkinItem> items => _item_list;

    public int maxItemNum => _max_item_num;

    public void SetUp(int page_index, int tab_index)
    {
        rewardIndex = page_index;
        skinIndex = tab_index;
        foreach (Item_SkinItem item in _item_list) item.SetUp();
    }

    /// <summary>Adds the button of a skin row: a shown clone of the item template in the next cell of the grid.</summary>
    public void AddItem(MasterData_Skin.Skin row, Item_SkinItem.OnClickSkinItem? callback)
    {
        if (_item_origin is null) return;
        Item_SkinItem item = SceneObject.Instantiate(_item_origin, _item_origin.Transform.Parent);
        item.SceneObject.SetActive(true);
        int index = _item_list.Count;
        if (item.GetComponent<RectTransform>() is { } cell)
        {
            int column = index % COLUMNS, line = index / COLUMNS;
            int lines = (_max_item_num + COLUMNS - 1) / COLUMNS;
            cell.AnchoredPosition = new Vector2((column - (COLUMNS - 1) * 0.5f) * _item_pitch.X, ((lines - 1) * 0.5f - line) * _item_pitch.Y);
        }
        item.Initialize(rewardIndex, row.type, row.id, row.release_count, callback);
        _item_list.Add(item);
    }

    /// <summary>
    /// With reset on: deselects every selected skin but <paramref name="skin_id"/> and answers
    /// false. With reset off: selects (and equips) that skin and answers whether it is owned.
    /// </summary>
    public bool SelectSkin(int skin_id, bool is_reset)
    {
        if (is_reset)
        {
            foreach (Item_SkinItem item in _item_list)
                if (item.Is_select && item.skinID != skin_id) item.SelectSkin(true);
            return false;
        }
        foreach (Item_SkinItem item in _item_list)
            if (item.skinID == skin_id) return item.SelectSkin(false);
        return false;
    }

    /// <summary>Whether a skin of the page is selected.</summary>
    public bool IsSelectedIDPage()
    {
        foreach (Item_SkinItem item in _item_list)
            if (item.Is_select) return true;
        return false;
    }

    /// <summary>Whether the page holds a locked skin.</summary>
    public bool IsRandomUnLock()
    {
        foreach (Item_SkinItem item in _item_list)
            if (!item.isOpen) return true;
        return false;
    }

    /// <summary>The page's locked skins in order.</summary>
    public List<Item_SkinItem> LockedItems() => _item_list.FindAll(item => !item.isOpen);

    /// <summary>
    /// Routine: the random unlock of the page. Its selections are cleared; with no locked skin it
    /// ends. Otherwise the roulette hops over the locked skins, then the winner is unlocked,
    /// equipped, selected and kept as <see cref="selectedItem"/>: the only locked skin, or a random
    /// one other than the first of them (the first is won only when it is the last one left).
    /// </summary>
    public IEnumerator RandomUnLock(float production_time, float wait_time)
    {
        selectedItem = null;
        SelectSkin(0, true);
        List<Item_SkinItem> locked = LockedItems();
        if (locked.Count == 0) yield break;
        yield return RandomUnLockProduction(locked, production_time, wait_time);
        Item_SkinItem winner = PickWinner(locked);
        winner.RandomUnLock();
        winner.SelectSkin(false);
        selectedItem = winner;
    }

    /// <summary>The roulette's winner among the locked skins of a page (see <see cref="RandomUnLock"/>).</summary>
    public static T PickWinner<T>(IReadOnlyList<T> locked) =>
        locked.Count == 1 ? locked[0] : locked[GameRandom.Range(1, locked.Count)];

    /// <summary>
    /// Routine: the roulette. The first locked skin is highlighted; with a single one the highlight
    /// goes and the roulette ends. Otherwise every <paramref name="wait_time"/> seconds the
    /// highlight hops to a random other locked skin, until <paramref name="production_time"/>
    /// seconds of hops have passed; the highlight goes at the end.
    /// </summary>
    public static IEnumerator RandomUnLockProduction(IReadOnlyList<Item_SkinItem> locked, float production_time, float wait_time)
    {
        int current = 0;
        locked[current].RandomProductionSelect(true);
        if (locked.Count == 1)
        {
            locked[current].RandomProductionSelect(false);
            yield break;
        }
        float elapsed = 0f, hop_timer = 0f;
        while (elapsed < production_time)
        {
            yield return null;
            hop_timer += Time.UnscaledDeltaTime;
            if (hop_timer <= wait_time) continue;
            locked[current].RandomProductionSelect(false);
            int next = GameRandom.Range(0, locked.Count - 1);
            current = next >= current ? next + 1 : next;
            locked[current].RandomProductionSelect(true);
            elapsed += wait_time;
            hop_timer = 0f;
        }
        locked[current].RandomProductionSelect(false);
    }
}
