namespace Cleave.Engine.UI;

/// <summary>A component that tells layout groups how big it would like to be, in canvas units.</summary>
public interface ILayoutElement
{
    float PreferredWidth { get; }
    float PreferredHeight { get; }
}

/// <summary>
/// Overrides the sizes a layout group gives an element: values below 0 leave the element's own
/// preference (its text or sprite) in force. <see cref="IgnoreLayout"/> takes it out of the layout.
/// </summary>
public sealed class LayoutElement : Behaviour
{
    public bool IgnoreLayout;
    public float MinWidth = -1f, MinHeight = -1f;
    public float PreferredWidth = -1f, PreferredHeight = -1f;
    public float FlexibleWidth = -1f, FlexibleHeight = -1f;
}
