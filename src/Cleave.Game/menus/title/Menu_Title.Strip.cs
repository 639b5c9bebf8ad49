using Cleave.Engine;
using Cleave.Engine.UI;
using Vetra;

// The stage strip: the chapter of the stage table (the rows between two is_end rows) that holds
// the current stage, one pooled item per stage, joined by lines once the layout has placed them.
public sealed partial class Menu_Title
{
    /// <summary>
    /// The rows of the chapter holding the stage at index <paramref name="stage_index"/>, in table
    /// order: back to the row after the previous <c>is_end</c> row (or the first row), forward up
    /// to and including the next <c>is_end</c> row (or the last row). Empty when the index is
    /// outside the table.
    /// </summary>
    public static List<MasterData_StageTable.StageTable> CollectChapter(MasterData_StageTable.StageTable[] rows, int stage_index)
    {
        var list = new List<MasterData_StageTable.StageTable>();
        if (stage_index < 0 || stage_index >= rows.Length) return list;
        MasterData_StageTable.StageTable cur = rows[stage_index];
        for (int i = stage_index - 1; i >= 0 && !rows[i].is_end; i--) list.Add(rows[i]);
        list.Reverse();
        list.Add(cur);
        if (cur.is_end) return list;
        for (int i = stage_index + 1; i < rows.Length; i++)
        {
            list.Add(rows[i]);
            if (rows[i].is_end) break;
        }
        return list;
    }

    /// <summary>Rebuilds the strip for the save's stage; its lines are laid out on the next frame.</summary>
    void _SetupScrollList()
    {
        ResourcePack? pack = ResourcePack.instance;
        MasterData_StageTable? table = MasterDataManager.instance.Get<MasterData_StageTable>();
        if (pack is null || table is null || _list_content_root is null) return;
        int s = SaveDataHolder.instance.system_data.stage;
        List<MasterData_StageTable.StageTable> rows = CollectChapter(table.stageTable, s);
        if (rows.Count == 0) return;
        int cur_id = table.stageTable[s].id;
        Content_ResultListItem? current = null;
        foreach (MasterData_StageTable.StageTable row in rows)
        {
            Content_ResultListItem? item = pack.Rent<Content_ResultListItem>(Content_ResultListItem.POOL_NAME);
            if (item is null) continue;
            bool is_gray_out = row.id > cur_id;
            item.Setup(row, is_gray_out);
            item.SceneObject.SetActive(true);
            item.Transform.SetParent(_list_content_root, worldPositionStays: false);
            item.Transform.SetAsLastSibling();
            if (!is_gray_out) current = item;
        }
        current?.PlayActiveTween();
        _is_setuped_list = false;
    }

    /// <summary>After the frame's other work, the first frame after a rebuild joins the placed items with their lines.</summary>
    protected override void LateUpdate()
    {
        if (_is_setuped_list || _list_content_root is null) return;
        _is_setuped_list = true;
        List<Content_ResultListItem> items = GetListItems();
        if (_list_content_root.SceneObject.GetComponent<RectTransform>() is { } root)
            LayoutRebuilder.ForceRebuildLayoutImmediate(root);
        for (int i = 0; i < items.Count - 1; i++)
        {
            float width = items[i + 1].Transform.LocalPosition.X - items[i].Transform.LocalPosition.X;
            items[i].ShowLine(width, items[i + 1].isGlayOut);
        }
    }
}
