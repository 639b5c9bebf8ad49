using Cleave.Engine;

/// <summary>
/// The pieces the slash's cuts made in the current world, recorded where the slicer hands them
/// over, so that leaving a stage can destroy what is left of them (a piece lives on until its own
/// timer ends, and may itself be cut again) without searching the scenes for them. It records the
/// root of each piece: its container when the piece is the container's only child, as the slicer
/// makes them.
/// </summary>
public sealed class CutPieces : SingletonComponent<CutPieces>
{
    // Pieces already destroyed are dropped once the list has doubled since the last drop.
    const int INITIAL_PRUNE_COUNT = 64;

    readonly List<SceneObject> _roots = new();
    int _prune_count = INITIAL_PRUNE_COUNT;

    /// <summary>Roots recorded and not yet dropped (some may be destroyed since).</summary>
    public int Count => _roots.Count;

    /// <summary>Records the roots of <paramref name="pieces"/>.</summary>
    public void Add(SceneObject[]? pieces)
    {
        if (pieces is null) return;
        if (_roots.Count >= _prune_count)
        {
            _roots.RemoveAll(static root => !root.IsAlive);
            _prune_count = Math.Max(INITIAL_PRUNE_COUNT, _roots.Count * 2);
        }
        foreach (SceneObject piece in pieces)
        {
            if (piece is not { IsAlive: true }) continue;
            Transform? parent = piece.Transform.Parent;
            _roots.Add(parent is not null && parent.ChildCount == 1 ? parent.SceneObject : piece);
        }
    }

    /// <summary>Destroys every recorded piece still alive and forgets them all.</summary>
    public void DestroyAll()
    {
        foreach (SceneObject root in _roots)
            if (root.IsAlive) SceneObject.Destroy(root);
        _roots.Clear();
        _prune_count = INITIAL_PRUNE_COUNT;
    }
}
