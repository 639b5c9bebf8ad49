// menus/stats/: the stat upgrade panel of the title.

using System.Collections;
using Cleave.Engine;

/// <summary>
/// The stat-upgrade panel of the title: five <see cref="Item_StatsButton"/>s, one per stat. A
/// purchase refreshes the bought button after its animation and every other one right after,
/// since the coins they are priced against changed.
/// </summary>
public sealed class Item_Stats : Behaviour
{
    [SerializeField] List<Item_StatsButton?> _stats_buttons = new();

    public IReadOnlyList<Item_StatsButton?> statsButtons => _stats_buttons;

    public void Initialize()
    {
        foreach (Item_StatsButton? button in _stats_buttons) button?.Initialize();
    }

    /// <summary>Shows every button as the save and the tables stand.</summary>
    public void Setup() => UpdateItem();

    public void UpdateItem()
    {
        foreach (Item_StatsButton? button in _stats_buttons)
        {
            if (button is null) continue;
            button.UpdateInfo(false);
            button.DispUpdate();
        }
    }

    /// <summary>Routine: buys one level of <paramref name="type"/> on its button, then refreshes the others.</summary>
    public IEnumerator OnClickStats(eStats type)
    {
        Item_StatsButton? bought = null;
        foreach (Item_StatsButton? button in _stats_buttons)
            if (button is not null && button.statsType == type) { bought = button; break; }
        if (bought is null) yield break;
        yield return bought.LevelUp();
        foreach (Item_StatsButton? button in _stats_buttons)
        {
            if (button is null || button == bought) continue;
            button.UpdateInfo(false);
            button.DispUpdate();
        }
    }
}
