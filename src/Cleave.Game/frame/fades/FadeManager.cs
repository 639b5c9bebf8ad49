// frame/fades/: the screen-covering fades, run on real time.

using System.Collections;
using Cleave.Engine;

namespace Vetra;

/// <summary>
/// Owns the screen-covering overlays by type and starts and ends them. An overlay's object is
/// active from <see cref="FadeStart"/> until the end of <see cref="FadeEnd"/>.
/// </summary>
public sealed class FadeManager : SingletonComponent<FadeManager>
{
    public enum eFadeType
    {
        Color = 0,
        Max = 1,
    }

    [SerializeField] FadeBase?[] _fades = new FadeBase?[(int)eFadeType.Max];

    protected override void OnAwake()
    {
        if (_fades.Length != (int)eFadeType.Max) Array.Resize(ref _fades, (int)eFadeType.Max);
    }

    // A manager made on first use before the scene's one loaded keeps its place; the scene's
    // duplicate, which removes itself, hands over the overlays for the slots still empty.
    protected override void OnDestroy()
    {
        if (!IsAvailable() || ReferenceEquals(instance, this)) return;
        FadeManager live = instance;
        for (int i = 0; i < _fades.Length && i < (int)eFadeType.Max; i++)
            if (_fades[i] is { IsAlive: true } fade && live._Get((eFadeType)i) is null) live.AddFade((eFadeType)i, fade);
    }

    FadeBase? _Get(eFadeType fade_type) =>
        (uint)fade_type < (uint)_fades.Length && _fades[(int)fade_type] is { IsAlive: true } fade ? fade : null;

    /// <summary>Routine: activates the overlay of that type and covers the screen; finishes at once without one.</summary>
    public IEnumerator FadeStart(eFadeType fade_type)
    {
        FadeBase? fade = _Get(fade_type);
        if (fade is null) yield break;
        fade.SceneObject.SetActive(true);
        yield return fade.FadeStart();
    }

    /// <summary>Routine: uncovers the screen and then deactivates the overlay of that type.</summary>
    public IEnumerator FadeEnd(eFadeType fade_type)
    {
        FadeBase? fade = _Get(fade_type);
        if (fade is null) yield break;
        yield return fade.FadeEnd();
        if (fade.IsAlive) fade.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Uncovers the screen at once (a colour fade: <see cref="Fade.Uncover"/>) and deactivates the
    /// overlay of that type; a <see cref="FadeEnd"/> waiting on it finishes at its next step.
    /// </summary>
    public void Uncover(eFadeType fade_type)
    {
        FadeBase? fade = _Get(fade_type);
        if (fade is null) return;
        if (fade is Fade colour) colour.Uncover();
        fade.SceneObject.SetActive(false);
    }

    /// <summary>Whether any overlay is showing (active and enabled).</summary>
    public bool IsFade()
    {
        for (int i = 0; i < _fades.Length; i++)
            if (IsFade((eFadeType)i)) return true;
        return false;
    }

    /// <summary>Whether the overlay of that type is showing; false for a type outside the table.</summary>
    public bool IsFade(eFadeType fade_type) => _Get(fade_type) is { IsActiveAndEnabled: true };

    /// <summary>The first type whose overlay is showing, or <see cref="eFadeType.Max"/>.</summary>
    public eFadeType GetFadeType()
    {
        for (int i = 0; i < _fades.Length; i++)
            if (IsFade((eFadeType)i)) return (eFadeType)i;
        return eFadeType.Max;
    }

    public void AddFade(eFadeType fade_type, FadeBase? fade)
    {
        if ((uint)fade_type < (uint)_fades.Length) _fades[(int)fade_type] = fade;
    }

    public void RemoveFade(eFadeType fade_type) => AddFade(fade_type, null);

    /// <summary>The overlay of that type when it is a <typeparamref name="T"/>, else null.</summary>
    public T? GetFade<T>(eFadeType fade_type) where T : FadeBase => _Get(fade_type) as T;
}
