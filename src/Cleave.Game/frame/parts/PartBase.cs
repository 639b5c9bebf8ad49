using System.Collections;
using Cleave.Engine;

namespace Vetra;

/// <summary>
/// A scene part: one is alive at a time, created by the <see cref="PartManager"/> when it is
/// entered and destroyed when it is left. The manager calls <see cref="Initialize"/> and runs
/// <see cref="Setup"/> to its end; a part starts its own <see cref="Execute"/> from Setup.
/// </summary>
public abstract class PartBase : Behaviour
{
    public const string MENU_ROOT_SUFFIX = "_MenuRoot";

    /// <summary>The node the part's menus are placed under: a child named the part's name + "_MenuRoot".</summary>
    public Transform? menuRoot { get; private set; }

    protected override void Awake()
    {
        SceneObject root = SceneObject.Scene is { } scene
            ? new SceneObject(Name + MENU_ROOT_SUFFIX, scene)
            : new SceneObject(Name + MENU_ROOT_SUFFIX);
        root.Transform.SetParent(Transform, worldPositionStays: false);
        menuRoot = root.Transform;
    }

    public virtual void Initialize() { }

    /// <summary>Prepares the part; <paramref name="arguments"/> is the table given to the transition (possibly null).</summary>
    public virtual IEnumerator Setup(Dictionary<string, object>? arguments)
    {
        yield break;
    }

    public virtual IEnumerator Execute()
    {
        yield break;
    }

    /// <summary>Run to its end by the transition that leaves the part, before the part is destroyed.</summary>
    public virtual IEnumerator OnTerminate()
    {
        yield break;
    }
}
