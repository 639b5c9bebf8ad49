/*
 * Runs the player's FeverSlash routine against a pooled sweep and a probe object whose slowScale
 * shows how fast the stage moves. The constructor builds the sweep with its sword and puts it in
 * the rig's pool before the rig is set up; the probe is added afterwards. The tests then set a
 * slow mode, start the routine and compare the shared StageObjectBase.SlowMode and the probe's
 * scale before, during and after it.
 */
using System.Collections;
using Cleave.Engine;
using Cleave.Engine.Animation;

namespace Cleave.Game.Tests.stage;

/// <summary>The special skill's sweep: the freeze, the draw of its own sword, and the slow motion that resumes.</summary>
public sealed class FeverSlashTests : PlayerFixture
{
    readonly PlayerRig _rig;
    readonly ProbeObject _probe;

    public FeverSlashTests()
    {
        _rig = PlayerRig.Make();
        SceneObject sweep = SceneObject.CreateTemplate("FeverSlash01");
        sweep.AddComponent<FeverSlash>();
        SceneObject sword = SceneObject.CreateTemplate(FeverSlash.SWORD_MODEL_NAME);
        sword.Transform.SetParent(sweep.Transform, false);
        sword.AddComponent<Animator>().Controller = PlayerRig.SwordController();
        sword.AddComponent<SwordAnimation>();
        _rig.pack.AddPool(PlayerRig.Pool(sweep));
        _rig.SetUp();
        _probe = ProbeObject.Make();
        Cleaner.instance.SetUp(_probe);
    }

    static void SlowAll(eSlowMode mode)
    {
        // Iterates over a copy, so an object that joins or leaves the list while being slowed
        // can't break the loop.
        foreach (ISlowable slowable in SlowObjectsHolder.instance.SlowObjectList.ToArray()) slowable.Slow(mode);
    }

    /// <summary>
    /// The freeze and the drawn sword are passing states, so they are latched with |= while the
    /// routine runs, for at most 500 frames. The extra step before the scale is compared gives the
    /// probe a frame to take up the resumed mode.
    /// </summary>
    [Theory]
    [InlineData(eSlowMode.None)]
    [InlineData(eSlowMode.Normal)]
    [InlineData(eSlowMode.Bonus)]
    public void The_sweep_freezes_the_stage_draws_its_sword_and_resumes_the_slow_motion_that_ran(eSlowMode before)
    {
        if (before != eSlowMode.None) SlowAll(before);
        _host.Step();
        float base_before = _probe.slowScale;

        bool frozen = false, drew = false;
        IEnumerator? handle = Co.Run(_rig.player.FeverSlash());
        FeverSlash? sweep = null;
        for (int i = 0; i < 500 && Co.IsRun(handle); i++)
        {
            _host.Step();
            // The first sweep found is kept, because it is inactive again by the time its final
            // state is checked.
            sweep ??= SceneObject.FindFirst<FeverSlash>();
            frozen |= StageObjectBase.SlowMode == eSlowMode.Fever && _probe.slowScale == 0f;
            Animator? animator = sweep?.swordAnime?.GetComponent<Animator>();
            drew |= animator is not null && animator.GetCurrentAnimatorStateInfo(0).IsName("DrawnSword");
        }

        Assert.False(Co.IsRun(handle));
        Assert.True(frozen);
        Assert.True(drew);
        Assert.Equal(before, StageObjectBase.SlowMode);
        _host.Step();
        Assert.Equal(base_before, _probe.slowScale, 5);
        Assert.NotNull(sweep);
        Assert.False(sweep!.IsPlaying);
        Assert.False(sweep.SceneObject.ActiveSelf); // back in its pool
    }

    /// <summary>
    /// The release comes 3 frames into the sweep, when Normal was the mode to go back to. Ending at
    /// None shows that the sweep doesn't bring back a slow motion released in the meantime.
    /// </summary>
    [Fact]
    public void A_wave_cleared_during_the_sweep_leaves_the_stage_at_full_speed_afterwards()
    {
        SlowAll(eSlowMode.Normal);
        IEnumerator? handle = Co.Run(_rig.player.FeverSlash());
        _host.Step(3);
        foreach (ISlowable slowable in SlowObjectsHolder.instance.SlowObjectList.ToArray()) slowable.ReleaseSlow();

        Assert.True(FramesToEnd(WaitFor(handle)) < 500);
        Assert.Equal(eSlowMode.None, StageObjectBase.SlowMode);
        _host.Step();
        Assert.Equal(1f, _probe.slowScale);
    }

    /// <summary>
    /// Zero frames means that the routine ended at once, without waiting for the freeze to pass.
    /// </summary>
    [Fact]
    public void No_second_sweep_starts_while_the_stage_is_frozen_by_one()
    {
        SlowAll(eSlowMode.Fever);
        Assert.Equal(0, FramesToEnd(_rig.player.FeverSlash()));
        Assert.Null(SceneObject.FindFirst<FeverSlash>());
    }

    /// <summary>
    /// Wraps a routine that is already running, so FramesToEnd can count its remaining frames
    /// without starting it again.
    /// </summary>
    static IEnumerator WaitFor(IEnumerator? handle)
    {
        while (Co.IsRun(handle)) yield return null;
    }
}
