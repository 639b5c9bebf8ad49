using Cleave.Engine;
using Cleave.Engine.Hosting;

namespace Cleave.Game.Tests.stage;

/// <summary>
/// A fresh headless world with the default settings published and the global slow-motion state
/// back at rest (it is static, so every test starts from and leaves it at rest).
/// </summary>
public abstract class StageFixture : IDisposable
{
    protected readonly HeadlessHost _host;

    protected StageFixture(float frameTime = HeadlessHost.DEFAULT_FRAME_TIME)
    {
        _host = new HeadlessHost(frameTime: frameTime);
        GameConstant.Publish(new GameSettings());
        ResetSlowState();
    }

    public virtual void Dispose()
    {
        ResetSlowState();
        GameConstant.Publish(null);
        _host.Dispose();
    }

    static void ResetSlowState()
    {
        StageObjectBase.WholeSlowScale = 1f;
        StageObjectBase.SlowMode = eSlowMode.None;
    }
}

/// <summary>A stage object that shows its slow state and counts the calls its derived slots receive.</summary>
public sealed class ProbeObject : StageObjectBase
{
    public int releases, setUps, tearDowns;
    public Cleaner.SetUpInfo? lastInfo;

    public float slowScale => _slow_scale;
    public float baseScale => _prev_slow_scale;
    public bool isUpdate => _is_update;

    public static ProbeObject Make(string name = "probe") => new SceneObject(name).AddComponent<ProbeObject>();

    protected override void _ReleaseSlow()
    {
        releases++;
        base._ReleaseSlow();
    }

    protected override void _SetUp(ref Cleaner.SetUpInfo? info)
    {
        setUps++;
        lastInfo = info;
        base._SetUp(ref info);
    }

    protected override void _TearDown() => tearDowns++;
}
