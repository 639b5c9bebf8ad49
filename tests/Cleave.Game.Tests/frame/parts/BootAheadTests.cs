using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Cleave.Engine;
using Cleave.Engine.Hosting;
using Cleave.Engine.Serialization;

namespace Cleave.Game.Tests.frame;

/// <summary>
/// What the boot builds ahead on worker threads while the main thread runs the first frames: the
/// shipped resource scene, taken from its preparation, must be the scene a plain read builds.
/// </summary>
public sealed class BootAheadTests : IDisposable
{
    HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    // Every object of the resource scene with its placement and every authored field of its
    // components: references by path, assets by class and name, records field by field.
    static string ResourceSceneAsLoaded()
    {
        Scene scene = GameWorld.Current.Scenes.Single(s => s.Name == Part_Logo.RESOURCE_SCENE);
        var text = new StringBuilder();
        foreach (SceneObject root in scene.RootObjects) DescribeTree(root, text);
        return text.ToString();
    }

    static string PathOf(SceneObject o) => o.Transform.Parent is { } parent ? PathOf(parent.SceneObject) + "/" + o.Name : o.Name;

    static void DescribeTree(SceneObject o, StringBuilder text)
    {
        text.Append(CultureInfo.InvariantCulture, $"{PathOf(o)} {o.ActiveSelf} {o.Tag} {o.Layer} {o.Transform.LocalPosition} {o.Transform.LocalRotation} {o.Transform.LocalScale}\n");
        foreach (Component c in o.Components)
        {
            text.Append("  ").Append(c.GetType().FullName).Append('\n');
            foreach (FieldInfo f in AuthoredFieldsOf(c.GetType()))
                text.Append("    ").Append(f.Name).Append(" = ").Append(Describe(f.GetValue(c), 0)).Append('\n');
        }
        foreach (Transform child in o.Transform.Children) DescribeTree(child.SceneObject, text);
    }

    static IEnumerable<FieldInfo> AuthoredFieldsOf(Type type)
    {
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
            foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if ((f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute)) || f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal))
                    && !f.IsDefined(typeof(NonSerializedAttribute)) && !typeof(Delegate).IsAssignableFrom(f.FieldType))
                    yield return f;
    }

    static string Describe(object? value, int depth) => value switch
    {
        null => "null",
        SceneObject o => "object " + (o.IsTemplate && o.Transform.Parent is null ? "template " : "") + PathOf(o),
        Component c => $"component {c.GetType().Name} of {PathOf(c.SceneObject)}",
        string s => '"' + s + '"',
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        bool or Enum or Vector2 or Vector3 or Quaternion => value.ToString()!,
        IEnumerable items when depth < 6 => "[" + string.Join(", ", items.Cast<object?>().Select(i => Describe(i, depth + 1))) + "]",
        _ when value.GetType().IsDefined(typeof(SerializableAttribute)) && depth < 6 =>
            "{" + string.Join(", ", AuthoredFieldsOf(value.GetType()).Select(f => f.Name + ": " + Describe(f.GetValue(value), depth + 1))) + "}",
        _ => value.GetType().Name + " " + (value.GetType().GetProperty("Name")?.GetValue(value) ?? "?"),
    };

    [Fact]
    public async Task The_boot_prepares_the_resource_scene_and_its_load_gives_what_a_plain_read_gives()
    {
        // A plain read, in a world of its own.
        SceneFiles.Install(_host.World);
        GameBoot.RegisterAssets(AssetRegistry.Current);
        Assert.NotNull(SceneManager.LoadScene(Part_Logo.RESOURCE_SCENE));
        string plain = ResourceSceneAsLoaded();
        _host.Dispose();

        _host = new HeadlessHost();
        GameBoot.Start(_host.World);
        SceneFileSource files = _host.World.SceneSources.OfType<SceneFileSource>().Single();
        Task? preparation = files.Preparation(Part_Logo.RESOURCE_SCENE);
        Assert.NotNull(preparation);
        await preparation!;
        // The logo part loads the scene in its first frames; the preparation is used up by it.
        Assert.True(_host.RunUntil(() => SceneManager.GetSceneByName(Part_Logo.RESOURCE_SCENE) is { IsLoaded: true }, 60));
        Assert.Null(files.Preparation(Part_Logo.RESOURCE_SCENE));

        Assert.Equal(plain, ResourceSceneAsLoaded());
    }
}
