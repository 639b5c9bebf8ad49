using System.Collections;
using Cleave.Engine;

namespace Vetra;

/// <summary>
/// Enters and leaves the scene parts. Placed in the start scene; when it starts it grows the
/// heap and enters <see cref="startPart"/>. A transition ends the live part (its
/// <see cref="PartBase.OnTerminate"/>, then its object is destroyed), releases unused assets and
/// memory, and creates, initialises and sets up the next part. A transition requested while one
/// runs only records <see cref="nextPart"/>.
/// </summary>
public sealed class PartManager : Behaviour
{
    public delegate IEnumerator OnInitializedPart();
    public delegate IEnumerator OnTerminatePart();

    public const string OBJECT_NAME = "PartManager";

    // The heap is grown ahead of loading by allocating and dropping this many blocks. The runtime's
    // collector sizes its own heap, so a small warm-up of the allocator is all that pays here.
    const int HEAP_RESERVE_BLOCKS = 1024;
    const int HEAP_RESERVE_BLOCK_SIZE = 1024; // bytes

    static PartManager? _instance;

    /// <summary>The live part manager: any live one in the loaded scenes, else a new one on an object named "PartManager".</summary>
    public static PartManager instance
    {
        get
        {
            if (IsLive(_instance) || WorldInstances.Live(ref _instance) is not null) return _instance!;
            _instance = SceneObject.FindFirst<PartManager>() ?? new SceneObject(OBJECT_NAME).AddComponent<PartManager>();
            return _instance;
        }
    }

    /// <summary>Whether a live part manager exists; never creates one.</summary>
    public static bool IsAvailable() => IsLive(_instance) || WorldInstances.Live(ref _instance) is not null;

    static bool IsLive(PartManager? manager) =>
        manager is not null && manager.IsAlive && manager.SceneObject.World == GameWorld.Current;

    /// <summary>The part entered when the manager starts.</summary>
    public PartDefinitions.ePart startPart = PartDefinitions.ePart.Logo;

    /// <summary>Collect memory after a part was left.</summary>
    public bool callGC = true;

    OnInitializedPart? _callback_on_initialized_part;
    OnTerminatePart? _callback_on_terminate_part;

    /// <summary>The live part; null between the destruction of one part and the creation of the next.</summary>
    public PartBase? currentExecutePart { get; private set; }
    public PartDefinitions.ePart currentPart { get; private set; }
    /// <summary>The part before the current one.</summary>
    public PartDefinitions.ePart previewPart { get; private set; }
    /// <summary>The last requested part.</summary>
    public PartDefinitions.ePart nextPart { get; private set; }
    /// <summary>True from the start of a transition until its last step.</summary>
    public bool isTransiting { get; private set; }

    protected override void Awake()
    {
        if (IsAvailable() && !ReferenceEquals(_instance, this))
        {
            SceneObject.DestroyImmediate(this);
            return;
        }
        WorldInstances.Register(ref _instance, this);
    }

    protected override void Start()
    {
        ReserveHeap();
        Co.Run(TransitPart(startPart, null));
    }

    static void ReserveHeap()
    {
        var blocks = new byte[HEAP_RESERVE_BLOCKS][];
        for (int i = 0; i < blocks.Length; i++) blocks[i] = new byte[HEAP_RESERVE_BLOCK_SIZE];
        GC.KeepAlive(blocks);
    }

    public void setCallbackOnInitializePart(OnInitializedPart? callback) => _callback_on_initialized_part = callback;
    public void setCallbackOnTerminatePart(OnTerminatePart? callback) => _callback_on_terminate_part = callback;

    /// <summary>Records <paramref name="next"/>; starts the transition to it unless one is running.</summary>
    public void RequestTransition(PartDefinitions.ePart next, Dictionary<string, object>? arguments = null)
    {
        nextPart = next;
        if (!isTransiting) Co.Run(TransitPart(next, arguments));
    }

    /// <summary>The transition routine: leave the live part, release, enter <paramref name="next"/>.</summary>
    public IEnumerator TransitPart(PartDefinitions.ePart next, Dictionary<string, object>? arguments)
    {
        PartBase? old_part = currentExecutePart;
        currentExecutePart = null;
        isTransiting = true;

        if (old_part is not null)
        {
            if (_callback_on_terminate_part is not null) yield return _callback_on_terminate_part();
            yield return old_part.OnTerminate();
            SceneObject.Destroy(old_part.SceneObject);
        }

        // Goes on one tick later; the unloading is not waited for.
        yield return Application.UnloadUnusedAssets();

        if (callGC)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
        }

        previewPart = currentPart;
        currentPart = next;

        var part_object = new SceneObject(PartDefinitions.ObjectName(next));
        PartBase? part = PartDefinitions.AddPart(part_object, next);
        if (part is null)
        {
            SceneObject.Destroy(part_object);
            isTransiting = false;
            yield break;
        }

        currentExecutePart = part;
        part.Initialize();
        yield return part.Setup(arguments);

        if (_callback_on_initialized_part is not null) yield return _callback_on_initialized_part();

        isTransiting = false;
    }
}
