using Cleave.Game.Tests.menus;
using Vetra;

namespace Cleave.Game.Tests.Content;

/// <summary>The end of the application (the window closed at any moment) writes the progress record as it stands.</summary>
public sealed class QuitSaveTests
{
    static SystemSaveData? OnDisk()
    {
        SystemSaveData? disk = null;
        Co.Run(SaveDataBase.Load<SystemSaveData>(SaveDataHolder.SYSTEM_DATA_NAME, d => disk = d));
        return disk;
    }

    [Fact]
    public void A_change_not_yet_saved_is_written_when_the_application_ends()
    {
        using var f = new GameFixture();
        f.Save.coinNum = 4242;   // paid, not yet written: a save point would come later
        Assert.NotEqual(4242, OnDisk()!.coin_num);
        int starts = f.Save.game_startup_count;
        f.Host.World.NotifyQuitting();
        SystemSaveData disk = OnDisk()!;
        Assert.Equal(4242, disk.coin_num);
        Assert.Equal(starts, disk.game_startup_count);  // ending is not losing the focus
    }
}
