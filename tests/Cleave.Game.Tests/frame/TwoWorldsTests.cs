/*
 * Checks that state reached through static fronts belongs to the current GameWorld and not to the
 * process. Fill writes one Held record through those fronts, AssertHolds reads the same values
 * back, and AssertFresh expects the untouched defaults. All three act on whichever world is
 * current, so a test has to create a world or call MakeCurrent before using them. Make keeps a
 * list of the worlds so that Dispose can release them after the test.
 */
using Cleave.Engine;
using Cleave.Game.Tests.stage;
using Vetra;

namespace Cleave.Game.Tests.frame;

/// <summary>
/// Two worlds in one process, one after the other and side by side: neither sees the other's
/// slow motion, save, tables, settings, cipher or registered stage objects.
/// </summary>
public sealed class TwoWorldsTests : IDisposable
{
    /// <summary>
    /// Both worlds share this IV, so AssertHolds tells their ciphers apart by the key alone.
    /// </summary>
    const string IV = "0123456789abcdef";
    const float FRAME = 1f / 60f; // seconds

    readonly List<GameWorld> _worlds = new();

    public void Dispose()
    {
        foreach (GameWorld world in _worlds) world.Dispose();
    }

    /// <summary>
    /// The tests use a world from Create straight away, but call MakeCurrent before they touch one
    /// from CreateBeside.
    /// </summary>
    GameWorld Make(bool beside)
    {
        GameWorld world = beside ? GameWorld.CreateBeside() : GameWorld.Create();
        _worlds.Add(world);
        return world;
    }

    /// <summary>What one world holds, written through the game's own fronts.</summary>
    sealed record Held(float Slow, eSlowMode Mode, int Coins, int Rows, int Hp, string Key);

    static void Fill(Held held)
    {
        StageObjectBase.WholeSlowScale = held.Slow;
        StageObjectBase.SlowMode = held.Mode;
        SaveDataHolder.instance.system_data.coin_num = held.Coins;
        // Ids run from 1 to held.Rows, so 3 gives ids 1, 2 and 3; AssertHolds compares only the
        // number of rows.
        MasterDataManager.instance.Set(new MasterData_StageTable
        {
            stageTable = Enumerable.Range(1, held.Rows).Select(i => new MasterData_StageTable.StageTable { id = i }).ToArray(),
        });
        GameConstant.Publish(new GameSettings { MaxPlayerHP = held.Hp });
        Aes.Configure(held.Key, IV);
        // The probe accounts for the single entry AssertHolds expects in SlowObjectList, which
        // AssertFresh finds empty.
        ProbeObject.Make();
    }

    static void AssertHolds(Held held)
    {
        Assert.Equal(held.Slow, StageObjectBase.WholeSlowScale);
        Assert.Equal(held.Mode, StageObjectBase.SlowMode);
        Assert.Equal(held.Coins, SaveDataHolder.instance.system_data.coin_num);
        Assert.Equal(held.Rows, MasterDataManager.instance.Get<MasterData_StageTable>()!.stageTable.Length);
        Assert.Equal(held.Hp, GameConstant.settings.MaxPlayerHP);
        Assert.Equal(Convert.ToHexString(System.Text.Encoding.ASCII.GetBytes(held.Key)), Aes.HexPair().Key);
        Assert.Single(SlowObjectsHolder.instance.SlowObjectList);
    }

    /// <summary>A world that has seen nothing: no slow motion, no save holder, no tables, no settings, no cipher.</summary>
    static void AssertFresh()
    {
        Assert.False(SaveDataHolder.IsAvailable());
        Assert.False(MasterDataManager.IsAvailable());
        Assert.False(GameConstant.HasSettings);
        Assert.False(Aes.IsConfigured);
        Assert.Equal(1f, StageObjectBase.WholeSlowScale);
        Assert.Equal(eSlowMode.None, StageObjectBase.SlowMode);
        Assert.Empty(SlowObjectsHolder.instance.SlowObjectList);
    }

    /// <summary>
    /// Each value differs between the two records, and the slow scale and mode also differ from the
    /// fresh 1 and None, so a value leaking from one world to the other fails a check. Both keys
    /// have 16 ASCII characters, a valid AES key length.
    /// </summary>
    static readonly Held First = new(0.25f, eSlowMode.Boss, 123, 3, 5, "first-world-key!");
    static readonly Held Second = new(0.5f, eSlowMode.Bonus, 7, 5, 1, "second-world-key");

    [Fact]
    public void A_world_made_after_another_starts_from_nothing()
    {
        Make(beside: false);
        Fill(First);
        AssertHolds(First);

        // The first world has not been disposed at this point, so a fresh state here comes from
        // the new world itself and not from a clean-up.
        Make(beside: false);
        AssertFresh();
        Fill(Second);
        AssertHolds(Second);
    }

    [Fact]
    public void Two_worlds_side_by_side_each_keep_their_own()
    {
        GameWorld first = Make(beside: false);
        Fill(First);
        // Kept to compare by identity later: switching back has to return this very holder, not an
        // equal one.
        SlowObjectsHolder first_holder = SlowObjectsHolder.instance;

        GameWorld second = Make(beside: true);
        second.MakeCurrent();
        AssertFresh();
        Fill(Second);

        first.MakeCurrent();
        AssertHolds(First);
        Assert.Same(first_holder, SlowObjectsHolder.instance);
        second.MakeCurrent();
        AssertHolds(Second);
        Assert.NotSame(first_holder, SlowObjectsHolder.instance);
    }

    [Fact]
    public void A_slow_motion_ramp_runs_in_its_own_world_only()
    {
        GameWorld first = Make(beside: false);
        GameWorld second = Make(beside: true);
        first.MakeCurrent();
        StageObjectBase.AllSlow(0f, 0.5f);
        second.MakeCurrent();
        Assert.False(StageObjectBase.IsLerpingAllSlow);

        // Sixty frames of 1/60 s make one second, the same run that completes the ramp in the
        // first world below, so a shared ramp would show here as a scale under 1.
        for (int i = 0; i < 60; i++) second.Step(FRAME);
        Assert.Equal(1f, StageObjectBase.WholeSlowScale);
        first.MakeCurrent();
        Assert.True(StageObjectBase.IsLerpingAllSlow);
        Assert.Equal(1f, StageObjectBase.WholeSlowScale); // its frames have not run yet

        for (int i = 0; i < 60; i++) first.Step(FRAME);
        Assert.Equal(0f, StageObjectBase.WholeSlowScale);
        Assert.False(StageObjectBase.IsLerpingAllSlow);
        second.MakeCurrent();
        Assert.Equal(1f, StageObjectBase.WholeSlowScale);
    }

    [Fact]
    public void A_listener_of_gained_skins_hears_only_its_own_world()
    {
        Make(beside: false);
        var heard = new List<int>();
        SystemSaveData.skinGained += (_, id) => heard.Add(id);
        new SystemSaveData().UnLockSkin(3);
        Assert.Equal(new[] { 3 }, heard);

        Make(beside: false); // the first world's listener is never told to leave
        // A listener list shared by the process would make heard 3, 4 here.
        new SystemSaveData().UnLockSkin(4);
        Assert.Equal(new[] { 3 }, heard);
    }
}
