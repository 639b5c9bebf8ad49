using Cleave.Engine;
using Vetra;

/// <summary>
/// Choices a host makes for one run of the game before it starts, kept in the world they are for
/// (<see cref="Of"/>): the language of the message catalogue the logo part loads, for this run only.
/// </summary>
public sealed class GameStartOptions
{
    /// <summary>The catalogue's language for this run; null, the default, takes the player's (<see cref="SettingsHolder.language"/>).</summary>
    public MessageManager.eLanguage? language;

    /// <summary>The options of <paramref name="world"/>, made with the defaults on first use.</summary>
    public static GameStartOptions Of(GameWorld world) => world.GetOrAddSystem(_ => new GameStartOptions());
}
