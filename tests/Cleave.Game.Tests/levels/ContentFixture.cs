/*
 * Creates a headless host and fills one asset registry for test classes that derive from it. The
 * scene files are installed into the host's world first, because that step yields the registry
 * which the game's assets and the model library are then registered with. Dispose ends the host,
 * so an override must still call the base method.
 */
using Cleave.Engine;
using Cleave.Engine.Hosting;
using Cleave.Engine.Serialization;

namespace Cleave.Game.Tests.levels;

/// <summary>A headless world with the game's scene files, templates and models installed, as at start-up.</summary>
public class LevelContentFixture : IDisposable
{
    protected readonly HeadlessHost _host = new(1080, 1920, 7);
    protected readonly AssetRegistry _assets;
    protected readonly ModelLibrary _models;

    public LevelContentFixture()
    {
        _assets = SceneFiles.Install(_host.World);
        GameBoot.RegisterAssets(_assets);
        _models = ModelLibrary.Register(_assets);
    }

    protected static string AssetsFolder => Application.DataPath;

    /// <summary>
    /// Ordinal sorting keeps the order the same whatever the culture or the file system's own
    /// listing order.
    /// </summary>
    protected static IEnumerable<string> TemplateNames() =>
        Directory.GetFiles(Path.Combine(AssetsFolder, TemplateLibrary.DEFAULT_FOLDER), "*.json")
            .Select(f => Path.GetFileNameWithoutExtension(f)!).OrderBy(n => n, StringComparer.Ordinal);

    protected SceneObject? Template(string name) => _assets.Resolve<SceneObject>(name);

    public virtual void Dispose() => _host.Dispose();
}
