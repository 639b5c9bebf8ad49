using Cleave.Engine;
using Cleave.Engine.UI;

namespace Vetra;

/// <summary>Shows catalogue message <see cref="MessageID"/> on the text widget of its object, at creation and whenever it is enabled.</summary>
public sealed class SimpleMessage : Behaviour
{
    public int MessageID = -1;

    protected override void Awake() => Refresh();

    protected override void OnEnable() => Refresh();

    /// <summary>Sets the widget's text again (after a language change).</summary>
    public void Refresh()
    {
        Text? text = GetComponent<Text>();
        if (text is not null) text.Value = MessageManager.instance.GetMessage(MessageID, true);
    }
}
