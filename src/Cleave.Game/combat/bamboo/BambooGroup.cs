using Cleave.Engine;

/// <summary>
/// A pooled arrangement of stalks for one stop of the finishing game (its children are the
/// stalks, left to right). Set up, it shows a number of them drawn anew each time, so that a stop
/// does not always look the same.
/// </summary>
public sealed class BambooGroup : Behaviour
{
    [SerializeField] int _min_bamboo_num = 3;

    public int minBambooNum { get => _min_bamboo_num; set => _min_bamboo_num = value; }

    /// <summary>The stalks of the arrangement, in order, whether shown or not.</summary>
    public List<Bamboo> Stalks()
    {
        var stalks = new List<Bamboo>();
        foreach (Transform child in Transform.Children)
            if (child.SceneObject.GetComponent<Bamboo>() is { } bamboo) stalks.Add(bamboo);
        return stalks;
    }

    /// <summary>
    /// Thins the arrangement: a number a is drawn from the fewest it shows to all of its n
    /// stalks; every stalk is shown, then with a = n − 1 the first is hidden, with a above the
    /// fewest all stay, and otherwise (a at the fewest) the first and the last are hidden. Built
    /// with two stalks more than the fewest, it shows exactly a.
    /// </summary>
    public void SetUp()
    {
        List<Bamboo> stalks = Stalks();
        int n = stalks.Count;
        if (n == 0) return;
        int a = GameRandom.Range(_min_bamboo_num, n + 1);
        foreach (Bamboo stalk in stalks) stalk.SceneObject.SetActive(true);
        if (a == n - 1) stalks[0].SceneObject.SetActive(false);
        else if (a <= _min_bamboo_num)
        {
            stalks[0].SceneObject.SetActive(false);
            stalks[n - 1].SceneObject.SetActive(false);
        }
    }
}
