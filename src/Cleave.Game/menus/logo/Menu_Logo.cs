// menus/logo/: the logo screen of the start-up.

using System.Collections;
using Cleave.Engine;

namespace Vetra;

/// <summary>
/// A logo screen: opens (ending a showing fade), holds for <see cref="_wait_time"/> seconds of real
/// time or until a key or touch, then fades out and closes.
/// </summary>
public sealed class Menu_Logo : MenuBase
{
    [SerializeField] SceneObject[] _logo_objects = Array.Empty<SceneObject>();
    [SerializeField] float _wait_time = 3f; // seconds of real time

    public float waitTime { get => _wait_time; set => _wait_time = value; }
    public SceneObject[] logoObjects { get => _logo_objects; set => _logo_objects = value ?? Array.Empty<SceneObject>(); }

    public override IEnumerator Open()
    {
        yield return base.Open();
        FadeManager fades = FadeManager.instance;
        if (fades.IsFade()) yield return fades.FadeEnd(FadeManager.eFadeType.Color);
        float remaining = _wait_time;
        while (remaining > 0f && !Input.AnyKeyHeld)
        {
            remaining -= Time.UnscaledDeltaTime;
            yield return null;
        }
        yield return fades.FadeStart(FadeManager.eFadeType.Color);
        yield return base.Close();
    }

    /// <summary>Shows the logo of that index and hides the others.</summary>
    public void _SetEnableLogo(int logo_index)
    {
        for (int i = 0; i < _logo_objects.Length; i++)
            if (_logo_objects[i] is { IsDestroyed: false } logo) logo.SetActive(i == logo_index);
    }
}
