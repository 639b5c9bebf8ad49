using System.Collections;
using Cleave.Engine;

namespace Vetra;

/// <summary>A screen overlay that <see cref="FadeManager"/> starts and ends.</summary>
public abstract class FadeBase : Behaviour
{
    /// <summary>Routine: cover the screen.</summary>
    public abstract IEnumerator FadeStart();

    /// <summary>Routine: uncover the screen.</summary>
    public abstract IEnumerator FadeEnd();
}
