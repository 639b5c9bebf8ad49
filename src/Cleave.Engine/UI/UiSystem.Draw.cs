namespace Cleave.Engine.UI;

// The draw lists the host paints.
public sealed partial class UiSystem
{
    readonly UiDrawBuilder _builder = new();
    readonly List<UiDrawList> _listPool = new();
    readonly List<UiDrawList> _lists = new();

    /// <summary>
    /// Builds this frame's draw lists, one per canvas batch, in drawing order (see
    /// <see cref="UiDrawList"/>). The lists are reused by the next call.
    /// </summary>
    public IReadOnlyList<UiDrawList> BuildDrawLists()
    {
        Refresh();
        Collect();
        while (_listPool.Count < _batches.Count) _listPool.Add(new UiDrawList());
        for (int i = 0; i < _batches.Count; i++)
        {
            Batch b = _batches[i];
            UiDrawList list = _listPool[i];
            list.Clear();
            list.Canvas = b.Canvas;
            list.Camera = b.Root.RenderCamera;
            list.SortingOrder = b.Canvas.EffectiveSortingOrder;
            list.ScreenWidth = _world.ScreenWidth;
            list.ScreenHeight = _world.ScreenHeight;
            foreach (Entry e in b.Entries)
            {
                if (e.Hidden) continue;
                _builder.Begin(list, e.ToScreen, e.Multiply, e.Clipped, e.Clip);
                e.Graphic.OnPopulate(_builder);
            }
        }
        _lists.Clear();
        for (int i = 0; i < _batches.Count; i++) _lists.Add(_listPool[i]);
        return _lists;
    }
}
