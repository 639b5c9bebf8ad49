using System.Numerics;
using Cleave.Engine.Animation;
using Cleave.Engine.Rendering;

namespace Cleave.Engine.Tests.Serialization
{
    public enum eMood { Calm, Angry, Max }

    [Serializable]
    public sealed class Loadout
    {
        public string groupName = "";
        public float duration = 1f;
        public List<int> levels = new();
    }

    /// <summary>A component with one authored field of every kind a file can set.</summary>
    public sealed class FileProbe : Behaviour
    {
        public static readonly List<string> AwakeLog = new();

        public int count;
        public float speed;
        public bool flag;
        public string label = "";
        public eMood mood;
        public Vector3 offset;
        public Quaternion turn = Quaternion.Identity;
        public Color tint;
        public int[] numbers = Array.Empty<int>();
        public List<string> words = new();
        public Loadout loadout = new();
        public List<Loadout> loadouts = new();
        public Curve curve = new();
        public Mesh? mesh;
        public SceneObject? target;
        public Transform? anchor;
        public FileProbe? partner;
        public SceneObject? prefab;
        [SerializeField] float _hidden = 2f;
        float _runtime = 7f;
        public float Gain { get; set; } = 1f;
        [NonSerialized] public int notAuthored;

        public float Hidden => _hidden;
        public float Runtime => _runtime;

        protected override void Awake()
        {
            _runtime = _hidden * 10f;
            AwakeLog.Add($"{Name}:{label}:{partner?.Name ?? "-"}");
        }
    }

    public sealed class FileMarker : Component
    {
        public int id;
    }

    /// <summary>Shares its name with a private helper class nested in the tests: the public top-level one wins.</summary>
    public sealed class Lantern : Component;
}

namespace Cleave.Engine.Tests.Serialization.Left
{
    public sealed class Twin : Component;
    public sealed class Pair : Component;
}

namespace Cleave.Engine.Tests.Serialization.Right
{
    public sealed class Twin : Component;
}

/// <summary>A global-namespace class wins over a namespaced one of the same name, as the game's classes do.</summary>
public sealed class Pair : Cleave.Engine.Component
{
    public int side;
}
