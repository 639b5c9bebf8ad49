using System.Collections;
using Cleave.Engine;
using Vetra;

/// <summary>
/// The gallery's button panel: the way back, the page buttons, and the buttons that act on the
/// focused skin (indexed by <see cref="eGalleryButton"/>). The controller subscribes to its
/// events; the panel only shows and hides its parts.
/// </summary>
public sealed class Menu_Gallery : MenuBase
{
    public enum eGalleryButton
    {
        UnlockCoin = 0,
        UnlockAds = 1,
        Upgrade = 2,
        Gold = 3,
        Regular = 4,
        Max = 5,
    }

    [SerializeField] Transform? _returnButtonRoot = null;
    [SerializeField] Transform? _pageButtonRoot = null;
    [SerializeField] Transform? _nextButton = null;
    [SerializeField] Transform? _prevButton = null;
    [SerializeField] Transform? _mainButtonRoot = null;
    [SerializeField] Transform?[] _mainButtonList = new Transform?[(int)eGalleryButton.Max];

    public event Action? onBack;
    public event Func<IEnumerator>? onNextPage;
    public event Func<IEnumerator>? onPrevPage;
    public event Action<eGalleryButton>? onUnlock;
    public event Action? onUpgradeSkin;
    public event Action? onChangeGolden;
    public event Action? onChangeRegular;

    public Transform? returnButtonRoot => _returnButtonRoot;
    public Transform? pageButtonRoot => _pageButtonRoot;
    public Transform? nextButton => _nextButton;
    public Transform? prevButton => _prevButton;
    public Transform? mainButtonRoot => _mainButtonRoot;

    /// <summary>The button of a kind, or null.</summary>
    public Transform? MainButton(eGalleryButton button) => (int)button < _mainButtonList.Length ? _mainButtonList[(int)button] : null;

    public void OnClickBack() => onBack?.Invoke();

    public void OnClickNextPage()
    {
        if (onNextPage is not null) Co.Run(onNextPage());
    }

    public void OnClickPrevPage()
    {
        if (onPrevPage is not null) Co.Run(onPrevPage());
    }

    public void OnClickUnlockCoin() => onUnlock?.Invoke(eGalleryButton.UnlockCoin);

    public void OnClickUnlockAds() => onUnlock?.Invoke(eGalleryButton.UnlockAds);

    public void OnClickUpgrade() => onUpgradeSkin?.Invoke();

    public void OnClickGolden() => onChangeGolden?.Invoke();

    public void OnClickRegular() => onChangeRegular?.Invoke();

    /// <summary>Drops every subscription.</summary>
    public void ClearCallBack()
    {
        onBack = null;
        onNextPage = null;
        onPrevPage = null;
        onUnlock = null;
        onUpgradeSkin = null;
        onChangeGolden = null;
        onChangeRegular = null;
    }

    public void BeforeFocusChest()
    {
        _returnButtonRoot?.SceneObject.SetActive(false);
        _pageButtonRoot?.SceneObject.SetActive(false);
    }

    /// <summary>Shows the button panel with the buttons that can act on the focused skin.</summary>
    public void AfterFocusChest(int skin_id, Func<eGalleryButton, bool> can_act)
    {
        for (var b = eGalleryButton.UnlockCoin; b < eGalleryButton.Max; b++)
            MainButton(b)?.SceneObject.SetActive(can_act(b));
        _mainButtonRoot?.SceneObject.SetActive(true);
    }

    public void BeforeLeaveChest() => _mainButtonRoot?.SceneObject.SetActive(false);

    public void AfterLeaveChest()
    {
        _returnButtonRoot?.SceneObject.SetActive(true);
        _pageButtonRoot?.SceneObject.SetActive(true);
    }

    /// <summary>After a turn forward: the previous button shows, the next one unless the last skin is in front.</summary>
    public void AfterNextPage(bool isLast)
    {
        _nextButton?.SceneObject.SetActive(!isLast);
        _prevButton?.SceneObject.SetActive(true);
    }

    /// <summary>After a turn back: the next button shows, the previous one unless the first skin is in front.</summary>
    public void AfterPrevPage(bool isFirst)
    {
        _nextButton?.SceneObject.SetActive(true);
        _prevButton?.SceneObject.SetActive(!isFirst);
    }
}
