using Vetra;

/// <summary>
/// Short haptic pulses in three strengths: light (a coin reaches the counter), medium (a cut),
/// heavy (damage). A pulse is made only on a phone, by the host's <see cref="device"/>, and only
/// when the player has not switched vibration off; the desktop has no vibrator and sets none.
/// </summary>
public static class Vibration
{
    public enum eStrength
    {
        Light = 0,
        Medium = 1,
        Heavy = 2,
        Max = 3,
    }

    /// <summary>The platform's vibrator, set by a phone host; null where there is none.</summary>
    public static Action<eStrength>? device { get; set; }

    /// <summary>Whether the game runs on a phone (Android or iPhone).</summary>
    public static bool IsOnMobile => OperatingSystem.IsAndroid() || OperatingSystem.IsIOS();

    public static void VibrateLight() => _Pulse(eStrength.Light);

    public static void VibrateMedium() => _Pulse(eStrength.Medium);

    public static void VibrateHeavy() => _Pulse(eStrength.Heavy);

    /// <summary>
    /// The pulses the game asked for in a world, made or not (on the desktop none is made): what
    /// a developer or a test looks at to see the game's haptics.
    /// </summary>
    public sealed class Requests
    {
        readonly int[] _counts = new int[(int)eStrength.Max];

        /// <summary>Pulses of <paramref name="strength"/> asked for so far.</summary>
        public int Count(eStrength strength) => _counts[(int)strength];

        internal void Add(eStrength strength) => _counts[(int)strength]++;
    }

    /// <summary>The pulses the current world's game asked for.</summary>
    public static Requests requests => WorldState<Requests>.Current;

    static void _Pulse(eStrength strength)
    {
        requests.Add(strength);
        if (!IsOnMobile || device is null) return;
        if (SaveDataHolder.IsAvailable() && SaveDataHolder.instance.system_data.isOptionFlag(SystemSaveData.eOptionFlag.VibrationOff)) return;
        device(strength);
    }
}
