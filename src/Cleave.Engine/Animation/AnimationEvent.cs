namespace Cleave.Engine.Animation;

/// <summary>
/// A call at a time of a clip. When playback passes <see cref="Time"/>, every behaviour on the
/// animated object that has a method named <see cref="FunctionName"/> (any visibility, taking
/// nothing, a string, a float, an int or the event itself) is called, and <see cref="Action"/>
/// runs when it is set. An event fires once per pass over its time.
/// </summary>
[Serializable]
public sealed class AnimationEvent
{
    /// <summary>Clip time in seconds.</summary>
    public float Time;
    public string FunctionName = "";
    public string StringParameter = "";
    public float FloatParameter;
    public int IntParameter;
    /// <summary>Code to run as well (clips made in code); not part of authored data.</summary>
    [NonSerialized] public Action? Action;

    public AnimationEvent() { }

    public AnimationEvent(float time, string functionName)
    {
        Time = time;
        FunctionName = functionName;
    }
}
