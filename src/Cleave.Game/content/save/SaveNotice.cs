using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Rendering;
using Cleave.Engine.UI;

namespace Vetra;

/// <summary>
/// The save store's notices to the player, in a strip in the lower part of the screen, above the
/// title's stat panel and over the menus (below the error screen of a content error); it takes no
/// pointer input, so play and the menus under it go on: once, for a while, that the save found at
/// start could not be read and a copy was kept; and for as long as it lasts, that the game could
/// not be saved. The texts come from the message catalogue (<see cref="UNREADABLE_MESSAGE_ID"/>,
/// <see cref="NOT_SAVED_MESSAGE_ID"/>), so they follow the language; a notice waits for the
/// catalogue while it loads. Built in code, like the error screen, because it may be needed
/// before any menu exists.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    public const string OBJECT_NAME = "SaveNotice";
    /// <summary>"Your save could not be read; a copy was kept …"</summary>
    public const int UNREADABLE_MESSAGE_ID = 910;
    /// <summary>"The game could not be saved …"</summary>
    public const int NOT_SAVED_MESSAGE_ID = 911;
    /// <summary>Real seconds the unreadable-save notice stays once the title is up.</summary>
    public const float UNREADABLE_SECONDS = 8f;
    const int SORTING_ORDER = 29000;    // under the error screen's 30000
    const int FONT_SIZE = 36;           // reference pixels
    const float MARGIN = 40f;           // reference pixels from the screen's sides
    const float BOTTOM = 365f;          // reference pixels from the screen's bottom: above the title's stat panel
    const float HEIGHT = 140f;          // reference pixels
    // Used only when there is no catalogue at all (a store used on its own).
    const string UNREADABLE_FALLBACK = "Your save could not be read; a copy was kept and a new game started.";
    const string NOT_SAVED_FALLBACK = "The game could not be saved. It will try again.";

    bool _unreadable;
    float _unreadable_left = UNREADABLE_SECONDS;
    bool _not_saved;
    SceneObject? _strip;
    Text? _text;

    /// <summary>The text shown now, or null while nothing is shown (tests look at it).</summary>
    public string? shownText => _strip is not null && _strip.ActiveSelf && _text is not null ? _text.Value : null;

    /// <summary>Tells the player, once, that the save found at start could not be read.</summary>
    public static void ShowUnreadable() => Get()._unreadable = true;

    /// <summary>Shows or takes away the notice that the game could not be saved.</summary>
    public static void ShowWriteProblem(bool shown) => Get()._not_saved = shown;

    /// <summary>The notice of the current world, or null when none was made.</summary>
    public static SaveNotice? Find() => SceneObject.Find(OBJECT_NAME)?.GetComponent<SaveNotice>();

    static SaveNotice Get() => Find() ?? new SceneObject(OBJECT_NAME).AddComponent<SaveNotice>();

    protected override void Update()
    {
        string? text = null;
        // The error screen of a content error says everything there is to say.
        if (!StartupError.HasError)
        {
            string? unreadable = _unreadable ? Message(UNREADABLE_MESSAGE_ID, UNREADABLE_FALLBACK) : null;
            string? not_saved = _not_saved ? Message(NOT_SAVED_MESSAGE_ID, NOT_SAVED_FALLBACK) : null;
            text = unreadable is null ? not_saved : not_saved is null ? unreadable : unreadable + "\n" + not_saved;
            // The unreadable-save notice counts down once the title is up.
            bool started = !PartManager.IsAvailable() || PartManager.instance.currentPart == PartDefinitions.ePart.Main;
            if (unreadable is not null && started && (_unreadable_left -= Time.UnscaledDeltaTime) <= 0f) _unreadable = false;
        }
        if (text is null)
        {
            _strip?.SetActive(false);
            return;
        }
        Text label = _text ?? _Build();
        label.Value = text;
        _strip!.SetActive(true);
    }

    // The catalogue's text; null while the catalogue is still loading; the fallback without one.
    static string? Message(int id, string fallback)
    {
        if (!MessageManager.IsAvailable()) return fallback;
        MessageManager messages = MessageManager.instance;
        if (messages.isLoading || messages.count == 0) return null;
        string text = messages.GetMessage(id, false);
        return text.Length > 0 ? text : fallback;
    }

    Text _Build()
    {
        SceneObject.AddComponent<CanvasScaler>();
        var canvas = SceneObject.AddComponent<Canvas>();
        canvas.SortingOrder = SORTING_ORDER;

        _strip = new SceneObject("Strip");
        _strip.Transform.SetParent(Transform, worldPositionStays: false);
        var rect = _strip.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = new Vector2(-2f * MARGIN, HEIGHT);
        rect.AnchoredPosition = new Vector2(0f, BOTTOM);
        var shade = _strip.AddComponent<Image>();
        shade.Color = new Color(0.08f, 0.08f, 0.1f, 0.85f);
        shade.RaycastTarget = false;

        var label = new SceneObject("Message");
        label.Transform.SetParent(_strip.Transform, worldPositionStays: false);
        var label_rect = label.AddComponent<RectTransform>();
        label_rect.AnchorMin = Vector2.Zero;
        label_rect.AnchorMax = Vector2.One;
        label_rect.Pivot = new Vector2(0.5f);
        label_rect.SizeDelta = new Vector2(-MARGIN, -20f);
        label_rect.AnchoredPosition = Vector2.Zero;
        _text = label.AddComponent<Text>();
        _text.Alignment = TextAnchor.MiddleCenter;
        _text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        _text.FontSize = FONT_SIZE;
        _text.Color = Color.White;
        _text.RaycastTarget = false;
        // Re-placed with its children now in place.
        canvas.Enabled = false;
        canvas.Enabled = true;
        return _text;
    }
}
