using Cleave.Engine;
using Cleave.Engine.Rendering;

/// <summary>The colour splashes an obstacle throws over the screen: a set of splashes, played a few at a time.</summary>
public sealed class Item_FilterUI : Behaviour
{
    [SerializeField] FilterSplash[] _filter_splashs = Array.Empty<FilterSplash>();

    public FilterSplash[] filterSplashs { get => _filter_splashs; set => _filter_splashs = value ?? Array.Empty<FilterSplash>(); }

    /// <summary>Every splash hidden and stopped.</summary>
    public void SetUp()
    {
        if (_filter_splashs.Length == 0) _filter_splashs = SceneObject.GetComponentsInChildren<FilterSplash>(includeInactive: true);
        foreach (FilterSplash splash in _filter_splashs)
            if (splash is { IsAlive: true }) splash.SetUp();
    }

    /// <summary>Plays <paramref name="num"/> idle splashes in <paramref name="color"/>, chosen at random without repetition (all idle ones when fewer are idle).</summary>
    public void PlayFilter(int num, Color color)
    {
        var idle = new List<FilterSplash>();
        foreach (FilterSplash splash in _filter_splashs)
            if (splash is { IsAlive: true } && !splash.IsActive) idle.Add(splash);
        if (idle.Count == 0 || num <= 0) return;
        int count = Math.Min(num, idle.Count);
        for (int i = 0; i < count; i++)
        {
            int pick = GameRandom.Range(i, idle.Count);
            (idle[i], idle[pick]) = (idle[pick], idle[i]);
            idle[i].Play(color);
        }
    }
}
