using System.Runtime.CompilerServices;
using Cleave.Engine;

namespace Cleave.Game.Tests.Content;

/// <summary>
/// Every test of this assembly writes save data into a temporary folder, never into the
/// player's real one: the folder is set before any test runs.
/// </summary>
static class TestDataFolder
{
    [ModuleInitializer]
    internal static void Use()
    {
        string folder = Path.Combine(Path.GetTempPath(), "cleave-tests-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        Application.PersistentDataPath = folder;
    }
}
