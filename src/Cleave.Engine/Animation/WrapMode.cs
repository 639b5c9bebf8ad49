namespace Cleave.Engine.Animation;

/// <summary>How a clip's time runs past its length.</summary>
public enum WrapMode
{
    /// <summary>Plays to the end, shows the last frame and stops.</summary>
    Once,
    /// <summary>Starts over from the beginning.</summary>
    Loop,
    /// <summary>Runs back and forth between the start and the end.</summary>
    PingPong,
    /// <summary>Plays to the end and keeps showing the last frame; the clip counts as playing until stopped.</summary>
    ClampForever,
}
