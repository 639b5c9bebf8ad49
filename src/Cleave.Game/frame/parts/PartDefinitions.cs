using Cleave.Engine;

namespace Vetra;

/// <summary>The scene parts of the application and how each is made.</summary>
public static class PartDefinitions
{
    /// <summary>A scene part; the part class of a value is "Part_" + its name.</summary>
    public enum ePart
    {
        Logo = 0,
        Main = 1,
        Max = 2,
    }

    /// <summary>The scene-object name of a part: "Part_" + the value's name.</summary>
    public static string ObjectName(ePart part) => "Part_" + part;

    /// <summary>Adds the part component of <paramref name="part"/> to <paramref name="owner"/>; null when the part has no class.</summary>
    public static PartBase? AddPart(SceneObject owner, ePart part) => part switch
    {
        ePart.Logo => owner.AddComponent<Part_Logo>(),
        ePart.Main => owner.AddComponent<Part_Main>(),
        _ => null,
    };
}
