/*
 * Checks the registry that sets stage objects up and tears them down: which record it keeps for an
 * object, what it hands to the object's SetUp, and whom a full tear-down reaches. A recorder
 * stands in for a stage object and logs the calls it gets, so each test acts on the shared
 * Cleaner.instance and then reads back both the log and the registry. Records are compared by
 * reference, so a new SetUpInfo around the same transform would not pass for the stored one.
 */
using Cleave.Engine;

namespace Cleave.Game.Tests.stage;

/// <summary>The set-up and tear-down registry.</summary>
public sealed class CleanerTests : StageFixture
{
    /// <summary>A plain cleanable that records what it is given; it may act on the registry while torn down.</summary>
    sealed class Recorder : ICleanable
    {
        public readonly List<Cleaner.SetUpInfo?> infos = new();
        public int tearDowns;
        public Cleaner.SetUpInfo? replaceWith;
        public Action? onTearDown;

        public void SetUp(ref Cleaner.SetUpInfo? info)
        {
            infos.Add(info);
            // The record comes by reference, so this assignment is how an object hands a different
            // one back to the registry.
            if (replaceWith is not null) info = replaceWith;
        }

        public void TearDown()
        {
            tearDowns++;
            // Runs while the registry is still in the middle of its tear-down, which lets a test
            // change the registrations at that moment.
            onTearDown?.Invoke();
        }
    }

    static Cleaner C => Cleaner.instance;

    [Fact]
    public void Register_adds_or_replaces_the_record_and_a_null_record_is_kept_as_null()
    {
        var r = new Recorder();
        var first = new Cleaner.SetUpInfo(new SceneObject("p1").Transform);
        var second = new Cleaner.SetUpInfo(new SceneObject("p2").Transform);

        C.Register(r, first);
        C.Register(r, second);
        Assert.Equal(1, C.Count);
        Assert.Same(second, C.GetInfo(r));

        C.Register(r, null);
        Assert.True(C.IsRegistered(r));
        Assert.Null(C.GetInfo(r));

        C.UnRegister(r);
        Assert.False(C.IsRegistered(r));
    }

    [Fact]
    public void SetUp_registers_an_unknown_object_with_no_record_and_passes_a_known_one_its_record()
    {
        var unknown = new Recorder();
        var known = new Recorder();
        var info = new Cleaner.SetUpInfo(new SceneObject("p").Transform);
        C.Register(known, info);

        C.SetUp(unknown);
        C.SetUp(known);
        // Nothing is asserted for null; an exception here would fail the test.
        C.SetUp(null!);

        Assert.True(C.IsRegistered(unknown));
        Assert.Equal(new Cleaner.SetUpInfo?[] { null }, unknown.infos);
        Assert.Equal(new Cleaner.SetUpInfo?[] { info }, known.infos);
    }

    [Fact]
    public void A_record_the_object_puts_in_place_of_its_own_is_stored()
    {
        var r = new Recorder { replaceWith = new Cleaner.SetUpInfo(new SceneObject("p").Transform) };

        C.SetUp(r);

        Assert.Same(r.replaceWith, C.GetInfo(r));
    }

    [Fact]
    public void TearDown_calls_the_object_whether_registered_or_not()
    {
        var r = new Recorder();

        C.TearDown(r);
        C.TearDown(null!);

        Assert.Equal(1, r.tearDowns);
        Assert.False(C.IsRegistered(r));
    }

    [Fact]
    public void AllTearDown_tears_down_each_registered_object_once_even_when_one_unregisters_another()
    {
        var a = new Recorder();
        var b = new Recorder();
        var c = new Recorder();
        var late = new Recorder();
        C.Register(a, null);
        C.Register(b, null);
        C.Register(c, null);
        // The outcome rests on a being reached before b, which follows the order of registration
        // above. c shows that the walk goes on to the end after the registry was changed under it.
        a.onTearDown = () => { C.UnRegister(b); C.Register(late, null); };
        ProbeObject probe = ProbeObject.Make();

        C.AllTearDown();

        Assert.Equal(1, a.tearDowns);
        Assert.Equal(0, b.tearDowns);           // left the registry before its turn
        Assert.Equal(1, c.tearDowns);
        Assert.Equal(0, late.tearDowns);        // joined after the walk began
        Assert.Equal(1, probe.tearDowns);       // stage objects are registered by themselves
    }
}
