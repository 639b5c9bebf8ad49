using System.Collections;
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.UI;

// The strip of the current tab: which page it shows, the snap to that page once the pointer has
// been let go for a while, and the page moves of the arrows. The strip's left edge is anchored at
// the middle of the view, so a page is centred with the strip at minus its anchored x.
public sealed partial class Menu_SkinList
{
    const float MOVE_PAGE_DONE = 0.5f; // canvas units from the target where a page move ends

    /// <summary>The strip's x that centres page <paramref name="page_index"/> of the current tab.</summary>
    float _PageX(int page_index)
    {
        if (currentTab is not { } tab || page_index < 0 || page_index >= tab.pages.Count) return _page_parent_rect?.AnchoredPosition.X ?? 0f;
        RectTransform? page = tab.pages[page_index].rect;
        if (page is null) return 0f;
        float anchored = page.AnchoredPosition.X;
        if (anchored != 0f) return -anchored;
        return page.Rect.X - (page.Rect.Width + _Spacing()) * page_index;
    }

    float _Spacing() => _page_layout_group?.Spacing ?? 0f;

    void _SetStripX(float x)
    {
        if (_page_parent_rect is null) return;
        _page_parent_rect.AnchoredPosition = new Vector2(x, _page_parent_rect.AnchoredPosition.Y);
    }

    float _StripX() => _page_parent_rect?.AnchoredPosition.X ?? 0f;

    // Every frame while the shop is open: the page in view, then the snap.
    void _Execute()
    {
        int found = _FindSelectPageIndex();
        if (found != _pageindex)
        {
            _pageindex = found;
            _UpdateView();
            _UpdateButtons();
        }
        _UpdatePagePos();
    }

    /// <summary>
    /// The page the strip shows: walking the pages from the strip's position, the first whose
    /// right half-way point has come past the view's middle; the last page when none has.
    /// </summary>
    int _FindSelectPageIndex()
    {
        if (currentTab is not { } tab || tab.pages.Count == 0) return 0;
        IReadOnlyList<Item_BaseSkinPage> pages = tab.pages;
        float a = _StripX() + (pages[0].rect?.AnchoredPosition.X ?? 0f);
        float step = (pages[0].rect?.Rect.Width ?? 0f) + _Spacing();
        for (int i = 0; i < pages.Count; i++)
        {
            a += i == 0 ? step * 0.5f : step;
            if (a >= 0f) return pages[i].rewardIndex;
        }
        return pages[^1].rewardIndex;
    }

    // While the pointer is down the strip follows it (the scroll view); once it has been up for
    // the reposition time the strip eases onto the page in view. A page move does its own easing.
    void _UpdatePagePos()
    {
        if (Input.PointerHeld)
        {
            _untouched_time = 0f;
            return;
        }
        if (Co.IsRun(_move_page_co)) return;
        if (_untouched_time < _reposition_time)
        {
            _untouched_time += Time.UnscaledDeltaTime;
            return;
        }
        float target = _PageX(_pageindex);
        if (MathF.Abs(_StripX() - target) < 0.01f) return;
        _scroll?.StopMovement();
        _SetStripX(Lerp(_StripX(), target, _reposition_power));
    }

    public void OnClickRigthArrowButton() => _StartMovePage(_pageindex + 1);

    public void OnClickLeftArrowButton() => _StartMovePage(_pageindex - 1);

    void _StartMovePage(int target)
    {
        if (isBusy || target < 0 || target >= _current_max_page_num) return;
        _move_page_co = Co.Run(MovePage(target));
    }

    /// <summary>
    /// Routine, input blocked: the strip eases onto page <paramref name="target"/> until that page
    /// is in view and the strip is within half a canvas unit of it.
    /// </summary>
    public IEnumerator MovePage(int target)
    {
        SetBlockInput(true);
        _scroll?.StopMovement();
        float target_x = _PageX(target);
        while (true)
        {
            _SetStripX(Lerp(_StripX(), target_x, _reposition_power));
            if (_pageindex == target && MathF.Abs(MathF.Abs(_StripX()) - MathF.Abs(target_x)) <= MOVE_PAGE_DONE) break;
            yield return null;
            if (!isOpen) break;
        }
        _UpdateButtons();
        _untouched_time = 0f;
        SetBlockInput(false);
        _move_page_co = null;
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
